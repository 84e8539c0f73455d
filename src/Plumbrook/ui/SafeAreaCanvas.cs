/// <summary>
/// Keeps a screen's "SafeArea" child inside the display's safe area, and watches the display for changes of
/// orientation, resolution and safe area. Only the first instance that woke does the watching.
/// </summary>
public class SafeAreaCanvas : Behaviour
{
    public static List<SafeAreaCanvas> helpers = new();

    /// <summary>Raised when the orientation or the resolution changed.</summary>
    public static event Action? OnResolutionOrOrientationChanged;

    static bool screenChangeVarsInitialized;
    static ScreenOrientation lastOrientation;
    static Vector2 lastResolution;
    static Rect lastSafeArea;

    public Canvas? canvas;
    public RectTransform? rectTransform;
    public RectTransform? safeAreaTransform;

    protected internal override void Awake()
    {
        if (!helpers.Contains(this)) helpers.Add(this);
        canvas = GetComponent<Canvas>();
        rectTransform = GetComponent<RectTransform>();
        safeAreaTransform = transform.Find("SafeArea") as RectTransform;
        if (!screenChangeVarsInitialized)
        {
            lastOrientation = Screen.orientation;
            lastResolution = new Vector2(Screen.width, Screen.height);
            lastSafeArea = Screen.safeArea;
            screenChangeVarsInitialized = true;
        }
        ApplySafeArea();
    }

    /// <summary>Anchors the "SafeArea" child to the safe part of the canvas's drawing area.</summary>
    void ApplySafeArea()
    {
        if (safeAreaTransform == null || canvas == null) return;
        var safeArea = Screen.safeArea;
        var pixels = canvas.pixelRect;
        if (pixels.width <= 0 || pixels.height <= 0) return;
        safeAreaTransform.anchorMin = new Vector2(safeArea.x / pixels.width, safeArea.y / pixels.height);
        safeAreaTransform.anchorMax = new Vector2((safeArea.x + safeArea.width) / pixels.width,
            (safeArea.y + safeArea.height) / pixels.height);
    }

    protected internal override void Update()
    {
        if (helpers.Count == 0 || helpers[0] != this) return;
        // The app stands in for the phone, so the orientation is watched as on a mobile platform.
        if (Screen.orientation != lastOrientation)
        {
            lastOrientation = Screen.orientation;
            lastResolution = new Vector2(Screen.width, Screen.height);
            OnResolutionOrOrientationChanged?.Invoke();
        }
        if (Screen.safeArea != lastSafeArea)
        {
            lastSafeArea = Screen.safeArea;
            foreach (var helper in helpers) helper.ApplySafeArea();
        }
        if (Screen.width != lastResolution.X || Screen.height != lastResolution.Y)
        {
            lastResolution = new Vector2(Screen.width, Screen.height);
            OnResolutionOrOrientationChanged?.Invoke();
        }
    }

    protected internal override void OnDestroy() => helpers.Remove(this);

    /// <summary>For tests, which start each engine afresh: forgets instances and remembered display values.</summary>
    internal static void ResetStatics()
    {
        helpers.Clear();
        OnResolutionOrOrientationChanged = null;
        screenChangeVarsInitialized = false;
    }
}
