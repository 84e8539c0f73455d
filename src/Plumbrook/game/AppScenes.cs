namespace Plumbrook;

/// <summary>Registers the app's scenes and templates, and names the scene a run starts with.</summary>
public static class AppScenes
{
    public const string Main = "Main";

    /// <summary>Throws <see cref="FormatException"/> when <c>--scene</c> names no known screen.</summary>
    public static string Register(AppOptions options)
    {
        SceneManager.RegisterScene(Main, MainScene.Build);
        SceneManager.RegisterScene(GalleryScene.Name, GalleryScene.Build);
        ScreenBrowser.RegisterAll();
        if (options.scene != null) return ScreenBrowser.Resolve(options.scene);
        return options.gallery ? GalleryScene.Name : Main;
    }
}
