/*
 * Builds a one-page sample of the app's look: a column of cards under a full-screen header, with a
 * dialog laid over it. Build runs top down: the stage supplies the canvas, the screen goes on it,
 * and the cards stack in the order they are made. The dialog is made last, and its two buttons and
 * the screen's back button share its root to hide and show it.
 */
using static UiBuild;

/// <summary>The theme on one page: its palette and type, its buttons, a full screen's header and a dialog.</summary>
internal static class ThemeSample
{
    public static void Build()
    {
        var screen = FullScreen(ScreenBrowser.Stage("Theme"), "Theme Screen", "The look");
        var page = Stretch(screen.body, "Page");
        Column(page, Theme.Gap, new RectOffset((int)Theme.Margin, (int)Theme.Margin, (int)Theme.Margin, 0));

        var palette = Card(page, "Palette", 200);
        Row(palette, 16);
        foreach (var (name, color) in new[]
                 {
                     ("Primary", Theme.Primary), ("Light", Theme.PrimaryLight), ("Accent", Theme.Accent),
                     ("Ink", Theme.Ink), ("Muted", Theme.Muted), ("Paper", Theme.Paper), ("Track", Theme.Track),
                 })
        {
            var swatch = Box(palette, name);
            Fill(swatch, color, 18);
        }

        var type = Card(page, "Type", 380);
        Column(type, 8);
        Paragraph(type, "Figure", $"{Theme.DiamondGlyph} 1,250", Theme.FigureSize, Theme.Ink, style: FontStyle.Bold);
        Paragraph(type, "Screen Title", "Screen title", Theme.ScreenTitleSize, style: FontStyle.Bold);
        Paragraph(type, "Body Text", $"Body text with {Theme.CoinGlyph} 25 coins and €4.99", Theme.BodySize);
        Paragraph(type, "Caption", "A caption or a hint", Theme.CaptionSize, Theme.Muted);

        var buttons = Card(page, "Buttons", 200);
        Row(buttons);
        PrimaryButton(buttons, "Play & earn");
        SecondaryButton(buttons, "Later");

        var progress = Card(page, "Progress", 150);
        ProgressBar(Stretch(progress, "Bar", 0, 20, 0, 20), "Level Bar", Theme.Primary).fillAmount = 0.6f;

        // Parented to the screen's root instead of the page, so the page's column doesn't stack it
        // among the cards.
        var dialog = Dialog(screen.root, "Sample Dialog", "Enjoying Plumbrook?",
            "A dialog is a white card over the dimmed screen, with one primary and one secondary choice.",
            "Rate us", "Not now");
        // Closing only deactivates the root, so the back button can bring the same dialog up
        // again. The ! relies on both button captions being passed above.
        dialog.primary!.onClick.AddListener(() => dialog.root.gameObject.SetActive(false));
        dialog.secondary!.onClick.AddListener(() => dialog.root.gameObject.SetActive(false));
        screen.back.onClick.AddListener(() => dialog.root.gameObject.SetActive(true));
    }
}
