/*
 * Builds the hidden claims screen and returns its dialog. Build hands the list's content, the
 * spinner, the status line and a row template to ClaimsScreen, which works with them once the
 * screen is shown. Row lays out that template and binds its labels to a ClaimRowWidget, leaving
 * their texts empty.
 */
using Velmora.Corvana;
using static UiBuild;

/// <summary>The claims list: a full screen with back, the player's claims newest first, its spinner and its empty state.</summary>
public static class ClaimsScreenBuilder
{
    public const string Name = "Claims Screen";
    const float RowHeight = 230, PillWidth = 300;

    public static DialogBase Build(Transform canvas)
    {
        var parts = FullScreen(canvas, Name, "Your claims");
        // Off before the components go on, so that ClaimsScreen does not wake without its
        // references.
        parts.root.gameObject.SetActive(false);
        var dialog = parts.root.gameObject.AddComponent<DialogBase>();
        var screen = parts.root.gameObject.AddComponent<ClaimsScreen>();
        parts.back.onClick.AddListener(screen.Close);
        var list = ScrollList(Stretch(parts.body, "Claims", Theme.Margin, Theme.Margin, Theme.Margin / 2, 0), "Claim List");
        screen.Content = list.content;
        screen.LoadingSpinner = Spinner(parts.body, "Loading Spinner").gameObject;
        screen.StatusText = Label(Stretch(parts.body, "Status", Theme.Margin * 2, Theme.Margin, Theme.Margin * 2, 0).Top(200),
            "", Theme.BodySize, Theme.Muted, TextAnchor.MiddleCenter);
        var templates = Box(parts.root, "Templates");
        // Only the parent is switched off: the row is hidden here but stays active itself, so a
        // copy under a live parent shows at once.
        templates.gameObject.SetActive(false);
        screen.RowTemplate = Row(templates).gameObject;
        return dialog;
    }

    static ClaimRowWidget Row(Transform templates)
    {
        var card = Box(templates, "Claim Row").Sized(RowHeight);
        Fill(card, Theme.Card, Theme.ButtonRadius);
        var row = card.gameObject.AddComponent<ClaimRowWidget>();
        // The right inset is the pill's width, its margin and a Gap, so a long name stops short of
        // the pill.
        row.game = LabelOn(Stretch(card, "Game", Theme.Margin, 20, PillWidth + Theme.Margin + Theme.Gap, 0).Top(56), "",
            Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        row.game.enableWordWrapping = false;
        var pill = Pinned(card, "State", new Vector2(1, 0), new Vector2(PillWidth, 56), new Vector2(-Theme.Margin, 20));
        row.statePill = Fill(pill, Theme.PrimaryLight, 28);
        row.state = LabelOn(Stretch(pill, "Caption", 12, 0, 12, 0), "", Theme.CaptionSize - 4, Theme.Primary, TextAnchor.MiddleCenter,
            FontStyle.Bold);
        row.state.enableWordWrapping = false;
        row.session = LabelOn(Stretch(card, "Session", Theme.Margin, 84, Theme.Margin, 0).Top(44), "", Theme.CaptionSize - 2,
            Theme.Muted);
        // Runs from 132 to 230 - 16 = 214, so a change to RowHeight changes the room for this
        // text.
        row.outcome = LabelOn(Stretch(card, "Outcome", Theme.Margin, 132, Theme.Margin, 16), "", Theme.CaptionSize - 2, Theme.Ink,
            TextAnchor.UpperLeft);
        return row;
    }
}
