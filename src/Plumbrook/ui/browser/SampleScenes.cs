using Plumbrook;

/// <summary>
/// The screens the browser knows, one line each. Each sample's builder and data live beside the screen it shows.
/// </summary>
internal static class SampleScenes
{
    public static void Register()
    {
        ScreenBrowser.Add("gallery", "Every control of the UI toolkit", GalleryScene.Build);
        ScreenBrowser.Add("theme", "The palette, type sizes, buttons, a screen header and a dialog", ThemeSample.Build);
        ScreenBrowser.Add("game", "The game screen over the room: diamonds, next piece, the ways to earn and cash out", GameScreenSample.Build);
        ScreenBrowser.Add("review", "The dialog that leads a player who can cash out to the store review", ReviewDialogSample.Build);
    }
}
