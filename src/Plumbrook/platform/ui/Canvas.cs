using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>
/// The root of a screen-space user interface. Its rectangle covers the window; its units are scaled from
/// <see cref="referenceResolution"/> to the window, by default so that the whole reference size fits
/// (<see cref="expand"/>), otherwise blending between matching the width and matching the height by
/// <see cref="matchWidthOrHeight"/>. Canvases draw in order of <see cref="sortingOrder"/>, then in
/// hierarchy order; a canvas below another canvas is part of that one's drawing.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal static readonly List<Canvas> enabledCanvases = new();
    internal static int orderVersion;

    /// <summary>The screen size the layout is designed for; zero means one unit is one pixel.</summary>
    public Vector2 referenceResolution = new(1080, 1920);

    /// <summary>
    /// Scales so the reference size fits the window whatever its shape, the canvas growing along the longer side:
    /// a layout made for the reference never runs off the window, in portrait or landscape.
    /// </summary>
    public bool expand = true;

    /// <summary>Without <see cref="expand"/>: 0 scales by the width, 1 by the height, values between blend the two (logarithmically).</summary>
    public float matchWidthOrHeight = 0.5f;

    int sortingOrderValue;

    /// <summary>Position in hierarchy order among all canvases, refreshed when the hierarchy changes.</summary>
    internal int hierarchyIndex;

    public int sortingOrder
    {
        get => sortingOrderValue;
        set
        {
            if (sortingOrderValue == value) return;
            sortingOrderValue = value;
            orderVersion++;
        }
    }

    public RectTransform rectTransform => UiObjects.EnsureRectTransform(this);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || Screen.width <= 0 || Screen.height <= 0)
                return 1f;
            if (expand) return MathF.Min(Screen.width / referenceResolution.X, Screen.height / referenceResolution.Y);
            float logWidth = MathF.Log2(Screen.width / referenceResolution.X);
            float logHeight = MathF.Log2(Screen.height / referenceResolution.Y);
            return MathF.Pow(2, logWidth + (logHeight - logWidth) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
        }
    }

    /// <summary>The drawing area in pixels: the whole window.</summary>
    public Rect pixelRect => new(0, 0, Screen.width, Screen.height);

    /// <summary>True when no canvas lies above this one in the hierarchy.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } above && above.enabled) return false;
            return true;
        }
    }

    internal UIFrame rootFrame
    {
        get
        {
            float s = scaleFactor;
            return new UIFrame(Vector2.Zero, new Vector2(Screen.width / s, Screen.height / s), new Vector2(s, s));
        }
    }

    protected internal override void Awake() => UiObjects.EnsureRectTransform(this);

    protected internal override void OnEnable()
    {
        enabledCanvases.Add(this);
        orderVersion++;
        RectTransform.NoteLayoutChanged();
    }

    protected internal override void OnDisable()
    {
        enabledCanvases.Remove(this);
        orderVersion++;
        RectTransform.NoteLayoutChanged();
    }

    /// <summary>Lays out what changed this frame, so rectangles are right for the next frame's input.</summary>
    protected internal override void LateUpdate() => UiUpdate.Run();
}
