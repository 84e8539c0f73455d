using Velmora.Corvana;
using static UiBuild;

/// <summary>
/// The payout screen as the scene has it: the header with "History", the balance card, the grouped voucher list
/// and its spinner, the list's templates, and after the screen the history, its dialogs, the face check and the
/// confirmation.
/// </summary>
public static class PayoutScreenBuilder
{
    const float OptionWidth = 300, OptionHeight = 372, CategoryHeight = OptionHeight + 132;

    /// <summary>Builds the screen (hidden) and everything it uses under <paramref name="canvas"/>; returns the screen.</summary>
    public static PayoutScreen Build(Transform canvas, bool grouped = true)
    {
        var parts = FullScreen(canvas, "Payout Screen", "Cash out");
        parts.root.gameObject.SetActive(false);
        parts.root.gameObject.AddComponent<DialogBase>();
        var screen = parts.root.gameObject.AddComponent<PayoutScreen>();
        parts.back.onClick.AddListener(() => screen.gameObject.SetActive(false));
        var history = Button(Pinned(parts.root.Find("Header")!, "History", new Vector2(1, 0.5f), new Vector2(200, 84),
            new Vector2(-Theme.Margin, 0)), "History", Theme.PrimaryLight, Theme.Primary);
        history.Caption().fontSize = Theme.CaptionSize;
        history.rectTransform.Stretch(); // the button fills its place in the header
        history.onClick.AddListener(screen.ShowHistory);

        BalanceCard(parts.body);
        var list = ScrollList(Stretch(parts.body, "Vouchers", Theme.Margin, 240, Theme.Margin / 2, 0), "Voucher List",
            spacing: Theme.Gap);
        screen.ScrollRect = list;
        screen.LoadingSpinner = Spinner(parts.body, "Loading Spinner").gameObject;

        var templates = Box(parts.root, "Templates");
        templates.gameObject.SetActive(false);
        screen.PayoutOptionTemplate = OptionTemplate(templates).gameObject;
        if (grouped) screen.PayoutCategoryTemplate = CategoryTemplate(templates).gameObject;

        // The history is a full screen: it goes before the dialogs, which draw on top of it.
        screen.HistoryScreen = PayoutHistoryBuilder.Build(canvas);
        screen.NotEnoughCoinsDialog = PayoutDialogsBuilder.NotEnoughCoins(canvas);
        screen.SuccessDialog = PayoutDialogsBuilder.Success(canvas);
        screen.SuccessDialog.GetComponent<PayoutSuccessDialog>()!.HistoryScreen = screen.HistoryScreen;
        screen.EmailDialog = PayoutDialogsBuilder.Email(canvas);
        screen.IdentityVerificationModule = IdentityVerificationBuilder.Build(canvas);
        screen.ConfirmDialog = PayoutConfirmDialogBuilder.Build(canvas);
        return screen;
    }

    /// <summary>The balance, large, over the list: what the player can spend.</summary>
    static void BalanceCard(Transform body)
    {
        var card = Stretch(body, "Balance Card", Theme.Margin, Theme.Margin, Theme.Margin, 0).Top(180);
        Fill(card, Theme.Card, Theme.CardRadius);
        Label(Stretch(card, "Caption", Theme.Margin, 22, Theme.Margin, 0).Top(44), "YOUR BALANCE", Theme.CardTitleSize,
            Theme.Muted, TextAnchor.MiddleLeft, FontStyle.Bold);
        var money = card.gameObject.AddComponent<MoneyDisplay>();
        money.Text = Figure(Stretch(card, "Amount", Theme.Margin, 70, Theme.Margin, 0).Top(96), "", Theme.Ink, TextAnchor.MiddleLeft);
        var diamonds = card.gameObject.AddComponent<PBCoinDisplay>();
        Label(Stretch(card, "Diamond", 0, 70, 220, 0).Top(96), Theme.DiamondGlyph, Theme.ScreenTitleSize, null,
            TextAnchor.MiddleRight);
        diamonds.coinLabel = Label(Stretch(card, "Diamonds", 0, 70, Theme.Margin, 0).Top(96), "", Theme.ScreenTitleSize,
            Theme.Diamond, TextAnchor.MiddleRight, FontStyle.Bold);
    }

    /// <summary>A category: its icon and name over a row of vouchers that scrolls sideways.</summary>
    static PayoutCategoryWidget CategoryTemplate(Transform templates)
    {
        var block = Box(templates, "Payout Category").Sized(CategoryHeight);
        Fill(block, Theme.Card, Theme.CardRadius);
        var widget = block.gameObject.AddComponent<PayoutCategoryWidget>();
        var icon = Pinned(block, "Icon", Vector2.Zero, new Vector2(72, 72), new Vector2(Theme.Margin, 24));
        widget.icon = Fill(icon, Theme.Track, 36);
        widget.icon.preserveAspect = true;
        widget.labelName = Label(Stretch(block, "Name", Theme.Margin + 96, 24, Theme.Margin, 0).Top(72), "", 38, Theme.Ink,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        widget.scrollRect = ScrollList(Stretch(block, "Options", Theme.Margin, 116, 0, 16), "Option Row", horizontal: true,
            spacing: Theme.Gap);
        return widget;
    }

    /// <summary>A voucher: its picture, name, price and the diamonds it takes; the whole card is the button.</summary>
    static PayoutWidget OptionTemplate(Transform templates)
    {
        var card = Box(templates, "Payout Option").Sized(OptionHeight, OptionWidth);
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = Fill(card, Theme.Paper, Theme.ButtonRadius, blocksTaps: true);
        button.colors = Theme.ButtonColors;
        var widget = card.gameObject.AddComponent<PayoutWidget>();
        // Grey under a spinner until the picture arrives.
        var picture = Stretch(card, "Picture", 16, 16, 16, 0).Top(176);
        widget.image = Fill(picture, Theme.Track);
        widget.image.preserveAspect = true;
        widget.loadingSpinner = RingSpinner(picture, "Loading", 72).gameObject;
        widget.labelName = Label(Stretch(card, "Name", 24, 200, 24, 0).Top(40), "", Theme.CaptionSize, Theme.Muted,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        widget.labelCurrencyAmount = Label(Stretch(card, "Price", 24, 240, 24, 0).Top(56), "", 44, Theme.Ink,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        Label(Stretch(card, "Diamond", 24, 300, 24, 0).Top(48), Theme.DiamondGlyph, Theme.BodySize);
        widget.labelRequiredUnits = Label(Stretch(card, "Units", 70, 300, 24, 0).Top(48), "", Theme.BodySize, Theme.Diamond,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        card.gameObject.AddComponent<PBPayoutWidget>();
        LockedLook(card, widget);
        return widget;
    }

    /// <summary>
    /// Over a voucher the balance does not cover yet: the card muted, a lock on its picture's corner and what is missing in
    /// place of the diamonds. It takes no taps, so a tap still says why the voucher cannot be had.
    /// </summary>
    static void LockedLook(RectTransform card, PayoutWidget widget)
    {
        var look = Stretch(card, "Locked");
        Fill(look, new Color(Theme.Paper.r, Theme.Paper.g, Theme.Paper.b, 0.62f), Theme.ButtonRadius);
        // In the picture's corner, clear of the value printed on the voucher, which a lock in its middle covered
        // ("$25" read as "$2").
        var badge = Pinned(Stretch(look, "Over Picture", 16, 16, 16, 0).Top(176), "Lock", new Vector2(1, 0),
            new Vector2(80, 80), new Vector2(-12, 12));
        Fill(badge, Theme.Card, 48);
        Fill(Stretch(badge, "Icon", 18, 16, 18, 20), Color.white).sprite = ThemeIcons.Lock;
        var strip = Stretch(look, "More To Go", 0, 296, 0, 0);
        Fill(strip, Theme.Track, Theme.ButtonRadius);
        // Where the diamonds' row was, clear of the card's lower edge like the other rows.
        widget.labelMoreToGo = Label(Stretch(strip, "Text", 24, 4, 24, 24), "", Theme.CaptionSize, Theme.Ink,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        widget.lockedLook = look.gameObject;
        look.gameObject.SetActive(false);
    }
}
