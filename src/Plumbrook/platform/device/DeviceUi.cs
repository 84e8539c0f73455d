/*
 * Each element starts as a Box, a bare rectangle placed by anchors and offsets; Panel adds an
 * Image to one and Label a Text, while Button combines a Panel, a click handler and a Label for
 * the caption. Nothing is remembered here, so callers keep the returned component if they want to
 * change it later.
 */
namespace Plumbrook.Platform;

/// <summary>Builds the plain rectangles, labels and buttons of the device's own screens.</summary>
internal static class DeviceUi
{
    public static readonly Color Ink = new(0.13f, 0.14f, 0.17f), Muted = new(0.45f, 0.47f, 0.52f),
        Paper = new(0.97f, 0.97f, 0.98f), Accent = new(0.10f, 0.45f, 0.91f);

    /// <summary>A rectangle placed by anchors in its parent (0,0 top left; 1,1 bottom right), with a margin in units.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(parent, worldPositionStays: false);
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = new Vector2(0.5f, 0.5f);
        // With the pivot in the centre, the two corner offsets become a size and a midpoint.
        // Offsets (0, -260) and (0, -160) give a size of (0, 100) at (0, -210), where the 0 width
        // means exactly as wide as the anchors span; insets of 22 on all sides give (-44, -44) at
        // the centre.
        rect.sizeDelta = offsetMax - offsetMin;
        rect.anchoredPosition = (offsetMin + offsetMax) / 2;
        return rect;
    }

    public static Image Panel(Transform parent, string name, Color color, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 offsetMin = default, Vector2 offsetMax = default, float cornerRadius = 0)
    {
        var image = Box(parent, name, anchorMin, anchorMax, offsetMin, offsetMax).gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    public static Text Label(Transform parent, string text, float size, Color color, TextAnchor alignment,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var label = Box(parent, "Label", anchorMin, anchorMax, offsetMin, offsetMax).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        // Text lets taps through, so a caption lying over its button does not catch them.
        label.raycastTarget = false;
        return label;
    }

    public static Button Button(Transform parent, string caption, Color background, Color ink, Vector2 anchorMin,
        Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Action onClick, float textSize = 44)
    {
        var image = Panel(parent, caption + " Button", background, anchorMin, anchorMax, offsetMin, offsetMax, 24);
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        Label(image.transform, caption, textSize, ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One);
        return button;
    }

    public static string Clock(double seconds)
    {
        // The fraction is dropped and minutes run on past the hour: 125.9 gives 2:05 and 3725
        // gives 62:05.
        int whole = (int)seconds;
        return $"{whole / 60}:{whole % 60:00}";
    }
}
