namespace Plumbrook.Platform;

/// <summary>
/// A press that begins on this object or inside it within <see cref="seconds"/> of its showing is no press at
/// all: a quick second tap meant for what was there before does not land on what just appeared under the finger.
/// </summary>
public sealed class TapGuard : Behaviour
{
    public float seconds = 0.25f;
    double readyAt;

    protected internal override void OnEnable() => readyAt = Time.timeAsDouble + seconds;

    bool holding => isActiveAndEnabled && Time.timeAsDouble < readyAt;

    /// <summary>Whether a guard on the object or one of its parents still holds presses back.</summary>
    public static bool Holds(GameObject? target)
    {
        for (var t = target?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<TapGuard>() is { holding: true }) return true;
        return false;
    }
}
