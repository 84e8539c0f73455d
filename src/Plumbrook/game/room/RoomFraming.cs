/// <summary>
/// Keeps the whole room in view whatever the window's shape, in the band the game screen leaves free between
/// its top and bottom bars.
/// </summary>
public class RoomFraming : Behaviour
{
    /// <summary>The room's extent across and up the view, in world units, and the height of its middle.</summary>
    public float halfWidth = 4.55f, halfHeight = 3.9f, middle = 1.15f;

    /// <summary>Shares of the screen height that the game screen's bars cover at the top and the bottom.</summary>
    public float coveredTop = 0.165f, coveredBottom = 0.125f;

    Camera? view;
    float framedAspect;

    protected internal override void Awake() => view = GetComponent<Camera>();

    protected internal override void Update()
    {
        if (view == null || view.aspect == framedAspect) return;
        framedAspect = view.aspect;
        float free = 1 - coveredTop - coveredBottom;
        view.orthographicSize = MathF.Max(halfHeight / free, halfWidth / framedAspect);
        // Shift the view so the room's middle sits in the middle of the free band.
        float bandMiddle = coveredBottom + free / 2;
        float centreUp = middle + (0.5f - bandMiddle) * 2 * view.orthographicSize;
        var up = Vector3.Normalize(new Vector3(-1, 2, -1));
        transform.position = up * centreUp - RoomView.ViewDirection * 20f;
        transform.rotation = Orientation.LookRotation(RoomView.ViewDirection);
    }
}
