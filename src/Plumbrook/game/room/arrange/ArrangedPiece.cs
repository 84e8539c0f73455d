/// <summary>
/// One piece of furniture as the player arranges it: its box in its own space, whether the character has to
/// walk around it, and where the catalogue puts it. Placing it moves and turns its object.
/// </summary>
public sealed class ArrangedPiece
{
    public readonly Unlockable unlockable;
    public readonly GameObject furniture;

    /// <summary>Solid pieces block each other and the character; a rug lies under them.</summary>
    public readonly bool solid;

    public readonly RoomSurface builtOn;

    /// <summary>Where the catalogue puts it.</summary>
    public readonly Placement home;

    readonly Bounds local;
    readonly float builtYaw;

    public Placement placement { get; private set; }

    /// <summary>The area it covers where it is now, kept so the rules need not work it out again for every other piece.</summary>
    public SurfaceArea area { get; private set; }

    public ArrangedPiece(Unlockable pUnlockable)
    {
        unlockable = pUnlockable;
        furniture = pUnlockable.furniture ?? throw new ArgumentException($"{pUnlockable.name} has no furniture to arrange");
        var t = furniture.transform;
        solid = furniture.GetComponent<NavMeshObstacle>() != null;
        // The catalogue hangs only wall pieces above the floor, with their backs against the wall.
        builtOn = t.localPosition.Y <= 0 ? RoomSurface.Floor
            : MathF.Abs(t.localPosition.X + RoomBuilder.HalfSize) < 1e-3f ? RoomSurface.LeftWall : RoomSurface.RightWall;
        builtYaw = Orientation.YawOf(t.localRotation);
        local = Footprint.Local(furniture);
        home = placement = new Placement(builtOn, t.localPosition, 0);
        area = AreaAt(home);
    }

    public bool onWall => builtOn != RoomSurface.Floor;

    /// <summary>The piece is in the room: its object is on, as it is from its unlock on.</summary>
    public bool isPlaced => furniture.activeSelf;

    /// <summary>The piece's box in the room at a placement.</summary>
    public Bounds BoxAt(Placement p) =>
        local.Transformed(Matrix4x4.CreateFromQuaternion(RotationAt(p)) * Matrix4x4.CreateTranslation(p.position));

    public SurfaceArea AreaAt(Placement p) => SurfaceArea.Of(BoxAt(p), p.surface);

    Quaternion RotationAt(Placement p) => Orientation.Yaw(builtYaw + (onWall ? WallYaw(p.surface) - WallYaw(builtOn) : 90f * p.turns));

    // A wall piece faces into the room: +X on the left wall, +Z on the right one.
    static float WallYaw(RoomSurface wall) => wall == RoomSurface.RightWall ? -90f : 0f;

    /// <summary>Moves the object there; nothing is checked or stored.</summary>
    public void Show(Placement p) => Show(p, BoxAt(p));

    /// <summary>Moves the object there, its box at that placement already known.</summary>
    public void Show(Placement p, Bounds box)
    {
        placement = p;
        area = SurfaceArea.Of(box, p.surface);
        furniture.transform.localPosition = p.position;
        furniture.transform.localRotation = RotationAt(p);
    }
}
