namespace Velmora.Corvana;

/// <summary>The templates the kit loads by name: its loading overlay and its UI event system.</summary>
public static class CorvanaResources
{
    public static void Register()
    {
        Resources.Register(Corvana.LoadingOverlayResource, BuildLoadingOverlay);
        Resources.Register(Corvana.EventSystemResource, BuildEventSystem);
    }

    static GameObject BuildLoadingOverlay() => new("Corvana Loading Overlay");

    static GameObject BuildEventSystem() => new("Corvana EventSystem");
}
