/*
 * Shows one note at a time: Show replaces the current toast with a new object that outlives scene
 * changes, and Update destroys it once its time is up.
 */
namespace Plumbrook.Platform;

/// <summary>The phone's short note at the bottom of the screen, above everything, gone after a few seconds.</summary>
internal sealed class DeviceToast : Behaviour
{
    public const float Seconds = 3.5f;
    static DeviceToast? shown;

    float hideAt;

    public static DeviceToast Show(string text)
    {
        if (shown != null && !shown.destroying) Destroy(shown.gameObject);
        var go = new GameObject("Toast");
        DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 30001; // over the phone's own pages too
        // Sits 160 to 260 units above the bottom edge; the radius of 50 is half that height, so
        // the ends are fully round.
        var panel = DeviceUi.Panel(go.transform, "Note", new Color(0.2f, 0.2f, 0.22f, 0.94f), new(0.08f, 1), new(0.92f, 1),
            new(0, -260), new(0, -160), cornerRadius: 50);
        panel.raycastTarget = false;
        DeviceUi.Label(panel.transform, text, 36, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One);
        shown = go.AddComponent<DeviceToast>();
        shown.hideAt = Time.time + Seconds;
        return shown;
    }

    protected internal override void Update()
    {
        if (Time.time >= hideAt) Destroy(gameObject);
    }

    protected internal override void OnDestroy()
    {
        // A replaced toast can be destroyed when shown already points to its successor, which must
        // then stay.
        if (shown == this) shown = null;
    }
}
