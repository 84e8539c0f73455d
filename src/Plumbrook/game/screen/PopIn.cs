using Velmora.Corvana;

/// <summary>
/// A piece of furniture popping into the room: it waits, unseen, until no dialog is open, then scales from
/// nothing to its own size with a small overshoot.
/// </summary>
public class PopIn : Behaviour
{
    public const float Seconds = 0.45f;
    // How far past its size the piece swells before it settles.
    const float Overshoot = 1.70158f;

    Vector3 size = Vector3.One;
    float startedAt = -1;
    bool playing;

    /// <summary>Starts the pop on the object; played again, it starts over from nothing.</summary>
    public static PopIn Play(GameObject pObject)
    {
        var pop = pObject.GetComponent<PopIn>() ?? pObject.AddComponent<PopIn>();
        if (!pop.playing) pop.size = pObject.transform.localScale;
        pop.playing = true;
        pop.startedAt = -1;
        pObject.transform.localScale = Vector3.Zero;
        return pop;
    }

    public bool isPlaying => playing;

    /// <summary>The size the piece has when it is not popping.</summary>
    public Vector3 restingScale => playing ? size : transform.localScale;

    protected internal override void Update()
    {
        if (!playing) return;
        if (startedAt < 0)
        {
            if (DialogBase.activeDialogs > 0) return;
            startedAt = Time.time;
        }
        float t = (Time.time - startedAt) / Seconds;
        if (t >= 1)
        {
            playing = false;
            transform.localScale = size;
            return;
        }
        transform.localScale = size * Scale(t);
    }

    /// <summary>0 at the start, 1 at the end, a little above 1 on the way.</summary>
    public static float Scale(float t)
    {
        float u = t - 1;
        return 1 + (Overshoot + 1) * u * u * u + Overshoot * u * u;
    }
}
