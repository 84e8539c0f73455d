/*
 * Layout builds the row and paints the switch from DeviceSettings.usageAccess, which holds the
 * only copy of the setting. A press on the switch runs Toggle, which writes the setting, repaints
 * and may schedule a return that Update carries out. However the screen goes away, OnDestroy hands
 * the setting to the closed callback.
 */
namespace Plumbrook.Platform;

/// <summary>
/// The system's usage-access settings: one switch for our app, showing the phone's setting as it is and changing
/// it at once. Turning it on can bring the app back.
/// </summary>
internal sealed class UsageAccessScreen : DeviceScreen
{
    const float BringBackAfterSeconds = 0.6f;

    public bool bringBack;
    public Action<bool> closed = _ => { };
    bool answered;
    /// <summary>
    /// Compared with Time.time; float.MaxValue means no return is pending.
    /// </summary>
    float returnAt = float.MaxValue;
    Image track = null!, knob = null!;
    Text state = null!;

    protected override void Layout()
    {
        var bar = DeviceUi.Panel(root, "Bar", Color.white, new(0, 0), new(1, 0), new(0, 0), new(0, 170)).transform;
        DeviceUi.Button(bar, "◀", Color.white, DeviceUi.Ink, new(0, 0.5f), new(0, 0.5f), new(20, -60), new(140, 60), Close, 56);
        DeviceUi.Label(bar, "Usage access", 48, DeviceUi.Ink, TextAnchor.MiddleLeft, new(0, 0), new(1, 1), new(170, 0), new(0, 0));
        var row = DeviceUi.Panel(root, "Row", Color.white, new(0, 0), new(1, 0), new(0, 220), new(0, 420)).transform;
        DeviceUi.Label(row, Application.productName, 48, DeviceUi.Ink, TextAnchor.LowerLeft, new(0, 0), new(1, 0.5f), new(60, 0), new(-260, -4));
        state = DeviceUi.Label(row, "", 36, DeviceUi.Muted, TextAnchor.UpperLeft, new(0, 0.5f), new(1, 1), new(60, 4), new(-260, 0));
        var toggle = DeviceUi.Button(row, "", DeviceUi.Muted, Color.white, new(1, 0.5f), new(1, 0.5f), new(-220, -45), new(-60, 45), Toggle);
        track = toggle.GetComponent<Image>()!;
        track.cornerRadius = 45;
        knob = DeviceUi.Panel(toggle.transform, "Knob", Color.white, new(0, 0.5f), new(0, 0.5f), new(8, -37), new(82, 37), 37);
        // Lets a press on the knob reach the switch beneath it.
        knob.raycastTarget = false;
        DeviceUi.Label(root, "Usage access lets an app see which other apps you use and how often.", 36,
            DeviceUi.Muted, TextAnchor.UpperLeft, new(0, 0), new(1, 0), new(60, 460), new(-60, 600));
        // Comes last because ShowSwitch uses track, knob and state, all assigned above.
        ShowSwitch(DeviceSettings.usageAccess);
    }

    void Toggle()
    {
        bool granted = !DeviceSettings.usageAccess;
        DeviceSettings.usageAccess = granted;
        ShowSwitch(granted);
        // Switched on at 10.0 with bringBack set, the return falls due at 10.6; switching off
        // before then cancels it.
        returnAt = granted && bringBack ? Time.time + BringBackAfterSeconds : float.MaxValue;
    }

    void ShowSwitch(bool on)
    {
        track.color = on ? DeviceUi.Accent : DeviceUi.Muted;
        var knobRect = knob.rectTransform;
        knobRect.anchorMin = knobRect.anchorMax = new Vector2(on ? 1 : 0, 0.5f);
        // The knob is 74 wide in a track of 160, so a centre 45 from either end leaves a margin of
        // 8.
        knobRect.anchoredPosition = new Vector2(on ? -45 : 45, 0);
        state.text = on ? "Permitted" : "Not permitted";
    }

    protected internal override void Update()
    {
        base.Update();
        if (Time.time >= returnAt) Return();
    }

    protected internal override void OnDestroy()
    {
        if (answered) return;
        answered = true;
        // Reports the setting as it stands now, even if the switch was never pressed; answered
        // keeps this to one call.
        closed(DeviceSettings.usageAccess);
    }
}
