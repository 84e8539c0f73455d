namespace Velmora.Corvana;

/// <summary>
/// On the kit's loading overlay, which covers the screen and takes every tap: while it shows, the frames behind it
/// only wait for start-up's work, so they need not wait for the display's rate.
/// </summary>
public sealed class LoadingOverlayWait : Behaviour
{
    protected internal override void OnEnable() => Application.BeginWaitingForWork();

    protected internal override void OnDisable() => Application.EndWaitingForWork();
}
