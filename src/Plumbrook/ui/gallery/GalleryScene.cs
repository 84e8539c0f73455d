/*
 * Builds the gallery scene in one pass: event system, canvas, safe area, title bar, then a
 * vertical page of cards. Header comes first because it returns the status line, which is handed
 * to the cards whose links, picture or rows report a tap. Those listeners call Show, which
 * replaces the message and replays its fade. The cards stack in call order, and the list goes last
 * to take the height the others leave. Its first row is a real row that also serves as the
 * template for the rest.
 */
using Velmora.Corvana;
using static UiBuild;

namespace Plumbrook;

/// <summary>
/// Every control of the UI toolkit on one portrait screen: rich text with links and an inline picture,
/// buttons, a slider, an input field, pictures, a grid and a scroll view of 50 rows. The reference for the
/// app's screens, and what the screenshot test looks at.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";
    public const int Rows = 50;

    public static void Build()
    {
        _ = new GameObject("EventSystem", typeof(EventSystem));
        var root = new GameObject("Gallery", typeof(RectTransform));
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = Theme.ReferenceResolution;
        Panel(root.transform, "Background", Theme.Paper).raycastTarget = false;
        var safeArea = Stretch(root.transform, "SafeArea");
        root.AddComponent<SafeAreaCanvas>();

        var diamond = ThemeIcons.Diamond;
        var status = Header(safeArea, diamond);
        // The top inset matches the header's height of 170; change both together or the page
        // slides under the bar or leaves a gap.
        var page = Stretch(safeArea, "Page", 0, 170, 0, 0);
        var layout = page.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(36, 36, 32, 32);
        layout.spacing = 22;
        // Without this the layout would stretch the cards to share spare height; now the spare
        // height goes to the list card, which asks for it with flexibleHeight.
        layout.childForceExpandHeight = false;

        RichTextCard(page, diamond, status);
        ButtonsCard(page);
        SliderAndInputCard(page);
        PicturesCard(page, status);
        GridCard(page);
        ListCard(page, diamond, status);
    }

    /// <summary>The title bar; returns the status line that the controls below write to.</summary>
    static Text Header(Transform parent, Sprite diamond)
    {
        var bar = Box(parent, "Header");
        // Y runs downward from the top, so zero anchors and pivot pin the bar to the top edge, and
        // sizeDelta's y is its full height.
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = Vector2.Zero;
        bar.sizeDelta = new Vector2(0, 170);
        bar.gameObject.AddComponent<Image>().color = Theme.Primary;
        // The right inset of 300 on the title and the status keeps them clear of the balance
        // badge, which reaches 230 + 40 = 270 in from the right edge.
        var title = Label(Stretch(bar, "Title", 44, 24, 300, 80), "UI gallery", 56, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold);
        title.name = "Title";
        var status = Label(Stretch(bar, "Status", 44, 96, 300, 22), "Tap a link, a button or a row", 30,
            new Color(1, 1, 1, 0.85f));
        // Keeps the opening hint from fading in by itself; Show starts the fade when a message
        // arrives.
        status.gameObject.AddComponent<FadeIn>().playOnEnable = false;
        var badge = Box(bar, "Balance");
        badge.anchorMin = badge.anchorMax = new Vector2(1, 0.5f);
        badge.pivot = new Vector2(1, 0.5f);
        badge.anchoredPosition = new Vector2(-40, 0);
        badge.sizeDelta = new Vector2(230, 84);
        var pill = badge.gameObject.AddComponent<Image>();
        pill.color = new Color(1, 1, 1, 0.18f);
        // Half the badge's height of 84, which makes the ends full half circles.
        pill.cornerRadius = 42;
        var amount = Label(badge, "<sprite index=0> 1 250", 38, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The sprite tag's index looks into this array, so index 0 in the text needs the diamond
        // as its first element.
        amount.sprites = new[] { diamond };
        badge.gameObject.AddComponent<Pulsate>().ScaleFactor = 0.04f;
        return status;
    }

    static void RichTextCard(Transform page, Sprite diamond, Text status)
    {
        var body = Card(page, "Rich text", 250);
        var label = Label(body, "<b>Bold</b>, <i>italic</i>, <b><i>both</i></b>, <size=48>big</size>, " +
                                "<color=#E4572E>coral</color> and <color=#1F7A6D80>half-clear</color>. Read the " +
                                "<link=\"terms\"><u><color=#1F7A6D>terms</color></u></link> and the " +
                                "<link=\"privacy\"><u><color=#1F7A6D>privacy policy</color></u></link>.\n" +
                                "Café • Müller → 4,99 € • Łódź • <sprite index=0> 1 250", 36, Theme.Ink, TextAnchor.UpperLeft);
        label.name = "Rich Text";
        label.sprites = new[] { diamond };
        // The label itself must receive taps, or the link handler below has nothing to react to.
        label.raycastTarget = true;
        var links = label.gameObject.AddComponent<TextLinkHandler>();
        // The id is the value in the link tag: tapping "privacy policy" shows "Link tapped:
        // privacy".
        links.OnClickedLink.AddListener(id => Show(status, "Link tapped: " + id));
    }

    static void ButtonsCard(Transform page)
    {
        var body = Card(page, "Buttons", 184);
        var row = body.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 24;
        var primary = Button(body, "Collect", Theme.Primary, Color.white);
        var caption = primary.GetComponentInChildren<Text>()!;
        // Captured by the listener, so the count lasts as long as the button's listener and starts
        // again from 0 with each Build. It is raised before it is shown: the first tap reads
        // "Collected 1".
        int collected = 0;
        primary.onClick.AddListener(() => caption.text = "Collected " + ++collected);
        Button(body, "Details", Theme.PrimaryLight, Theme.Primary);
        Button(body, "Locked", Theme.Primary, Color.white).interactable = false;
    }

    static void SliderAndInputCard(Transform page)
    {
        var body = Card(page, "Slider and input", 244);
        var sliderRow = Stretch(body, "Slider Row");
        // Collapses the vertical anchors to the top edge, so the next line's 60 is a fixed height.
        // The input row starts at 68, which leaves a gap of 8.
        sliderRow.anchorMax = new Vector2(1, 0);
        sliderRow.sizeDelta = new Vector2(0, 60);
        // The right inset of 140 is room for the percentage label, which is aligned to the row's
        // right edge.
        var sliderArea = Stretch(sliderRow, "Slider Area", 0, 0, 140, 0);
        var slider = Slider(sliderArea, 0.35f);
        // The listener runs only when the value changes, so this first text is written by hand and
        // must match the slider's starting 0.35.
        var value = Label(Stretch(sliderRow, "Value", 0, 0, 0, 0), "35 %", 34, Theme.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        // Round takes exact halves to the even number: 0.125 gives 12.5 and shows "12 %".
        slider.onValueChanged.AddListener(v => value.text = MathF.Round(v * 100) + " %");
        var inputRow = Stretch(body, "Input Row", 0, 68, 0, 0);
        InputField(inputRow, "you@example.com");
    }

    static void PicturesCard(Transform page, Text status)
    {
        var body = Card(page, "Pictures", 226);
        var picture = Stretch(body, "Picture", 0, 0, 0, 0);
        // The picture takes the left 45 % of the card and the bars start at 50 %. Zero sizeDelta
        // makes each exactly as large as its anchors span.
        picture.anchorMax = new Vector2(0.45f, 1);
        picture.sizeDelta = Vector2.Zero;
        var image = picture.gameObject.AddComponent<Image>();
        image.sprite = GalleryPictures.Landscape();
        image.preserveAspect = true;
        picture.gameObject.AddComponent<ClickHandler>().onClick.AddListener(() => Show(status, "Picture tapped"));

        var bars = Stretch(body, "Bars", 0, 0, 0, 0);
        bars.anchorMin = new Vector2(0.5f, 0);
        bars.sizeDelta = Vector2.Zero;
        float y = 0;
        // Each entry becomes a strip 60 high holding a caption over a progress bar; y carries the
        // top of the next strip.
        foreach (var (caption, amount, color) in new[] { ("Level 4", 0.65f, Theme.Primary), ("Daily goal", 0.3f, Theme.Accent) })
        {
            var line = Stretch(bars, caption, 0, y, 0, 0);
            line.anchorMax = new Vector2(1, 0);
            line.sizeDelta = new Vector2(0, 60);
            var text = Label(Stretch(line, "Caption"), caption + "  <b>" + MathF.Round(amount * 100) + " %</b>", 30, Theme.Ink,
                TextAnchor.UpperLeft);
            // Takes 22 off the strip's 60, so the caption ends at 38, just where the track begins.
            text.rectTransform.sizeDelta = new Vector2(0, -22);
            var track = Stretch(line, "Theme.Track", 0, 38, 0, 0);
            var trackImage = track.gameObject.AddComponent<Image>();
            trackImage.color = Theme.Track;
            trackImage.cornerRadius = 11;
            // The fill covers the whole track and is cut to its share by fillAmount, so 0.65 shows
            // the first 65 % without resizing the rectangle.
            var fill = Panel(track, "Fill", color, 11);
            fill.type = ImageType.Filled;
            fill.fillAmount = amount;
            // The strip's height of 60 plus a gap of 6, so the second strip starts at 66.
            y += 66;
        }
    }

    static void GridCard(Transform page)
    {
        var body = Card(page, "Grid", 256);
        var grid = body.gameObject.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        grid.spacing = new Vector2(20, 16);
        // The column width takes the spacing off once; the right padding makes room for the other two gaps.
        grid.padding = new RectOffset(0, 40, 0, 0);
        body.gameObject.AddComponent<ScaledGridLayout>();
        string[] names = { "Sofa", "Lamp", "Plant", "Rug", "Shelf", "Clock", "Chair", "Desk" };
        for (int i = 0; i < names.Length; i++)
        {
            var tile = Box(body, names[i]);
            var image = tile.gameObject.AddComponent<Image>();
            // Blends from 0 for the first tile to 0.8 for the last; the fifth, i = 4, gets 4 / 7 ×
            // 0.8, about 0.46. The caption turns white from that tile on, to stand out from the
            // darker ground. The division needs at least two names.
            image.color = Color.Lerp(Theme.PrimaryLight, Theme.Primary, i / (float)(names.Length - 1) * 0.8f);
            image.cornerRadius = 18;
            if (i == 0) tile.gameObject.AddComponent<LayoutElement>().preferredHeight = 66;
            Label(tile, names[i], 28, i < 4 ? Theme.Primary : Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        }
    }

    static void ListCard(Transform page, Sprite diamond, Text status)
    {
        // Built by hand instead of with Card, because this card has no fixed height.
        var card = Box(page, "List Card");
        var background = card.gameObject.AddComponent<Image>();
        background.color = Theme.Card;
        background.cornerRadius = 28;
        card.gameObject.AddComponent<LayoutElement>().flexibleHeight = 1;
        var scrollView = Stretch(card, "Scroll View", 24, 24, 24, 24);
        var scroll = scrollView.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // The right inset of 30 leaves a lane for the scrollbar, so it doesn't cover the rows.
        var viewport = Stretch(scrollView, "Viewport", 0, 0, 30, 0);
        viewport.gameObject.AddComponent<RectMask2D>();
        // An invisible image still takes touches, so a drag that starts in the gap between two
        // rows can reach the scroll view.
        viewport.gameObject.AddComponent<Image>().color = Color.clear;
        var content = Box(viewport, "Content");
        // Pinned to the viewport's top edge at full width; the size fitter below supplies the
        // height.
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1, 0);
        content.pivot = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 10;
        column.childForceExpandHeight = false;
        // Height follows the rows: 50 rows of 104 with 49 gaps of 10 make 5690, which is what
        // gives the view something to scroll.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.verticalScrollbar = VerticalScrollbar(scrollView);

        // Stays in the list as row 1, so the copies are numbered from 2.
        var template = Row(content, diamond, status);
        for (int i = 2; i <= Rows; i++)
        {
            var row = EngineObject.Instantiate(template.gameObject, content);
            row.name = "Row " + i;
            // The texts come in hierarchy order: Row makes the name before the reward, so 0 is the
            // name and 1 the reward. Adding or reordering labels there shifts these indices.
            var texts = row.GetComponentsInChildren<Text>();
            texts[0].text = "Partner game " + i;
            texts[1].text = "+" + i * 10 + " <sprite index=0>";
            // Found by the name Row gives it; renaming the icon there makes this lookup fail.
            row.transform.Find("Icon")!.gameObject.GetComponent<Image>()!.color = IconColor(i);
            var button = row.GetComponent<Button>()!;
            // The loop has a single i that its lambdas would share, so without this copy the rows
            // would all report 51, its value after the loop.
            int number = i;
            // Drops any listener carried over from the template, so a tap on a copy doesn't report
            // row 1 as well.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => Show(status, "Row " + number + " tapped"));
        }
    }

    static RectTransform Row(Transform content, Sprite diamond, Text status)
    {
        var row = Box(content, "Row 1");
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 104;
        var image = row.gameObject.AddComponent<Image>();
        image.color = Theme.Paper;
        image.cornerRadius = 20;
        row.gameObject.AddComponent<Button>().onClick.AddListener(() => Show(status, "Row 1 tapped"));
        var icon = Box(row, "Icon");
        icon.anchorMin = icon.anchorMax = new Vector2(0, 0.5f);
        icon.pivot = new Vector2(0, 0.5f);
        icon.anchoredPosition = new Vector2(22, 0);
        icon.sizeDelta = new Vector2(64, 64);
        var iconImage = icon.gameObject.AddComponent<Image>();
        iconImage.color = IconColor(1);
        iconImage.cornerRadius = 16;
        // Lets a tap on the icon fall through to the row's own image and button.
        iconImage.raycastTarget = false;
        Label(Stretch(row, "Name", 110, 0, 200, 0), "Partner game 1", 32, Theme.Ink);
        var reward = Label(Stretch(row, "Reward", 0, 0, 26, 0), "+10 <sprite index=0>", 32, Theme.Primary, TextAnchor.MiddleRight, FontStyle.Bold);
        reward.sprites = new[] { diamond };
        return row;
    }

    /// <summary>
    /// Runs through seven steps and starts over: i = 6 gives Primary, 7 gives Accent, and 8 is one
    /// sixth of the way back to Primary.
    /// </summary>
    static Color IconColor(int i) => Color.Lerp(Theme.Accent, Theme.Primary, i % 7 / 6f);

    static void Show(Text status, string message)
    {
        status.text = message;
        // The fade is optional: a status label without one just changes its text.
        status.GetComponent<FadeIn>()?.Play();
    }
}
