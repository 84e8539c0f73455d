using Velmora.Corvana;
using static UiBuild;

/// <summary>
/// Builds the level-up dialog: "Level up!", the new piece's picture, name and description; for several pieces
/// at once a row of their pictures instead of the one picture.
/// </summary>
public static class LevelUpDialogBuilder
{
    const int RowPlaces = 4;
    const float RowHeight = 180;

    public static DialogBase Build(Transform canvas)
    {
        var parts = Dialog(canvas, "Level Up Dialog", "", "", "Great!", null, 860);
        var banner = Paragraph(parts.card, "Banner", LevelUpDialog.Banner, Theme.CardTitleSize + 4, Theme.Accent, TextAnchor.UpperCenter,
            FontStyle.Bold);
        banner.transform.SetAsFirstSibling();
        var picture = GameDialogs.PictureTile(parts.card, "Picture Tile", 420);
        picture.transform.parent!.SetSiblingIndex(2);
        var (row, more) = PictureRow(parts.card);
        var dialog = GameDialogs.Make(parts.root.gameObject, parts.primary);
        var levelUp = dialog.gameObject.AddComponent<LevelUpDialog>();
        levelUp.title = parts.title;
        levelUp.description = parts.message;
        levelUp.image = picture;
        levelUp.banner = banner;
        levelUp.rowPictures = row;
        levelUp.rowMore = more;
        return dialog;
    }

    /// <summary>A row of small picture tiles, hidden until several pieces arrive at once.</summary>
    static (Image[] pictures, Text more) PictureRow(RectTransform card)
    {
        var row = Box(card, "Picture Row").Sized(RowHeight);
        row.SetSiblingIndex(3);
        Row(row, Theme.Gap / 2);
        var pictures = new Image[RowPlaces];
        for (int i = 0; i < RowPlaces; i++)
        {
            var tile = Box(row, "Tile " + i);
            Fill(tile, Theme.PrimaryLight, Theme.CardRadius);
            pictures[i] = Fill(Stretch(tile, "Picture", 14, 14, 14, 14), Color.white);
            pictures[i].preserveAspect = true;
        }
        var more = Label(pictures[0].transform.parent!, "", Theme.ScreenTitleSize, Theme.Primary, TextAnchor.MiddleCenter, FontStyle.Bold);
        more.name = "More";
        row.gameObject.SetActive(false);
        return (pictures, more);
    }
}
