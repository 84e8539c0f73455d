/*
 * Builds the wallet screen in code and hands back its DialogBase, still hidden, for the caller to
 * show. Build makes the screen, adds the UsageWallet behaviour to its root and fills that
 * behaviour's fields with the texts, list and entry template it works on. The two fixed tiles and
 * the entry template all come from Tile, so they share one size. BuildEntry is registered as a
 * resource first, because Build loads the template by name further down.
 */
using Velmora.Corvana;
using static UiBuild;

/// <summary>
/// The usage wallet: what the rewards other than partner play brought, then the installed games side by side, each with
/// what it has earned, the play time the vendor credited and a way to claim time it missed; then the way to the
/// player's claims. Asleep until a button shows it.
/// </summary>
public static class UsageWalletBuilder
{
    public const string Name = "Usage Wallet", EntryTemplate = "Usage Wallet Entry";
    /// <summary>
    /// Tile takes its size from these, and the games card derives its height from ListHeight, so
    /// changing that one moves both together.
    /// </summary>
    const float EntryWidth = 440, ListHeight = 640;

    public static DialogBase Build(Transform canvas)
    {
        // Must come before the Load of the same name below, which fills InstalledAppPrototype.
        Resources.Register(EntryTemplate, BuildEntry);
        var screen = FullScreen(canvas, Name, "My games");
        var root = screen.root.gameObject;
        // Hidden before the behaviours are added, so they wake only when the screen first shows,
        // with the fields set below already in place.
        root.SetActive(false);
        var dialog = root.AddComponent<DialogBase>();
        var wallet = root.AddComponent<UsageWallet>();

        var page = Stretch(screen.body, "Page");
        Column(page, Theme.Gap, new RectOffset((int)Theme.Margin, (int)Theme.Margin, (int)Theme.Margin, 0));
        var balance = Card(page, "Earned from other rewards", 230);
        // The ellipsis stands until an amount is written; the 40 left free at the bottom keeps the
        // figure clear of the hint line.
        wallet.CoinAmount = Figure(Stretch(balance, "Amount", 0, 0, 0, 40), "…", Theme.Ink, TextAnchor.MiddleLeft);
        Label(Stretch(balance, "Hint", 0, 0, 0, 0), "Start bonus and level rewards, before any cash-out",
            Theme.CaptionSize, Theme.Muted, TextAnchor.LowerLeft);

        // The tiles take 640 of the card's 750; the other 110 is room around them, so keep the sum
        // when ListHeight changes.
        var games = Card(page, "Your partner games", ListHeight + 110);
        var list = ScrollList(games, "Installed Apps", horizontal: true, spacing: Theme.Gap);
        wallet.Content = list.content;
        wallet.ScrollRect = list;
        MoreAppsPanel(list.content!, wallet);
        BrindlewhirlWidget(list.content!);
        wallet.InstalledAppPrototype = Resources.Load(EntryTemplate);
        var claims = SecondaryButton(Box(page, "Claims").Sized(Theme.ButtonHeight), "Your claims");
        claims.rectTransform.Stretch();
        claims.onClick.AddListener(wallet.OpenClaims);

        screen.back.onClick.AddListener(() => dialog.Close());
        dialog.OnNavigateBack += () => dialog.Close();
        return dialog;
    }

    /// <summary>
    /// Offsets run down from the top of a 640-high tile: icon 30 to 210, prize 226 to 306, play
    /// time 318 to 418, claim button 424 to 492. Open sits 28 above the bottom edge, so
    /// Theme.ButtonHeight can be at most 120 before the two buttons overlap.
    /// </summary>
    static GameObject BuildEntry()
    {
        var card = Tile(null, "Installed App", Theme.Paper);
        var widget = card.gameObject.AddComponent<UsageWalletAppWidget>();
        var tile = Pinned(card, "Icon", new Vector2(0.5f, 0), new Vector2(180, 180), new Vector2(0, 30));
        widget.Image = Fill(tile, Theme.Track, 36);
        widget.Prize = Figure(Stretch(card, "Prize", 20, 226, 20, 0).Top(80), "");
        var line = Stretch(card, "Play Time", 28, 318, 28, 0).Top(100);
        widget.playTime = PartnerAppEntries.PlayTimeLine(line, inDiamonds: true);
        widget.playTime.label!.alignment = TextAnchor.UpperCenter;
        var missing = Button(Stretch(card, "Missing Coins", 28, 424, 28, 0).Top(68), ClaimTexts.Action, Theme.Card, Theme.Primary);
        missing.rectTransform.Stretch();
        missing.Caption().fontSize = Theme.CaptionSize;
        missing.onClick.AddListener(widget.OnMissingCoins);
        var open = PrimaryButton(Stretch(card, "Open", 28, 0, 28, 28).Bottom(Theme.ButtonHeight), "Open");
        open.rectTransform.Stretch();
        open.onClick.AddListener(widget.OnOpenApp);
        return card.gameObject;
    }

    /// <summary>Shown while no game is installed: the way to the offerwall.</summary>
    static void MoreAppsPanel(RectTransform content, UsageWallet wallet)
    {
        // Named by UsageWallet's own constant, so builder and behaviour agree on what this tile is
        // called.
        var card = Tile(content, UsageWallet.MoreAppsPanel, Theme.PrimaryLight);
        Label(Stretch(card, "Title", 32, 40, 32, 0).Top(60), "More games", Theme.ScreenTitleSize, Theme.Primary,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        Label(Stretch(card, "Text", 32, 120, 32, 0).Top(260),
            $"Install a partner game from the offerwall and earn {Theme.DiamondGlyph} for every minute you play it.",
            Theme.BodySize, Theme.Ink, TextAnchor.UpperLeft);
        var go = PrimaryButton(Stretch(card, "Go", 28, 0, 28, 28).Bottom(Theme.ButtonHeight), "Play & earn");
        go.rectTransform.Stretch();
        go.onClick.AddListener(wallet.GoToOfferwall);
    }

    /// <summary>A promotion of the studio's next game.</summary>
    static void BrindlewhirlWidget(RectTransform content)
    {
        var card = Tile(content, UsageWallet.BrindlewhirlWidget, Theme.Accent);
        Label(Stretch(card, "Title", 32, 40, 32, 0).Top(60), "Brindlewhirl", Theme.ScreenTitleSize, Color.white,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        Label(Stretch(card, "Text", 32, 120, 32, 0).Top(300),
            "Our next game is on its way: spin the whirl, grow the meadow. Soon in the store.",
            Theme.BodySize, Color.white, TextAnchor.UpperLeft);
    }

    /// <summary>One tile of the horizontal list, as tall as the list; a root template when it has no parent.</summary>
    static RectTransform Tile(Transform? content, string name, Color color)
    {
        // The parentless object is created with a RectTransform, since a plain Transform would
        // fail the cast.
        var tile = content == null
            ? (RectTransform)new GameObject(name, typeof(RectTransform)).transform
            : Box(content, name);
        // Height comes first, then width.
        tile.Sized(ListHeight, EntryWidth);
        Fill(tile, color, Theme.CardRadius);
        return tile;
    }
}
