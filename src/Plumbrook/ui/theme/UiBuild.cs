using Velmora.Corvana;

/// <summary>
/// The theme's builders: named placements (bars, bodies, rows, columns, cards) and themed controls, so a
/// screen's builder reads like its outline instead of anchor arithmetic. Positions are in reference-canvas units,
/// measured from the parent's top-left corner.
/// </summary>
public static class UiBuild
{
    // ---- placements ----

    public static RectTransform Box(Transform parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>A rectangle stretched over its parent, inset by the given margins.</summary>
    public static RectTransform Stretch(Transform parent, string name, float left = 0, float top = 0, float right = 0,
        float bottom = 0)
    {
        var rt = Box(parent, name);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(left, top);
        rt.sizeDelta = new Vector2(-left - right, -top - bottom);
        return rt;
    }

    /// <summary>A full-width strip along the parent's top edge.</summary>
    public static RectTransform TopBar(Transform parent, string name, float height)
    {
        var rt = Box(parent, name);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(0, height);
        return rt;
    }

    /// <summary>A full-width strip along the parent's bottom edge.</summary>
    public static RectTransform BottomBar(Transform parent, string name, float height)
    {
        var rt = Box(parent, name);
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(0, height);
        return rt;
    }

    /// <summary>A rectangle of a fixed size at the middle of its parent.</summary>
    public static RectTransform Centred(Transform parent, string name, Vector2 size)
    {
        var rt = Box(parent, name);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle of a fixed size pinned to a point of its parent (0..1 on each axis, top-left is 0, 0).</summary>
    public static RectTransform Pinned(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var rt = Box(parent, name);
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    /// <summary>
    /// In a landscape window the rectangle sits at <paramref name="landscape"/> instead of where it was placed,
    /// which stays its place in a portrait one; a behaviour may be on only in one of the two (a row's layout in
    /// portrait, a column's in landscape).
    /// </summary>
    public static OrientationLayout InLandscape(this RectTransform rt, RectPlacement landscape,
        Behaviour[]? portraitOnly = null, Behaviour[]? landscapeOnly = null)
    {
        var layout = rt.gameObject.GetComponent<OrientationLayout>() ?? rt.gameObject.AddComponent<OrientationLayout>();
        layout.Configure(landscape, portraitOnly, landscapeOnly);
        return layout;
    }

    /// <summary>Children stacked top to bottom at their preferred heights, stretched to the column's width.</summary>
    public static VerticalLayoutGroup Column(RectTransform rt, float spacing = Theme.Gap, RectOffset? padding = null)
    {
        var column = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = spacing;
        column.childForceExpandHeight = false;
        if (padding != null) column.padding = padding;
        return column;
    }

    /// <summary>Children side by side, sharing the row's width.</summary>
    public static HorizontalLayoutGroup Row(RectTransform rt, float spacing = Theme.Gap, RectOffset? padding = null)
    {
        var row = rt.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = spacing;
        if (padding != null) row.padding = padding;
        return row;
    }

    /// <summary>Asks a parent layout for this height (and width, when given).</summary>
    public static RectTransform Sized(this RectTransform rt, float height, float width = -1)
    {
        var element = rt.gameObject.GetComponent<LayoutElement>() ?? rt.gameObject.AddComponent<LayoutElement>();
        element.preferredHeight = height;
        if (width >= 0) element.preferredWidth = width;
        return rt;
    }

    /// <summary>Takes the room a parent layout has left over.</summary>
    public static RectTransform Flexible(this RectTransform rt, float share = 1)
    {
        var element = rt.gameObject.GetComponent<LayoutElement>() ?? rt.gameObject.AddComponent<LayoutElement>();
        element.flexibleHeight = share;
        element.flexibleWidth = share;
        return rt;
    }

    /// <summary>The rectangle grows to fit its content's preferred height.</summary>
    public static RectTransform FitHeight(this RectTransform rt)
    {
        rt.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return rt;
    }

    // ---- surfaces ----

    public static Image Fill(RectTransform rt, Color color, float radius = 0, bool blocksTaps = false)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = blocksTaps;
        return image;
    }

    /// <summary>A coloured rectangle stretched over its parent.</summary>
    public static Image Panel(Transform parent, string name, Color color, float radius = 0) =>
        Fill(Stretch(parent, name), color, radius);

    /// <summary>A white card in a column, with its small upper-case title; returns the body under the title.</summary>
    public static RectTransform Card(Transform column, string title, float height)
    {
        var card = Box(column, title + " Card").Sized(height);
        Fill(card, Theme.Card, Theme.CardRadius);
        Label(Stretch(card, "Title", Theme.Margin, 22, Theme.Margin, 0).Top(44), title.ToUpperInvariant(),
            Theme.CardTitleSize, Theme.Muted, TextAnchor.MiddleLeft, FontStyle.Bold);
        return Stretch(card, "Body", Theme.Margin, 76, Theme.Margin, Theme.Gap);
    }

    /// <summary>Keeps only a strip of the given height at the top of a stretched rectangle.</summary>
    public static RectTransform Top(this RectTransform rt, float height)
    {
        rt.anchorMax = new Vector2(1, 0);
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, height);
        return rt;
    }

    /// <summary>Keeps only a strip of the given height at the bottom of a stretched rectangle, above its bottom margin.</summary>
    public static RectTransform Bottom(this RectTransform rt, float height)
    {
        float bottom = -rt.sizeDelta.Y - rt.anchoredPosition.Y;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -bottom);
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, height);
        return rt;
    }

    // ---- text ----

    public static Text Label(Transform parent, string text, float size = Theme.BodySize, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleLeft, FontStyle style = FontStyle.Normal) =>
        LabelOn(Stretch(parent, "Label"), text, size, color, alignment, style);

    /// <summary>
    /// The same text drawn on the rectangle itself, over whatever it already shows: one object fewer, for list
    /// entries made by the hundred.
    /// </summary>
    public static Text LabelOn(RectTransform rt, string text, float size = Theme.BodySize, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleLeft, FontStyle style = FontStyle.Normal)
    {
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color ?? Theme.Ink;
        label.alignment = alignment;
        label.fontStyle = style;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A label that is itself a child of a layout, as tall as its text.</summary>
    public static Text Paragraph(Transform column, string name, string text, float size = Theme.BodySize,
        Color? color = null, TextAnchor alignment = TextAnchor.UpperLeft, FontStyle style = FontStyle.Normal)
    {
        var rt = Box(column, name);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color ?? Theme.Ink;
        label.alignment = alignment;
        label.fontStyle = style;
        label.raycastTarget = false;
        return label;
    }

    public static Text ScreenTitle(Transform parent, string text, Color? color = null) =>
        Label(parent, text, Theme.ScreenTitleSize, color ?? Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);

    public static Text Figure(Transform parent, string text, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Label(parent, text, Theme.FigureSize, color ?? Theme.Ink, alignment, FontStyle.Bold);

    // ---- controls ----

    public static Button Button(Transform parent, string caption, Color background, Color ink)
    {
        var rt = Box(parent, caption + " Button");
        var image = Fill(rt, background, Theme.ButtonRadius, blocksTaps: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.colors = Theme.ButtonColors;
        var label = Label(rt, caption, Theme.ButtonSize, ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.name = "Caption";
        label.rectTransform.anchoredPosition = new Vector2(Theme.TextPadding, 0);
        label.rectTransform.sizeDelta = new Vector2(-2 * Theme.TextPadding, 0);
        return button;
    }

    /// <summary>The one action a screen or dialog wants: Teal with white text.</summary>
    public static Button PrimaryButton(Transform parent, string caption)
    {
        var button = Button(parent, caption, Theme.Primary, Color.white);
        button.isMainAction = true;
        return button;
    }

    /// <summary>The other choice: light teal with teal text.</summary>
    public static Button SecondaryButton(Transform parent, string caption) =>
        Button(parent, caption, Theme.PrimaryLight, Theme.Primary);

    /// <summary>The caption label a themed button was made with.</summary>
    public static Text Caption(this Button button) => button.transform.Find("Caption")!.gameObject.GetComponent<Text>()!;

    public static Slider Slider(Transform parent, float value)
    {
        var root = Box(parent, "Slider");
        root.anchorMin = new Vector2(0, 0.5f);
        root.anchorMax = new Vector2(1, 0.5f);
        root.sizeDelta = new Vector2(0, 64);
        Fill(root, Color.clear, blocksTaps: true);
        var track = Box(root, "Track");
        track.anchorMin = new Vector2(0, 0.5f);
        track.anchorMax = new Vector2(1, 0.5f);
        track.sizeDelta = new Vector2(-56, 16);
        Fill(track, Theme.Track, 8);
        var fill = Box(track, "Fill");
        fill.sizeDelta = Vector2.Zero;
        Fill(fill, Theme.Primary, 8);
        var handle = Box(track, "Handle");
        handle.sizeDelta = new Vector2(56, 40);
        var handleImage = Fill(handle, Theme.Primary, 28, blocksTaps: true);
        var slider = root.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handleImage;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A bar that fills from the left: returns the fill, whose <see cref="Image.fillAmount"/> is the progress.</summary>
    public static Image ProgressBar(Transform parent, string name, Color fillColor, float radius = 11)
    {
        var track = Stretch(parent, name);
        Fill(track, Theme.Track, radius);
        var fill = Panel(track, "Fill", fillColor, radius);
        fill.type = ImageType.Filled;
        fill.fillAmount = 0;
        return fill;
    }

    public static InputField InputField(Transform parent, string placeholder)
    {
        var root = Stretch(parent, "Input Field");
        Fill(root, Theme.Paper, 20, blocksTaps: true);
        var area = Stretch(root, "Text Area", 28, 0, 28, 0);
        area.gameObject.AddComponent<RectMask2D>();
        var hint = Label(area, placeholder, 34, Theme.Muted, TextAnchor.MiddleLeft, FontStyle.Italic);
        hint.enableWordWrapping = false;
        var text = Label(area, "", 34, Theme.Ink);
        text.enableWordWrapping = false;
        var field = root.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hint;
        field.caretColor = Theme.Primary;
        return field;
    }

    public static Scrollbar VerticalScrollbar(Transform parent)
    {
        var bar = Box(parent, "Scrollbar Vertical");
        bar.anchorMin = new Vector2(1, 0);
        bar.anchorMax = Vector2.One;
        bar.pivot = new Vector2(1, 0);
        bar.sizeDelta = new Vector2(14, 0);
        Fill(bar, Theme.Track, 7, blocksTaps: true);
        var handle = Box(bar, "Handle");
        handle.sizeDelta = Vector2.Zero;
        var handleImage = Fill(handle, Theme.Muted, 7, blocksTaps: true);
        var scrollbar = bar.gameObject.AddComponent<Scrollbar>();
        scrollbar.direction = Scrollbar.Direction.BottomToTop;
        scrollbar.handleRect = handle;
        scrollbar.targetGraphic = handleImage;
        return scrollbar;
    }

    /// <summary>
    /// A scroll view stretched over its parent whose content is a column (or a row) that grows with its children;
    /// returns the scroll view, whose <see cref="ScrollRect.content"/> takes the entries.
    /// </summary>
    public static ScrollRect ScrollList(Transform parent, string name, bool horizontal = false, float spacing = Theme.Gap / 2)
    {
        var view = Stretch(parent, name);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = horizontal;
        scroll.vertical = !horizontal;
        var viewport = Stretch(view, "Viewport", 0, 0, horizontal ? 0 : 22, 0);
        viewport.gameObject.AddComponent<RectMask2D>();
        Fill(viewport, Color.clear, blocksTaps: true);
        var content = Box(viewport, "Content");
        content.anchorMin = Vector2.Zero;
        content.anchorMax = horizontal ? new Vector2(0, 1) : new Vector2(1, 0);
        content.pivot = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        if (horizontal)
        {
            var row = Row(content, spacing);
            row.childForceExpandWidth = false;
            fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        else
        {
            Column(content, spacing);
            fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            scroll.verticalScrollbar = VerticalScrollbar(view);
            // A thumb as long as its track says nothing: the bar shows only while there is something to scroll.
            scroll.autoHideVerticalScrollbar = true;
        }
        scroll.content = content;
        scroll.viewport = viewport;
        return scroll;
    }

    /// <summary>A ring of dots in the theme's colour that shows work going on.</summary>
    public static LoadingSpinner Spinner(Transform parent, string name, float size = 120, Color? color = null)
    {
        const int count = 8;
        var ring = Centred(parent, name, new Vector2(size, size));
        float dot = size * 0.2f, radius = (size - dot) / 2;
        var dots = new Image[count];
        for (int i = 0; i < count; i++)
        {
            float angle = MathF.Tau * i / count;
            var place = Pinned(ring, "Dot " + i, new Vector2(0.5f, 0.5f), new Vector2(dot, dot),
                new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * radius);
            dots[i] = Fill(place, color ?? Theme.Primary, dot / 2);
        }
        var spinner = ring.gameObject.AddComponent<LoadingSpinner>();
        spinner.dots = dots;
        return spinner;
    }

    /// <summary>The same ring drawn by one graphic on one object, for entries of long lists.</summary>
    public static SpinnerRing RingSpinner(Transform parent, string name, float size = 120, Color? color = null)
    {
        var ring = Centred(parent, name, new Vector2(size, size)).gameObject.AddComponent<SpinnerRing>();
        ring.color = color ?? Theme.Primary;
        ring.raycastTarget = false;
        return ring;
    }

    // ---- screens and dialogs ----

    /// <summary>
    /// A full screen: paper background that takes every tap, a Teal header with a back button and the title, and
    /// the body under it with the screen's margins.
    /// </summary>
    public static ScreenParts FullScreen(Transform parent, string name, string title)
    {
        var root = Sheet(parent, name);
        var header = TopBar(root, "Header", Theme.HeaderHeight);
        Fill(header, Theme.Primary);
        var back = Button(Pinned(header, "Back", new Vector2(0, 0.5f), new Vector2(112, 112), new Vector2(Theme.Margin / 2, 0)),
            "◀", Theme.Primary, Color.white);
        back.name = "Back Button";
        var titleLabel = ScreenTitle(Stretch(header, "Title", 150, 0, Theme.Margin, 0), title, Color.white);
        var body = Stretch(root, "Body", 0, Theme.HeaderHeight, 0, 0);
        return new ScreenParts(root, back, titleLabel, body);
    }

    /// <summary>
    /// A screen's paper, over the whole of a portrait window; in a landscape one a column of the reference's width
    /// in the middle, the window beside it dimmed with ink and taking the taps there.
    /// </summary>
    public static RectTransform Sheet(Transform parent, string name)
    {
        var root = Stretch(parent, name);
        Fill(root, Theme.Paper, blocksTaps: true);
        const float Beyond = 8 * 1920; // wider than any window's canvas
        var left = Fill(Pinned(root, "Beside Left", Vector2.Zero, Vector2.Zero), Theme.Dim, blocksTaps: true);
        new RectPlacement(Vector2.Zero, new Vector2(0, 1), new Vector2(1, 0), Vector2.Zero, new Vector2(Beyond, 0))
            .ApplyTo(left.rectTransform);
        var right = Fill(Pinned(root, "Beside Right", Vector2.Zero, Vector2.Zero), Theme.Dim, blocksTaps: true);
        new RectPlacement(new Vector2(1, 0), Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(Beyond, 0))
            .ApplyTo(right.rectTransform);
        root.InLandscape(new RectPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0), Vector2.Zero,
            new Vector2(Theme.ReferenceResolution.X, 0)), landscapeOnly: [left, right]);
        return root;
    }

    /// <summary>
    /// A dialog: the screen dimmed with ink, and a white card in the middle that fits its content: the title,
    /// the message, then the primary and the secondary button (each left out when its caption is null). The card
    /// fades and scales in whenever the dialog shows, and takes no press until it has (<see cref="TapGuard"/>). A
    /// dialog base on the root makes it wait its turn behind any other dialog (<see cref="DialogQueue"/>).
    /// </summary>
    public static DialogParts Dialog(Transform parent, string name, string title, string message, string? primary,
        string? secondary, float width = 900)
    {
        var root = Stretch(parent, name);
        Fill(root, Theme.Dim, blocksTaps: true);
        var card = Centred(root, "Card", new Vector2(width, 0));
        Fill(card, Theme.Card, Theme.CardRadius, blocksTaps: true);
        int pad = (int)(Theme.Margin * 1.5f);
        Column(card, Theme.Gap, new RectOffset(pad, pad, pad, pad));
        card.FitHeight();
        var titleLabel = Paragraph(card, "Title", title, Theme.ScreenTitleSize, Theme.Ink, TextAnchor.UpperCenter, FontStyle.Bold);
        var messageLabel = Paragraph(card, "Message", message, Theme.BodySize, Theme.Ink, TextAnchor.UpperCenter);
        Button? primaryButton = null, secondaryButton = null;
        if (primary != null)
        {
            primaryButton = PrimaryButton(card, primary);
            primaryButton.rectTransform.Sized(Theme.ButtonHeight);
        }
        if (secondary != null)
        {
            secondaryButton = SecondaryButton(card, secondary);
            secondaryButton.rectTransform.Sized(Theme.ButtonHeight);
        }
        root.gameObject.AddComponent<DialogAppear>().card = card;
        root.gameObject.AddComponent<TapGuard>().seconds = Theme.DialogTapGuardSeconds;
        return new DialogParts(root, card, titleLabel, messageLabel, primaryButton, secondaryButton);
    }
}
