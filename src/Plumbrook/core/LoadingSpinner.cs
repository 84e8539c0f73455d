namespace Velmora.Corvana;

/// <summary>A ring of dots whose brightness runs around the ring, so the player sees that work goes on.</summary>
public sealed class LoadingSpinner : Behaviour
{
    /// <summary>Seconds for the bright dot to go once around.</summary>
    public float period = 1f;

    public Image[] dots = Array.Empty<Image>();

    protected internal override void Update()
    {
        for (int i = 0; i < dots.Length; i++)
        {
            var color = dots[i].color;
            color.a = DotAlpha(i, dots.Length, period);
            dots[i].color = color;
        }
    }

    /// <summary>How bright dot <paramref name="index"/> is now: dots behind the lead fade out over the length of the ring.</summary>
    public static float DotAlpha(int index, int count, float period)
    {
        float lead = Time.time / period % 1f * count;
        float behind = (lead - index + count) % count / count;
        return 1f - 0.8f * behind;
    }
}
