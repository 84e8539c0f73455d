/*
 * Assembles the dialog's widgets and hands them to a LevelUpDialog, which fills in the empty title
 * and message later.
 */
using Velmora.Corvana;
using static UiBuild;

/// <summary>Builds the level-up dialog: "Level up!", the new piece's picture, name and description.</summary>
public static class LevelUpDialogBuilder
{
    public static DialogBase Build(Transform canvas)
    {
        // The autoplay script finds the dialog by this object name, so the two must change
        // together.
        var parts = Dialog(canvas, "Level Up Dialog", "", "", "Great!", null, 860);
        var banner = Paragraph(parts.card, "Banner", "LEVEL UP!", Theme.CardTitleSize + 4, Theme.Accent, TextAnchor.UpperCenter,
            FontStyle.Bold);
        banner.transform.SetAsFirstSibling();
        var picture = GameDialogs.PictureTile(parts.card, "Picture Tile", 420);
        // Moves the tile around the picture, not the picture itself; the index counts the banner
        // already placed first.
        picture.transform.parent!.SetSiblingIndex(2);
        var dialog = GameDialogs.Make(parts.root.gameObject, parts.primary);
        var levelUp = dialog.gameObject.AddComponent<LevelUpDialog>();
        levelUp.title = parts.title;
        levelUp.description = parts.message;
        levelUp.image = picture;
        return dialog;
    }
}
