/*
 * Builds the widget tree in code and hands its buttons, labels and slots to the GameScreen fields
 * that GameScreen reads later, in Start and when it refreshes its buttons. Build works in a fixed
 * order: the bars first, then the list of what arranging hides, then the arranging overlay and the
 * menu. No click is wired here; GameScreen adds the listeners itself. Landscape has no tree of its
 * own: the next-piece card and the bottom bar carry a second placement for it.
 */
using static UiBuild;

/// <summary>
/// Builds the game screen over the room: the top bar (diamonds, the coin display's place, the menu button),
/// the bar towards the next piece under it, and the bottom bar with the four ways to earn and cash out. In a
/// landscape window the next piece moves under the diamonds and the four buttons become a rail on the right, so
/// the room has the middle.
/// </summary>
public static class GameScreenBuilder
{
    /// <summary>
    /// The next-piece card and the menu card are offset by this too, so changing it moves them
    /// along; half of it is the corner radius that rounds the ends of the pill and the menu button.
    /// </summary>
    public const float TopBarItemHeight = 104;
    /// <summary>
    /// RailWidth and RailHeight measure the visible card of the rail; BottomButtons adds the gaps
    /// around it.
    /// </summary>
    const float BottomBarHeight = 236, RailWidth = 300, RailHeight = 880, NextPieceWidth = 640, VersionHeight = 56;

    /// <summary>How far the rail of buttons reaches in from the right edge in a landscape window, in canvas units.</summary>
    public const float LandscapeRailReach = Theme.Margin + RailWidth + Theme.Gap;

    /// <summary>Makes the screen under the canvas; the scene sets the screens its buttons open.</summary>
    public static GameScreen Build(Transform canvas, RoomArranger? arranger = null)
    {
        var root = Stretch(canvas, "Game Screen");
        var screen = root.gameObject.AddComponent<GameScreen>();
        TopBar(root, screen);
        NextPieceBar(root, screen);
        BottomButtons(root, screen);
        // Taken before the overlay and the menu exist, so neither counts as a bar. GameScreen
        // shows all bars again when arranging ends, which would otherwise reopen both.
        screen.bars = Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).gameObject).ToArray();
        screen.arranger = arranger;
        // Without an arranger there is no overlay, and GameScreen then keeps the arrange button
        // disabled.
        if (arranger != null) screen.arrangeOverlay = ArrangeOverlayBuilder.Build(root, arranger);
        Menu(root, screen);
        return screen;
    }

    /// <summary>
    /// The pill, the menu button and the coin slot are separate children of the root, so each
    /// becomes a bar of its own in Build's list.
    /// </summary>
    static void TopBar(RectTransform root, GameScreen screen)
    {
        var pill = Pinned(root, "Diamonds", Vector2.Zero, new Vector2(330, TopBarItemHeight), new Vector2(Theme.Margin, Theme.Margin));
        Fill(pill, Theme.Card, TopBarItemHeight / 2, blocksTaps: true);
        Label(Pinned(pill, "Icon", new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(22, 0)), Theme.DiamondGlyph, 56,
            alignment: TextAnchor.MiddleCenter);
        var holder = pill.gameObject.AddComponent<DiamondHolder>();
        // The count starts at 110, clear of the icon, which ends at 22 + 72 = 94.
        holder.Text = Label(Stretch(pill, "Count", 110, 0, 28, 0), "0", 48, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        screen.diamonds = holder;

        var menuButton = Button(Pinned(root, "Menu", new Vector2(1, 0), new Vector2(TopBarItemHeight, TopBarItemHeight),
            new Vector2(-Theme.Margin, Theme.Margin)), "•••", Theme.Card, Theme.Ink);
        menuButton.GetComponent<Image>()!.cornerRadius = TopBarItemHeight / 2;
        screen.menuButton = menuButton;
        // Offset from the right edge by the margin, the menu button and one gap, so it ends just
        // left of that button.
        screen.coinDisplaySlot = Pinned(root, "Coin Display Slot", new Vector2(1, 0), new Vector2(380, TopBarItemHeight),
            new Vector2(-Theme.Margin - TopBarItemHeight - Theme.Gap, Theme.Margin));
    }

    static void NextPieceBar(RectTransform root, GameScreen screen)
    {
        // In portrait the card spans the width between the margins; in landscape it keeps its
        // height and top offset but has a fixed width from the left.
        var card = Stretch(root, "Next Piece", Theme.Margin, Theme.Margin + TopBarItemHeight + Theme.Gap, Theme.Margin, 0).Top(150);
        card.InLandscape(RectPlacement.Pinned(Vector2.Zero, new Vector2(NextPieceWidth, 150),
            new Vector2(Theme.Margin, Theme.Margin + TopBarItemHeight + Theme.Gap)));
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = Fill(card, Theme.Card, Theme.CardRadius, blocksTaps: true);
        button.colors = Theme.ButtonColors;
        screen.nextPieceButton = button;

        var tile = Pinned(card, "Picture Tile", new Vector2(0, 0.5f), new Vector2(118, 118), new Vector2(16, 0));
        Fill(tile, Theme.PrimaryLight, 20);
        var picture = Fill(Stretch(tile, "Picture", 8, 8, 8, 8), Color.white);
        picture.preserveAspect = true;
        var bar = card.gameObject.AddComponent<ProgressionBar>();
        bar.image = picture;
        // Level and hint share one 56-high line; the right inset of 220 keeps the level's text
        // clear of the hint at the right end.
        bar.label = Label(Stretch(card, "Level", 158, 18, 220, 0).Top(56), "", Theme.BodySize, Theme.Ink,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        Label(Stretch(card, "Hint", 158, 18, 28, 0).Top(56), "Next piece ▶", Theme.CaptionSize, Theme.Muted,
            TextAnchor.MiddleRight);
        bar.progressBar = ProgressBar(Stretch(card, "Progress", 158, 90, 28, 0).Top(28), "Bar", Theme.Primary, 14);
    }

    static void BottomButtons(RectTransform root, GameScreen screen)
    {
        var holder = BottomBar(root, "Bottom Bar", BottomBarHeight);
        var bar = Stretch(holder, "Buttons", Theme.Gap, 0, Theme.Gap, Theme.Gap);
        Fill(bar, Theme.Card, Theme.CardRadius, blocksTaps: true);
        // Both layouts sit on the same bar, and the InLandscape call on the bar below lets only
        // the one for the current orientation work.
        var row = Row(bar, 16, new RectOffset(16, 16, 16, 16));
        var column = Column(bar, 16, new RectOffset(16, 16, 16, 16));
        // Makes the four tiles fill the rail: 880 less 32 padding and 48 spacing leaves 800 for
        // them.
        column.childForceExpandHeight = true;
        // The holder is larger than the card by the insets of the bar inside it, and its offset is
        // smaller by one gap, so the visible card still ends exactly one margin from the right
        // edge.
        holder.InLandscape(RectPlacement.Pinned(new Vector2(1, 0.5f), new Vector2(RailWidth + 2 * Theme.Gap, RailHeight + Theme.Gap),
            new Vector2(-(Theme.Margin - Theme.Gap), 0)));
        bar.InLandscape(RectPlacement.Of(bar), portraitOnly: [row], landscapeOnly: [column]);
        screen.playButton = Tile(bar, "▶", "Play & earn", primary: true);
        screen.cashOutButton = Tile(bar, Theme.CoinGlyph, "Cash out");
        screen.myGamesButton = Tile(bar, "↻", "My games");
        screen.featuredButton = Tile(bar, "★", "Featured");
    }

    static Button Tile(Transform row, string glyph, string caption, bool primary = false)
    {
        var button = primary ? PrimaryButton(row, caption) : SecondaryButton(row, caption);
        var label = button.Caption();
        // Replaces the caption the button was made with by two lines, the glyph at its own size
        // above the words.
        label.text = $"<size=52>{glyph}</size>\n{caption}";
        label.fontSize = Theme.CaptionSize;
        return button;
    }

    static void Menu(RectTransform root, GameScreen screen)
    {
        var menu = Stretch(root, "Menu");
        // The whole menu area is an invisible button, which is how a tap beside the card reaches
        // GameScreen's CloseMenu.
        var blocker = menu.gameObject.AddComponent<Button>();
        blocker.targetGraphic = Fill(menu, Color.clear, blocksTaps: true);
        screen.menuBlocker = blocker;
        // Must equal the number of MenuItem calls below, because the card's height is worked out
        // from it and not from its children.
        const int items = 7;
        // Seven items and the version line make eight rows with seven spaces between them; with
        // the padding above and below that is nine times 12, hence items + 2.
        var card = Pinned(menu, "Card", new Vector2(1, 0), new Vector2(520, items * Theme.RowHeight + VersionHeight + (items + 2) * 12),
            new Vector2(-Theme.Margin, Theme.Margin + TopBarItemHeight + 12));
        Fill(card, Theme.Card, Theme.CardRadius, blocksTaps: true);
        Column(card, 12, new RectOffset(12, 12, 12, 12));
        screen.arrangeButton = MenuItem(card, "Arrange room");
        screen.soundButton = MenuItem(card, "Sound");
        screen.earningsButton = MenuItem(card, "Earnings");
        screen.historyButton = MenuItem(card, "Payout history");
        screen.termsButton = MenuItem(card, "Terms of service");
        screen.privacyButton = MenuItem(card, "Privacy policy");
        screen.rateButton = MenuItem(card, "Rate us");
        // Left empty here; GameScreen's Start fills in the version text.
        screen.versionLabel = Paragraph(card, "Version", "", Theme.CaptionSize, Theme.Muted, TextAnchor.MiddleCenter);
        screen.versionLabel.rectTransform.Sized(VersionHeight);
        screen.menu = menu.gameObject;
        // Starts hidden because ToggleMenu flips the active state, so the first tap on the menu
        // button opens it.
        menu.gameObject.SetActive(false);
    }

    /// <summary>
    /// The fixed row height is what the card's height in Menu counts on.
    /// </summary>
    static Button MenuItem(Transform column, string caption)
    {
        var item = Button(column, caption, Theme.Card, Theme.Ink);
        item.rectTransform.Sized(Theme.RowHeight);
        var label = item.Caption();
        label.alignment = TextAnchor.MiddleLeft;
        label.fontStyle = FontStyle.Normal;
        label.rectTransform.anchoredPosition = new Vector2(Theme.Margin, 0);
        label.rectTransform.sizeDelta = new Vector2(-2 * Theme.Margin, 0);
        return item;
    }
}
