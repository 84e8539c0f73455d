/*
 * Builds the payout history screen, hidden, and returns the DialogBase that PayoutScreen later
 * shows. Build puts that dialog and PayoutHistoryScreen on one root and hands the latter its list
 * content, spinner, status label and row template. Row makes the template, which
 * PayoutHistoryScreen copies for each entry and fills through PayoutHistoryRow.Show.
 */
using Velmora.Corvana;
using static UiBuild;

/// <summary>The history screen: a full screen with back, the list of earlier payouts, its spinner and its empty state.</summary>
public static class PayoutHistoryBuilder
{
    public static DialogBase Build(Transform canvas)
    {
        var parts = FullScreen(canvas, "Payout History", "Your payouts");
        // Goes inactive before the components are added, so OnEnable, which requests the payouts,
        // waits until the screen is opened with its fields set.
        parts.root.gameObject.SetActive(false);
        var dialog = parts.root.gameObject.AddComponent<DialogBase>();
        var history = parts.root.gameObject.AddComponent<PayoutHistoryScreen>();
        parts.back.onClick.AddListener(history.Close);
        var list = ScrollList(Stretch(parts.body, "Payouts", Theme.Margin, Theme.Margin, Theme.Margin / 2, 0), "Payout List");
        history.Content = list.content;
        history.LoadingSpinner = Spinner(parts.body, "Loading Spinner").gameObject;
        history.StatusText = Label(Stretch(parts.body, "Status", Theme.Margin * 2, Theme.Margin, Theme.Margin * 2, 0).Top(200),
            "", Theme.BodySize, Theme.Muted, TextAnchor.MiddleCenter);
        history.StatusText.enableWordWrapping = true;
        // Kept outside the list content, whose children are destroyed on every opening. The
        // inactive holder hides the template, while the template's own active flag lets copies
        // show under Content.
        var templates = Box(parts.root, "Templates");
        templates.gameObject.SetActive(false);
        history.RowTemplate = Row(templates).gameObject;
        return dialog;
    }

    static PayoutHistoryRow Row(Transform templates)
    {
        var card = Box(templates, "Payout Row").Sized(Theme.RowHeight + 44);
        Fill(card, Theme.Card, Theme.ButtonRadius);
        var row = card.gameObject.AddComponent<PayoutHistoryRow>();
        // Copies made by Instantiate point at their own labels, so filling one row leaves the
        // template alone.
        row.labelName = Label(Stretch(card, "Name", Theme.Margin, 20, 300, 0).Top(56), "", Theme.BodySize, Theme.Ink,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        row.labelDetails = Label(Stretch(card, "Details", Theme.Margin, 84, Theme.Margin, 0).Top(48), "", Theme.CaptionSize - 2,
            Theme.Muted);
        row.labelPrice = Label(Stretch(card, "Price", 0, 20, 224, 0).Top(56), "", Theme.BodySize, Theme.Ink,
            TextAnchor.MiddleRight, FontStyle.Bold);
        var pill = Pinned(card, "State", new Vector2(1, 0), new Vector2(164, 52), new Vector2(-Theme.Margin, 22));
        Fill(pill, Theme.PrimaryLight, 26);
        row.labelState = Label(pill, "", Theme.CaptionSize - 4, Theme.Primary, TextAnchor.MiddleCenter, FontStyle.Bold);
        return row;
    }
}
