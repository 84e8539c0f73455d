namespace Velmora.Corvana;

/// <summary>The templates the kit loads by name: its loading overlay and its UI event system.</summary>
public static class CorvanaResources
{
    const int SpinnerDots = 8;
    const float SpinnerRadius = 70f, DotSize = 26f;
    // What shows through: enough to keep the player's place, too little to read.
    const float VeilOpacity = 0.85f;

    public static void Register()
    {
        Resources.Register(Corvana.LoadingOverlayResource, BuildLoadingOverlay);
        Resources.Register(Corvana.EventSystemResource, BuildEventSystem);
    }

    /// <summary>
    /// A veil of the app's paper over the whole screen that takes every click, with a spinner in the middle: start-up
    /// begins on paper, so the wait reads as the app's own instead of flashing dark. Its own canvas sorts above all
    /// others when the overlay is not inside another canvas.
    /// </summary>
    static GameObject BuildLoadingOverlay()
    {
        var overlay = new GameObject(Corvana.LoadingOverlayResource);
        overlay.AddComponent<RectTransform>().Stretch();
        overlay.AddComponent<Canvas>().sortingOrder = short.MaxValue;
        var dim = overlay.AddComponent<Image>();
        dim.color = new Color(Theme.Paper.r, Theme.Paper.g, Theme.Paper.b, VeilOpacity);
        dim.raycastTarget = true;
        overlay.AddComponent<LoadingOverlayWait>();

        var spinner = new GameObject("Spinner");
        spinner.transform.SetParent(overlay.transform, false);
        var ring = spinner.AddComponent<RectTransform>();
        ring.anchorMin = ring.anchorMax = new Vector2(0.5f, 0.5f);
        ring.sizeDelta = new Vector2(2 * SpinnerRadius + DotSize, 2 * SpinnerRadius + DotSize);
        var dots = new Image[SpinnerDots];
        for (int i = 0; i < SpinnerDots; i++)
        {
            var dot = new GameObject("Dot " + i);
            dot.transform.SetParent(spinner.transform, false);
            var place = dot.AddComponent<RectTransform>();
            place.anchorMin = place.anchorMax = new Vector2(0.5f, 0.5f);
            place.sizeDelta = new Vector2(DotSize, DotSize);
            float angle = MathF.Tau * i / SpinnerDots;
            place.anchoredPosition = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * SpinnerRadius;
            dots[i] = dot.AddComponent<Image>();
            dots[i].color = Theme.Primary;
            dots[i].cornerRadius = DotSize / 2;
            dots[i].raycastTarget = false;
        }
        spinner.AddComponent<LoadingSpinner>().dots = dots;
        return overlay;
    }

    static GameObject BuildEventSystem()
    {
        var go = new GameObject(Corvana.EventSystemResource);
        go.AddComponent<EventSystem>();
        return go;
    }
}
