namespace Velmora.Corvana;

/// <summary>A ring of dots whose brightness runs around the ring, so the player sees that work goes on.</summary>
public sealed class LoadingSpinner : Behaviour
{
    /// <summary>Seconds for the bright dot to go once around.</summary>
    public float period = 1f;

    public Image[] dots = Array.Empty<Image>();

    protected internal override void Update()
    {
        if (dots.Length == 0) return;
        float lead = Time.time / period % 1f * dots.Length;
        for (int i = 0; i < dots.Length; i++)
        {
            // Dots behind the lead fade out over the length of the ring.
            float behind = (lead - i + dots.Length) % dots.Length / dots.Length;
            var color = dots[i].color;
            color.a = 1f - 0.8f * behind;
            dots[i].color = color;
        }
    }
}
