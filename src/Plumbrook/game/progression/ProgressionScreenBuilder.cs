/*
 * Assembles the piece list's screen and wires it to ProgressionDialogV3, which copies the row
 * templates made here into the list when it is enabled. Row connects each template's graphics to a
 * ProgressionEntry, whose piece stays null until a copy is given one. Build returns the dialog,
 * and the caller shows it.
 */
using Velmora.Corvana;
using static UiBuild;

/// <summary>
/// Builds the full screen listing every piece as a step of a path: a marker on a line that fills as pieces are
/// unlocked, the piece's picture, name and description.
/// </summary>
public static class ProgressionScreenBuilder
{
    const float RowHeight = 200, PathX = 70, MarkerSize = 56;

    public static DialogBase Build(Transform canvas)
    {
        var screen = FullScreen(canvas, "Progression Screen", "Your room");
        // Without spacing, the line segments of neighbouring rows meet and read as one path.
        var list = ScrollList(screen.body, "Pieces", spacing: 0);
        list.content!.gameObject.GetComponent<VerticalLayoutGroup>()!.padding =
            new RectOffset((int)Theme.Margin, (int)Theme.Margin, (int)Theme.Margin, (int)Theme.Margin);
        // Templates stay outside the list's content, because ProgressionDialogV3 fills it only
        // while it has no children.
        var templates = Box(screen.root, "Templates");
        templates.gameObject.SetActive(false);

        // The dialog must be on the object first: ProgressionDialogV3.Awake looks it up there to
        // wire the button.
        var dialog = GameDialogs.Make(screen.root.gameObject, screen.back);
        var progression = dialog.gameObject.AddComponent<ProgressionDialogV3>();
        progression.content = list.content;
        progression.firstPrototype = Row(templates, "First Row", lineAbove: false, lineBelow: true);
        progression.midPrototype = Row(templates, "Row", lineAbove: true, lineBelow: true);
        progression.lastPrototype = Row(templates, "Last Row", lineAbove: true, lineBelow: false);
        return dialog;
    }

    static GameObject Row(Transform templates, string name, bool lineAbove, bool lineBelow)
    {
        var row = Box(templates, name).Sized(RowHeight);
        var entry = row.gameObject.AddComponent<ProgressionEntry>();
        // A missing half is cut at the marker's centre: the first row has top 100 and bottom 0.
        float top = lineAbove ? 0 : RowHeight / 2, bottom = lineBelow ? 0 : RowHeight / 2;
        // Moving the right anchor to the left edge turns sizeDelta.X into a plain width of 12,
        // centred on PathX (64 to 76); keeping Y preserves the insets.
        var path = Stretch(row, "Path", PathX - 6, top, 0, bottom);
        path.anchorMax = new Vector2(0, 1);
        path.sizeDelta = new Vector2(12, path.sizeDelta.Y);
        Fill(path, Theme.Track, 6);
        entry.fill = Panel(path, "Fill", Theme.Primary, 6);
        entry.fill.type = ImageType.Filled;
        entry.fill.fillMethod = FillMethod.Vertical;
        entry.fill.fillOrigin = 1;
        entry.circle = Fill(Pinned(row, "Marker", new Vector2(0, 0.5f), new Vector2(MarkerSize, MarkerSize),
            new Vector2(PathX - MarkerSize / 2, 0)), Theme.Track, MarkerSize / 2);
        Label(entry.circle.transform, "✓", 30, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);

        var card = Stretch(row, "Card", PathX + 60, 12, 0, 12);
        Fill(card, Theme.Card, Theme.CardRadius);
        // The tile leaves 12 around it in the card's height of 176, and the texts start at 12 +
        // 152 + 24 = 188.
        var tile = Pinned(card, "Picture Tile", new Vector2(0, 0.5f), new Vector2(152, 152), new Vector2(12, 0));
        Fill(tile, Theme.PrimaryLight, 20);
        entry.image = Fill(Stretch(tile, "Picture", 8, 8, 8, 8), Color.white);
        entry.image.preserveAspect = true;
        entry.title = Label(Stretch(card, "Title", 188, 20, 24, 0).Top(50), "", Theme.BodySize, Theme.Ink,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        entry.description = Label(Stretch(card, "Description", 188, 72, 24, 16), "", Theme.CaptionSize - 2, Theme.Muted,
            TextAnchor.UpperLeft);
        return row.gameObject;
    }
}
