/// <summary>The balloon's show and hide: while "isPrinting" its panel grows from the tail with a small overshoot, then shrinks away.</summary>
public sealed class BalloonPop : ProceduralAnimation
{
    public const string PanelName = "Panel";
    const float ShowSeconds = 0.28f, HideSeconds = 0.16f, Overshoot = 1.7f;

    /// <summary>
    /// Found on the first frame that has it, then kept.
    /// </summary>
    Transform? panel;
    float shown;

    protected internal override void Animate(Animator animator, float deltaTime)
    {
        panel ??= FindPanel(animator.transform);
        if (panel == null) return;
        bool printing = animator.GetBool(SpeechBalloon.IsPrintingParameter);
        // Linear progress from 0 to 1, not the scale itself; a change of direction continues from
        // the value reached.
        shown = Math.Clamp(shown + (printing ? deltaTime / ShowSeconds : -deltaTime / HideSeconds), 0, 1);
        float size = printing ? EaseOutBack(shown) : shown * shown;
        panel.localScale = new Vector3(size, size, 1);
    }

    static float EaseOutBack(float t)
    {
        float u = t - 1;
        // Gives 0 at t = 0 and 1 at t = 1, passing above 1 between: t = 0.5 gives 1 - 0.3375 +
        // 0.425 = 1.0875.
        return 1 + (Overshoot + 1) * u * u * u + Overshoot * u * u;
    }

    static Transform? FindPanel(Transform balloon)
    {
        // The panel is sought inside each child, not directly under the balloon.
        for (int i = 0; i < balloon.childCount; i++)
            if (balloon.GetChild(i).Find(PanelName) is { } found) return found;
        return null;
    }

    public override ProceduralAnimation Clone() => new BalloonPop();
}
