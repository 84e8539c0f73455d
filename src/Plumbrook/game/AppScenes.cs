namespace Plumbrook;

/// <summary>Registers the app's scenes and templates, and names the scene a run starts with.</summary>
public static class AppScenes
{
    public const string Main = "Main";

    public static string Register(AppOptions options)
    {
        SceneManager.RegisterScene(Main, MainScene.Build);
        SceneManager.RegisterScene(GalleryScene.Name, GalleryScene.Build);
        return options.gallery ? GalleryScene.Name : Main;
    }
}
