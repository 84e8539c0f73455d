/*
 * Builds the hidden claim sheet from the common two-button dialog and returns its DialogBase.
 * Build restyles the message, slots a session list and a status line in above the buttons, and
 * hands the parts to MissingCoinsSheet. The rows come from a template registered under
 * RowTemplate, which BuildRow makes and binds to a ClaimSessionWidget.
 */
using Velmora.Corvana;
using static UiBuild;

/// <summary>
/// The claim sheet: its title, what a claim can and cannot cover, the game's sessions to pick from in a list of a
/// fixed height, a line for what is going on, then Send claim over Not now.
/// </summary>
public static class MissingCoinsSheetBuilder
{
    public const string Name = "Missing Coins Sheet", RowTemplate = "Claim Session Row";
    /// <summary>
    /// Three rows and the two half Gaps between them: 3 * 160 = 480, plus one Gap in all.
    /// </summary>
    public const float RowHeight = 160, ListHeight = 3 * RowHeight + 2 * Theme.Gap / 2;
    const float CheckSize = 60, StateWidth = 270;

    public static DialogBase Build(Transform canvas)
    {
        // Has to come before the Load further down, which looks the template up by this name.
        Resources.Register(RowTemplate, BuildRow);
        var parts = Dialog(canvas, Name, ClaimTexts.Action, ClaimTexts.Rules, MissingCoinsSheet.Send, "Not now");
        parts.root.gameObject.SetActive(false);
        parts.message.fontSize = Theme.CaptionSize;
        parts.message.color = Theme.Muted;
        parts.message.alignment = TextAnchor.UpperLeft;
        var dialog = parts.root.gameObject.AddComponent<DialogBase>();
        // Pressing Send goes through this reference, as the claim samples do when they invoke
        // PrimaryButton's onClick.
        dialog.PrimaryButton = parts.primary;
        dialog.SecondaryButton = parts.secondary;
        var sheet = parts.root.gameObject.AddComponent<MissingCoinsSheet>();
        sheet.title = parts.title;
        sheet.primaryCaption = parts.primary!.Caption();

        var sessions = Box(parts.card, "Sessions").Sized(ListHeight);
        // A new box lands after the buttons; index 2 moves it up to follow the title and the
        // message. The status line then takes 3, so this order of calls matters.
        sessions.SetSiblingIndex(2);
        Fill(sessions, Theme.Paper, Theme.ButtonRadius);
        var list = ScrollList(Stretch(sessions, "Session List", 12, 12, 4, 12), "Session Rows");
        sheet.Content = list.content;
        sheet.loadingSpinner = Spinner(sessions, "Loading Spinner", 96).gameObject;
        sheet.RowTemplate = Resources.Load(RowTemplate);

        var status = Box(parts.card, "Status").Sized(80);
        status.SetSiblingIndex(3);
        sheet.status = Label(status, "", Theme.CaptionSize, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        return dialog;
    }

    /// <summary>A white row that is one button: the check box, when, the figures under it, and the state at the right.</summary>
    static GameObject BuildRow()
    {
        var row = (RectTransform)new GameObject("Claim Session", typeof(RectTransform)).transform;
        row.Sized(RowHeight);
        var button = row.gameObject.AddComponent<Button>();
        // The fill covers the whole row and catches taps, so a tap anywhere on it reaches the
        // button.
        button.targetGraphic = Fill(row, Theme.Card, Theme.ButtonRadius, blocksTaps: true);
        button.colors = Theme.ButtonColors;
        var widget = row.gameObject.AddComponent<ClaimSessionWidget>();
        widget.button = button;

        var box = Pinned(row, "Check", new Vector2(0, 0.5f), new Vector2(CheckSize, CheckSize), new Vector2(Theme.Gap, 0));
        Fill(box, Theme.Track, 14);
        // Inset by 4 on each side, so a rim of the Track colour stays visible as the box's
        // outline.
        widget.check = Fill(Stretch(box, "Fill", 4, 4, 4, 4), Theme.Card, 11);
        widget.checkMark = LabelOn(Stretch(box, "Mark"), "✓", 40, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);

        float left = Theme.Gap + CheckSize + Theme.Gap;
        // Ends where the state begins, StateWidth + Gap from the right edge, and does not wrap, so
        // both stay on one line.
        widget.when = LabelOn(Stretch(row, "When", left, 16, StateWidth + Theme.Gap, 0).Top(48), "", Theme.BodySize - 2, Theme.Ink,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        widget.when.enableWordWrapping = false;
        widget.state = LabelOn(Pinned(row, "State", new Vector2(1, 0), new Vector2(StateWidth, 48), new Vector2(-Theme.Gap, 16)), "",
            Theme.CaptionSize - 2, Theme.Accent, TextAnchor.MiddleRight, FontStyle.Bold);
        widget.figures = LabelOn(Stretch(row, "Figures", left, 68, Theme.Gap, 12), "", Theme.CaptionSize - 2, Theme.Muted,
            TextAnchor.UpperLeft);
        return row.gameObject;
    }
}
