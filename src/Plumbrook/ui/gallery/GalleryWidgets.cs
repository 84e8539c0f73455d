/*
 * Assembles UI controls from plain objects and hands back the component or rectangle a caller goes
 * on to configure. Box makes a bare child and Fill stretches one over its parent; the other
 * builders stand on these two. Labels and decorative images mostly give up raycasts, so touches
 * land on the control behind them. In the slider, input field and scrollbar the parts are made
 * first and then assigned to the controlling component, which drives them from there.
 */
namespace Plumbrook;

/// <summary>Builders for the gallery's widgets, the way an editor would set them up.</summary>
internal static class GalleryWidgets
{
    public static readonly Color Teal = Hex("#1F7A6D"), TealLight = Hex("#E1F0EC"), Coral = Hex("#E4572E"),
        Ink = Hex("#22262E"), Muted = Hex("#6B7280"), Paper = Hex("#F4EFE7"), CardBackground = Color.white, Track = Hex("#E5E1DA");

    /// <summary>
    /// A string that doesn't parse gives magenta instead of an exception, so a mistyped colour
    /// stands out on screen.
    /// </summary>
    public static Color Hex(string html) => Color.TryParseHtmlString(html, out var c) ? c : Color.magenta;

    public static RectTransform Box(Transform parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        // False keeps the local values and not the world position, so the new rectangle sits in
        // the parent's own space and scale.
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>A rectangle stretched over its parent, inset by the given margins (left, top, right, bottom).</summary>
    public static RectTransform Fill(Transform parent, string name, float left = 0, float top = 0, float right = 0,
        float bottom = 0)
    {
        var rt = Box(parent, name);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(left, top);
        // With the anchors at the parent's corners, sizeDelta is the difference from the parent's
        // size. Insets of 36, 76, 36, 24 in a parent 1000 × 250 give 928 × 150, placed at (36,
        // 76).
        rt.sizeDelta = new Vector2(-left - right, -top - bottom);
        return rt;
    }

    public static Image Panel(Transform parent, string name, Color color, float radius = 0)
    {
        var image = Fill(parent, name).gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    public static Text Label(Transform parent, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft,
        FontStyle style = FontStyle.Normal)
    {
        var label = Fill(parent, "Label").gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.fontStyle = style;
        // Text doesn't block touches meant for the control it sits on; a label with links has to
        // turn this back on.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A card in a vertical page: white, rounded, with a small title, of a given height.</summary>
    public static RectTransform Card(Transform page, string title, float height)
    {
        var card = Box(page, title + " Card");
        var background = card.gameObject.AddComponent<Image>();
        background.color = CardBackground;
        background.cornerRadius = 28;
        background.raycastTarget = false;
        var element = card.gameObject.AddComponent<LayoutElement>();
        element.preferredHeight = height;
        var heading = Fill(card, "Title", 36, 22, 36, 0);
        // Pins the heading to the card's top at a fixed height while sizeDelta's x keeps the side
        // insets from Fill. It spans 22 to 66, leaving 10 before the body at 76.
        heading.anchorMax = new Vector2(1, 0);
        heading.sizeDelta = new Vector2(heading.sizeDelta.X, 44);
        Label(heading, title.ToUpperInvariant(), 26, Muted, TextAnchor.MiddleLeft, FontStyle.Bold);
        // The body gets the card's height less 76 + 24 = 100, so a card of 184 leaves 84 for
        // content.
        return Fill(card, "Body", 36, 76, 36, 24);
    }

    /// <summary>
    /// Sets no size of its own: the parent's layout group or the caller has to give the button one.
    /// </summary>
    public static Button Button(Transform parent, string caption, Color background, Color ink)
    {
        var rt = Box(parent, caption + " Button");
        var image = rt.gameObject.AddComponent<Image>();
        image.color = background;
        image.cornerRadius = 22;
        var button = rt.gameObject.AddComponent<Button>();
        Label(rt, caption, 34, ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        return button;
    }

    public static Slider Slider(Transform parent, float value)
    {
        var root = Box(parent, "Slider");
        root.anchorMin = new Vector2(0, 0.5f);
        root.anchorMax = new Vector2(1, 0.5f);
        root.sizeDelta = new Vector2(0, 64);
        var hit = root.gameObject.AddComponent<Image>();
        // Invisible but touchable: the whole strip of 64 takes the finger, while the visible track
        // is only 16 high and ignores raycasts.
        hit.color = Color.clear;
        var track = Box(root, "Track");
        track.anchorMin = new Vector2(0, 0.5f);
        track.anchorMax = new Vector2(1, 0.5f);
        // Shorter than the strip by the handle's width of 56, so at either end the handle's centre
        // is 28 in and its edge meets the strip's edge.
        track.sizeDelta = new Vector2(-56, 16);
        var trackImage = track.gameObject.AddComponent<Image>();
        trackImage.color = Track;
        trackImage.cornerRadius = 8;
        trackImage.raycastTarget = false;
        var fill = Box(track, "Fill");
        fill.sizeDelta = Vector2.Zero;
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = Teal;
        fillImage.cornerRadius = 8;
        fillImage.raycastTarget = false;
        var handle = Box(track, "Handle");
        // The slider stretches the handle's anchors over the track's height, so 40 is added to the
        // track's 16: 56 × 56, a circle at radius 28.
        handle.sizeDelta = new Vector2(56, 40);
        var handleImage = handle.gameObject.AddComponent<Image>();
        handleImage.color = Teal;
        handleImage.cornerRadius = 28;
        var slider = root.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handleImage;
        // Comes after the rectangles are assigned, so they can take up the starting value, and
        // raises no onValueChanged.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    public static InputField InputField(Transform parent, string placeholder)
    {
        var root = Fill(parent, "Input Field");
        var background = root.gameObject.AddComponent<Image>();
        background.color = Paper;
        background.cornerRadius = 20;
        var area = Fill(root, "Text Area", 28, 0, 28, 0);
        // Wrapping is off for both labels, so a long entry runs past the area and is clipped here.
        area.gameObject.AddComponent<RectMask2D>();
        var hint = Label(area, placeholder, 34, Muted, TextAnchor.MiddleLeft, FontStyle.Italic);
        hint.enableWordWrapping = false;
        // Made after the hint, so it draws on top of it.
        var text = Label(area, "", 34, Ink);
        text.enableWordWrapping = false;
        var field = root.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hint;
        field.caretColor = Teal;
        return field;
    }

    public static Scrollbar VerticalScrollbar(Transform parent)
    {
        var bar = Box(parent, "Scrollbar Vertical");
        bar.anchorMin = new Vector2(1, 0);
        bar.anchorMax = Vector2.One;
        // A pivot at the right edge makes the width of 14 grow inward from the parent's side.
        bar.pivot = new Vector2(1, 0);
        bar.sizeDelta = new Vector2(14, 0);
        var track = bar.gameObject.AddComponent<Image>();
        track.color = Track;
        track.cornerRadius = 7;
        var handle = Box(bar, "Handle");
        // Adds nothing to the anchors, so the handle's length is whatever span the scrollbar sets
        // for it.
        handle.sizeDelta = Vector2.Zero;
        var handleImage = handle.gameObject.AddComponent<Image>();
        handleImage.color = Muted;
        handleImage.cornerRadius = 7;
        var scrollbar = bar.gameObject.AddComponent<Scrollbar>();
        scrollbar.direction = Scrollbar.Direction.BottomToTop;
        scrollbar.handleRect = handle;
        scrollbar.targetGraphic = handleImage;
        return scrollbar;
    }
}
