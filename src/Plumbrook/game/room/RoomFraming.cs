/// <summary>
/// Keeps the whole room in view whatever the window's shape, in the part the game screen leaves free: between
/// its top and bottom bars in a portrait window, between its corners' pills and beside its rail of buttons in a
/// landscape one.
/// </summary>
public class RoomFraming : Behaviour
{
    /// <summary>The room's extent across and up the view, in world units, and the height of its middle.</summary>
    public float halfWidth = 4.55f, halfHeight = 3.9f, middle = 1.15f;

    /// <summary>Shares of the screen height that the game screen's bars cover at the top and the bottom.</summary>
    public float coveredTop = 0.165f, coveredBottom = 0.125f;

    /// <summary>The same in a landscape window, where only the pills at the corners reach over the room's top.</summary>
    public float landscapeCoveredTop = (Theme.Margin + GameScreenBuilder.TopBarItemHeight) / Theme.ReferenceResolution.Y,
        landscapeCoveredBottom = Theme.Margin / Theme.ReferenceResolution.Y;

    Camera? view;
    float framedAspect;

    protected internal override void Awake() => view = GetComponent<Camera>();

    protected internal override void Update()
    {
        if (view == null || view.aspect == framedAspect) return;
        framedAspect = view.aspect;
        bool wide = framedAspect > 1;
        float top = wide ? landscapeCoveredTop : coveredTop, bottom = wide ? landscapeCoveredBottom : coveredBottom;
        float free = 1 - top - bottom;
        // In landscape the canvas is the reference height, so the rail covers this share of the width on each
        // side (the room stays centred).
        float freeAcross = wide
            ? 1 - 2 * GameScreenBuilder.LandscapeRailReach / (Theme.ReferenceResolution.Y * framedAspect)
            : 1;
        view.orthographicSize = MathF.Max(halfHeight / free, halfWidth / (framedAspect * freeAcross));
        // Shift the view so the room's middle sits in the middle of the free band.
        float bandMiddle = bottom + free / 2;
        float centreUp = middle + (0.5f - bandMiddle) * 2 * view.orthographicSize;
        var up = Vector3.Normalize(new Vector3(-1, 2, -1));
        transform.position = up * centreUp - RoomView.ViewDirection * 20f;
        transform.rotation = Orientation.LookRotation(RoomView.ViewDirection);
    }
}
