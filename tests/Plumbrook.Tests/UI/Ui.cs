using System.Numerics;
using Plumbrook.Platform;

namespace Plumbrook.Tests.UI;

/// <summary>Small builders for UI trees in tests: a canvas of 1 unit per pixel, rectangles, images, buttons.</summary>
internal static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.referenceResolution = Vector2.Zero;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle at (x, y) with size (w, h) inside its parent, anchored and pivoted at the top left.</summary>
    public static RectTransform Rect(Component parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Image Image(Component parent, string name, float x, float y, float w, float h) =>
        Rect(parent, name, x, y, w, h).gameObject.AddComponent<Image>();

    public static Button Button(Component parent, string name, float x, float y, float w, float h)
    {
        var image = Image(parent, name, x, y, w, h);
        return image.gameObject.AddComponent<Button>();
    }

    public static Text Label(Component parent, string text, float x, float y, float w, float h, float size = 20)
    {
        var label = Rect(parent, "Label", x, y, w, h).gameObject.AddComponent<Text>();
        label.fontSize = size;
        label.text = text;
        return label;
    }

    public static EventSystem EventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();
}
