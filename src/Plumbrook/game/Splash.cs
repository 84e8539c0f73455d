using Velmora.Corvana;

namespace Plumbrook;

/// <summary>
/// The first frame, drawn the moment the window opens: the app's paper under the kit's loading overlay, the look
/// every start-up shows until the kit has started. The main scene is built behind it and replaces it.
/// </summary>
public static class Splash
{
    public const string SceneName = "Splash";

    /// <summary>
    /// Builds the scene, which the window's first frame then draws. Start-up builds it on a worker while the window
    /// opens, before the main thread uses the engine.
    /// </summary>
    public static void Create()
    {
        CorvanaResources.Register();
        SceneManager.CreateScene(SceneName, Build);
    }

    static void Build()
    {
        var root = new GameObject(SceneName, typeof(RectTransform));
        root.AddComponent<Canvas>().referenceResolution = Theme.ReferenceResolution;
        UiBuild.Panel(root.transform, "Background", Theme.Paper);
        var overlay = Resources.Load(Corvana.LoadingOverlayResource);
        if (overlay != null) EngineObject.Instantiate(overlay, root.transform);
    }
}
