using Velmora.Corvana;

/// <summary>Turns a built dialog into a <see cref="DialogBase"/> the way the game's dialogs all work.</summary>
internal static class GameDialogs
{
    /// <summary>
    /// Hides the root first, so the dialog's behaviours wake on first showing with their buttons already set;
    /// the back key closes the dialog.
    /// </summary>
    public static DialogBase Make(GameObject root, Button? primary, Button? secondary = null)
    {
        root.SetActive(false);
        var dialog = root.AddComponent<DialogBase>();
        dialog.PrimaryButton = primary;
        dialog.SecondaryButton = secondary;
        dialog.OnNavigateBack += () => dialog.Close();
        return dialog;
    }

    /// <summary>The button closes the dialog, with its close listeners.</summary>
    public static void ClosesWith(this DialogBase dialog, Button? button) =>
        button?.onClick.AddListener(() => dialog.Close());

    /// <summary>A rounded tile in the light theme colour holding a picture that keeps its proportions.</summary>
    public static Image PictureTile(Transform column, string name, float height)
    {
        var tile = UiBuild.Box(column, name).Sized(height);
        UiBuild.Fill(tile, Theme.PrimaryLight, Theme.CardRadius);
        var picture = UiBuild.Fill(UiBuild.Stretch(tile, "Picture", 24, 24, 24, 24), Color.white);
        picture.preserveAspect = true;
        return picture;
    }
}
