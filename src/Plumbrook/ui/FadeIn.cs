/*
 * Records the current alpha of the images and labels it finds, drops them to zero, then scales
 * them back up each frame from the time on a stopwatch. Play takes the snapshot and starts the
 * timer, whether OnEnable or other code calls it. Update drives the fade while isPlaying is set
 * and drops the lists at the end.
 */
namespace Velmora.Corvana;

/// <summary>
/// Fades an element's images and labels (its own and its active descendants') in from transparent to the
/// opacity each had when the fade started, linearly over <see cref="duration"/> seconds.
/// </summary>
public class FadeIn : Behaviour
{
    public float duration = 3;
    public bool playOnEnable = true;
    public List<Image>? imageComponents;
    public List<float>? imageTargetAlpha;
    public List<Text>? textComponents;
    public List<float>? textTargetAlpha;
    public bool isPlaying;
    public StopWatch fadeTimer = new();

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    public void Play()
    {
        // The targets are read before SetOpacity(0); read afterwards they would all be zero and
        // nothing would reappear.
        imageComponents = new List<Image>(GetComponentsInChildren<Image>());
        imageTargetAlpha = new List<float>(imageComponents.Count);
        foreach (var image in imageComponents) imageTargetAlpha.Add(image.color.a);
        textComponents = new List<Text>(GetComponentsInChildren<Text>());
        textTargetAlpha = new List<float>(textComponents.Count);
        foreach (var text in textComponents) textTargetAlpha.Add(text.color.a);
        SetOpacity(0);
        fadeTimer.Restart();
        isPlaying = true;
    }

    protected internal override void Update()
    {
        if (!isPlaying) return;
        float t = fadeTimer.Elapsed();
        // A duration of zero or less never reaches the division; the fade then ends on the first
        // Update.
        if (t < duration)
        {
            // At 1.5 of 3 seconds the share is 0.5, so a target alpha of 0.8 gives 0.4.
            SetOpacity(t / duration);
            return;
        }
        isPlaying = false;
        // The last step rarely lands exactly on duration, so the full targets are set here, before
        // the lists go.
        SetOpacity(1);
        imageComponents = null;
        imageTargetAlpha = null;
        textComponents = null;
        textTargetAlpha = null;
    }

    /// <summary>Each element at its target opacity times <paramref name="share"/>, keeping its colour.</summary>
    void SetOpacity(float share)
    {
        if (imageComponents != null && imageTargetAlpha != null)
            for (int i = 0; i < imageComponents.Count; i++)
                if (imageComponents[i] is { destroyed: false } image) image.color = WithAlpha(image.color, imageTargetAlpha[i] * share);
        if (textComponents != null && textTargetAlpha != null)
            for (int i = 0; i < textComponents.Count; i++)
                if (textComponents[i] is { destroyed: false } text) text.color = WithAlpha(text.color, textTargetAlpha[i] * share);
    }

    static Color WithAlpha(Color c, float alpha) => new(c.r, c.g, c.b, alpha);

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        fadeTimer = new StopWatch();
    }
}
