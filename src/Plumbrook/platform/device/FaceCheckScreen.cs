/*
 * Runs a timed red and green ring and turns the player's tap into a result. Layout builds the page
 * and starts the clock, Update recolours the ring from isGreen, and Blink judges the tap by that
 * same property. Every way out ends in OnDestroy, which hands the outcome to closed, so the opener
 * has to set that callback before the page goes away.
 */
namespace Plumbrook.Platform;

/// <summary>
/// The face check's camera: the player blinks (taps) while the ring is green. A blink while it is red fails
/// the liveness check; cancelling, or the back button, ends the check without a result.
/// </summary>
internal sealed class FaceCheckScreen : DeviceScreen
{
    const float RedSeconds = 1.6f, GreenSeconds = 1.0f;

    public Action<FaceCheckOutcome> closed = _ => { };
    /// <summary>
    /// Stays Cancelled unless Blink replaces it, so Cancel and the back button need no code of
    /// their own.
    /// </summary>
    FaceCheckOutcome outcome = FaceCheckOutcome.Cancelled;
    bool answered;
    float phaseStart;
    Image ring = null!;

    static readonly Color Red = new(0.86f, 0.25f, 0.25f), Green = new(0.22f, 0.72f, 0.35f);

    /// <summary>
    /// Each cycle lasts 2.6 seconds, red first: 4.5 seconds after the start is 1.9 into the second
    /// cycle, past the 1.6 of red, so green.
    /// </summary>
    internal bool isGreen => (Time.time - phaseStart) % (RedSeconds + GreenSeconds) >= RedSeconds;

    protected override void Layout()
    {
        DeviceUi.Panel(root, "Camera", new Color(0.08f, 0.09f, 0.11f), Vector2.Zero, Vector2.One);
        DeviceUi.Label(root, "Face check", 56, Color.white, TextAnchor.MiddleCenter, new(0, 0), new(1, 0), new(0, 80), new(0, 180));
        // The ring is 660 units wide with a radius of half that; the viewfinder, inset by 22 with
        // radius 308, covers all but a 22-unit rim.
        ring = DeviceUi.Panel(root, "Ring", Red, new(0.5f, 0), new(0.5f, 0), new(-330, 260), new(330, 1040), 330);
        ring.raycastTarget = false;
        var face = DeviceUi.Panel(ring.transform, "Viewfinder", new Color(0.25f, 0.27f, 0.31f), Vector2.Zero, Vector2.One,
            new(22, 22), new(-22, -22), 308);
        face.raycastTarget = false;
        DrawFace(face.transform);
        DeviceUi.Label(root, "Look at the camera and blink when the ring turns green", 42, Color.white,
            TextAnchor.MiddleCenter, new(0, 0), new(1, 0), new(60, 1080), new(-60, 1220));
        DeviceUi.Button(root, "Blink", Color.white, DeviceUi.Ink, new(0.5f, 1), new(0.5f, 1), new(-260, -480), new(260, -340), Blink);
        DeviceUi.Button(root, "Cancel", new Color(1, 1, 1, 0.15f), Color.white, new(0.5f, 1), new(0.5f, 1),
            new(-200, -280), new(200, -170), Close);
        phaseStart = Time.time;
    }

    /// <summary>The camera's picture of the player: a face outline the viewfinder keeps centred.</summary>
    static void DrawFace(Transform viewfinder)
    {
        var skin = new Color(0.80f, 0.80f, 0.82f);
        // The sides -1 and 1 mirror the eyes about the centre: 56-unit circles spanning -118 to
        // -62 and 62 to 118.
        foreach (var side in new[] { -1, 1 })
            DeviceUi.Panel(viewfinder, "Eye", skin, new(0.5f, 0.42f), new(0.5f, 0.42f),
                new(side * 90 - 28, -28), new(side * 90 + 28, 28), 28).raycastTarget = false;
        DeviceUi.Panel(viewfinder, "Mouth", skin, new(0.5f, 0.64f), new(0.5f, 0.64f), new(-80, -14), new(80, 14), 14)
            .raycastTarget = false;
    }

    void Blink()
    {
        outcome = isGreen ? FaceCheckOutcome.Success : FaceCheckOutcome.LivenessFailed;
        Close();
    }

    protected internal override void Update()
    {
        // The base handles the back button, which would stop working without this call.
        base.Update();
        ring.color = isGreen ? Green : Red;
    }

    protected internal override void OnDestroy()
    {
        // The answer is given once, even if this runs again.
        if (answered) return;
        answered = true;
        closed(outcome);
    }
}
