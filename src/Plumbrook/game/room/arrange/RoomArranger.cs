using Velmora.Corvana;

/// <summary>
/// Lets the player arrange the room: a press on a placed piece picks it up, dragging moves it over its surface
/// with a see-through ghost around it showing where it lands, teal where it fits and coral where it does not,
/// and letting go puts it down there, or back where it was when it does not fit. The last piece touched can be
/// turned by a quarter. New unlocks go to a free spot whether or not the player is arranging.
/// </summary>
public class RoomArranger : Behaviour
{
    public static readonly Color FitsColor = new(0.12f, 0.48f, 0.43f, 0.45f), BlockedColor = new(0.89f, 0.34f, 0.18f, 0.5f);
    const float GhostMargin = 0.06f;

    public RoomLayout? layout;
    public Camera? view;
    /// <summary>A see-through box that shows where the held piece would land.</summary>
    public MeshRenderer? ghost;

    public bool isArranging { get; private set; }

    /// <summary>The piece in the player's hand, while a press lasts.</summary>
    public ArrangedPiece? held { get; private set; }

    /// <summary>The last piece picked up; the one a turn applies to.</summary>
    public ArrangedPiece? selected { get; private set; }

    /// <summary>Whether the held piece would fit where it is shown now.</summary>
    public bool heldFits { get; private set; }

    /// <summary>Called with false when a piece could not go where the player wanted (for the error sound and hint).</summary>
    public event Action<bool>? OnPutDown;

    Placement heldFrom, candidate;
    Vector3 grabOffset;

    protected internal override void Awake()
    {
        layout?.Load();
        if (ghost != null) ghost.gameObject.SetActive(false);
    }

    protected internal override void OnEnable() => PB_Events.OnUnlockableUnlocked += PlaceNewUnlock;

    protected internal override void OnDisable()
    {
        PB_Events.OnUnlockableUnlocked -= PlaceNewUnlock;
        End();
    }

    void PlaceNewUnlock(Unlockable unlockable)
    {
        if (layout?.PieceOf(unlockable) is { } piece) layout.PlaceNewUnlock(piece);
    }

    public void Begin() => isArranging = true;

    /// <summary>Leaves arranging; a piece still in hand goes back where it was.</summary>
    public void End()
    {
        if (held != null) Release(putDown: false);
        isArranging = false;
        selected = null;
    }

    /// <summary>Picks up the nearest placed piece under the screen point (pixels, origin top left); false when there is none.</summary>
    public bool PickUp(Vector2 screenPoint)
    {
        if (!isArranging || layout == null || view == null || held != null) return false;
        var ray = RayAt(screenPoint);
        ArrangedPiece? nearest = null;
        float nearestDistance = float.MaxValue;
        foreach (var piece in layout.pieces)
            if (piece.isPlaced && ray.Hits(piece.BoxAt(piece.placement), out float distance) && distance < nearestDistance)
                (nearest, nearestDistance) = (piece, distance);
        if (nearest == null || !PointOn(ray, nearest.placement.surface, out var point)) return false;
        held = selected = nearest;
        heldFrom = candidate = nearest.placement;
        heldFits = true;
        grabOffset = nearest.placement.position - point;
        // Lifted, the piece no longer blocks the character until it is put down.
        SetCarved(nearest, false);
        ShowGhost(nearest.BoxAt(candidate));
        return true;
    }

    /// <summary>Moves the held piece under the screen point, snapped to the grid, and shows whether it fits there.</summary>
    public void Drag(Vector2 screenPoint)
    {
        if (held == null || layout == null) return;
        var ray = RayAt(screenPoint);
        if (!SurfaceUnder(ray, held, out var surface, out var point)) return;
        // Carried across to the other wall, the grab keeps its height and its distance along the wall.
        var offset = surface == heldFrom.surface ? grabOffset : new Vector3(grabOffset.Z, grabOffset.Y, grabOffset.X);
        var wanted = new Placement(surface, Flatten(surface, point + offset), candidate.turns);
        var snapped = layout.Snap(held, wanted, out var box);
        // Between grid lines the piece stays where it is: nothing to check or move again.
        if (snapped == candidate) return;
        candidate = snapped;
        heldFits = layout.Fits(held, candidate, SurfaceArea.Of(box, candidate.surface));
        held.Show(candidate, box);
        ShowGhost(box);
    }

    /// <summary>Puts the held piece down where it is shown when it fits there, otherwise back where it was.</summary>
    public void PutDown()
    {
        if (held != null) Release(putDown: true);
    }

    /// <summary>Turns the selected floor piece a quarter about its middle when it fits turned; false when it does not.</summary>
    public bool TurnSelected()
    {
        if (selected == null || layout == null || selected.onWall || held != null) return false;
        var piece = selected;
        var middle = piece.BoxAt(piece.placement).center;
        var turned = piece.placement with { turns = (piece.placement.turns + 1) % 4 };
        var shift = middle - piece.BoxAt(turned).center;
        turned = layout.Snap(piece, turned with { position = turned.position + new Vector3(shift.X, 0, shift.Z) });
        bool fits = layout.Fits(piece, turned);
        if (fits) layout.Place(piece, turned);
        OnPutDown?.Invoke(fits);
        return fits;
    }

    /// <summary>Every piece back where the catalogue puts it.</summary>
    public void ResetLayout()
    {
        if (held != null) Release(putDown: false);
        layout?.Reset();
        selected = null;
    }

    void Release(bool putDown)
    {
        var piece = held!;
        bool fits = putDown && heldFits;
        if (fits) layout!.Place(piece, candidate);
        else piece.Show(heldFrom);
        SetCarved(piece, true);
        held = null;
        if (ghost != null) ghost.gameObject.SetActive(false);
        if (putDown) OnPutDown?.Invoke(fits);
    }

    static void SetCarved(ArrangedPiece piece, bool carved)
    {
        var obstacle = piece.furniture.GetComponent<NavMeshObstacle>();
        if (obstacle != null) obstacle.enabled = carved;
    }

    Ray RayAt(Vector2 screenPoint) => view!.ScreenPointToRay(new Vector2(screenPoint.X, view.pixelHeight - screenPoint.Y));

    /// <summary>
    /// The surface the held piece would go on under the ray: the floor, or the wall the ray meets first inside the
    /// room; past both walls' ends, the wall it hangs on, where snapping keeps it inside.
    /// </summary>
    bool SurfaceUnder(Ray ray, ArrangedPiece piece, out RoomSurface surface, out Vector3 point)
    {
        surface = piece.placement.surface;
        if (!piece.onWall) return PointOn(ray, RoomSurface.Floor, out point);
        bool left = PointOn(ray, RoomSurface.LeftWall, out var onLeft) && MathF.Abs(onLeft.Z) <= RoomBuilder.HalfSize;
        bool right = PointOn(ray, RoomSurface.RightWall, out var onRight) && MathF.Abs(onRight.X) <= RoomBuilder.HalfSize;
        if (left && (!right || Vector3.Distance(ray.origin, onLeft) < Vector3.Distance(ray.origin, onRight)))
            (surface, point) = (RoomSurface.LeftWall, onLeft);
        else if (right) (surface, point) = (RoomSurface.RightWall, onRight);
        else return PointOn(ray, surface, out point);
        return true;
    }

    static bool PointOn(Ray ray, RoomSurface surface, out Vector3 point) => surface switch
    {
        RoomSurface.Floor => ray.HitsPlane(1, 0, out point),
        RoomSurface.LeftWall => ray.HitsPlane(0, -RoomBuilder.HalfSize, out point),
        _ => ray.HitsPlane(2, -RoomBuilder.HalfSize, out point),
    };

    static Vector3 Flatten(RoomSurface surface, Vector3 p) => surface switch
    {
        RoomSurface.Floor => p with { Y = 0 },
        RoomSurface.LeftWall => p with { X = -RoomBuilder.HalfSize },
        _ => p with { Z = -RoomBuilder.HalfSize },
    };

    void ShowGhost(Bounds box)
    {
        if (ghost == null || held == null) return;
        // A little larger than the piece, so it shows around it and over whatever it would overlap.
        ghost.transform.localPosition = box.center;
        ghost.transform.localScale = box.size + new Vector3(GhostMargin);
        ghost.sharedMaterial!.color = heldFits ? FitsColor : BlockedColor;
        ghost.gameObject.SetActive(true);
    }
}
