using System.Globalization;
using Velmora.Corvana;

/// <summary>
/// The rules of arranging the room and the layout's record. A piece fits where it stays inside its surface and
/// overlaps no other placed piece of its kind (solid pieces, rugs, wall pieces) nor what is built into the room
/// (the moving boxes and cushion on the floor, the door and the window on the walls). Positions snap to a grid
/// by the piece's lowest corner, so pieces line up with each other and with the walls. Each moved piece keeps
/// its placement in the preferences store under a key of its own.
/// </summary>
public sealed class RoomLayout
{
    public const string PrefsPlacement = "pb_room_layout_";
    public const float Grid = 0.25f;

    const float Half = RoomBuilder.HalfSize;

    public readonly List<ArrangedPiece> pieces = new();
    readonly List<(RoomSurface surface, SurfaceArea area)> builtIn = new();

    public RoomLayout(IEnumerable<Unlockable> unlockables, IEnumerable<(RoomSurface, Bounds)> builtInBoxes)
    {
        foreach (var unlockable in unlockables)
            if (unlockable.furniture != null) pieces.Add(new ArrangedPiece(unlockable));
        foreach (var (surface, box) in builtInBoxes) builtIn.Add((surface, SurfaceArea.Of(box, surface)));
    }

    public static SurfaceArea Extent(RoomSurface surface) => surface == RoomSurface.Floor
        ? new(new(-Half, -Half), new(Half, Half))
        : new(new(-Half, 0), new(Half, RoomBuilder.WallHeight));

    public ArrangedPiece? PieceOf(Unlockable unlockable) => pieces.Find(p => p.unlockable == unlockable);

    /// <summary>Whether the piece may stand there, given the pieces placed now (itself excepted).</summary>
    public bool Fits(ArrangedPiece piece, Placement at) => Fits(piece, at, piece.AreaAt(at));

    /// <summary>As <see cref="Fits(ArrangedPiece, Placement)"/>, with the piece's area there already known.</summary>
    public bool Fits(ArrangedPiece piece, Placement at, SurfaceArea area)
    {
        if (piece.onWall != (at.surface != RoomSurface.Floor)) return false;
        if (!area.IsInside(Extent(at.surface))) return false;
        foreach (var (surface, fixedArea) in builtIn)
            if (surface == at.surface && (piece.solid || piece.onWall) && area.Overlaps(fixedArea)) return false;
        foreach (var other in pieces)
        {
            if (other == piece || !other.isPlaced || other.placement.surface != at.surface || other.solid != piece.solid) continue;
            if (area.Overlaps(other.area)) return false;
        }
        return true;
    }

    /// <summary>
    /// The placement moved so the piece's lowest corner lies on the grid and the piece inside its surface, so a
    /// piece dragged against a wall stops there instead of going through it.
    /// </summary>
    public Placement Snap(ArrangedPiece piece, Placement at) => Snap(piece, at, out _);

    /// <summary>As <see cref="Snap(ArrangedPiece, Placement)"/>, also giving the piece's box at the snapped placement.</summary>
    public Placement Snap(ArrangedPiece piece, Placement at, out Bounds box)
    {
        box = piece.BoxAt(at);
        var area = SurfaceArea.Of(box, at.surface);
        var extent = Extent(at.surface);
        var size = area.max - area.min;
        var min = new Vector2(MathF.Round(area.min.X / Grid) * Grid, MathF.Round(area.min.Y / Grid) * Grid);
        min = Vector2.Clamp(min, extent.min, Vector2.Max(extent.min, extent.max - size));
        var shift = min - area.min;
        var by = at.surface switch
        {
            RoomSurface.Floor => new Vector3(shift.X, 0, shift.Y),
            RoomSurface.LeftWall => new Vector3(0, shift.Y, shift.X),
            _ => new Vector3(shift.X, shift.Y, 0),
        };
        box.center += by;
        return at with { position = at.position + by };
    }

    /// <summary>Puts the piece there and keeps the placement for the next start.</summary>
    public void Place(ArrangedPiece piece, Placement at)
    {
        piece.Show(at);
        PlayerPrefs.SetString(PrefsPlacement + piece.unlockable.id, Format(at));
        PlayerPrefs.Save();
    }

    /// <summary>Shows every piece where the player last put it; pieces never moved stay where the catalogue puts them.</summary>
    public void Load()
    {
        foreach (var piece in pieces)
        {
            string key = PrefsPlacement + piece.unlockable.id;
            if (!PlayerPrefs.HasKey(key)) continue;
            if (TryParse(PlayerPrefs.GetString(key), out var at) && (at.surface != RoomSurface.Floor) == piece.onWall) piece.Show(at);
            else Log.Error($"room layout: stored placement `{PlayerPrefs.GetString(key)}` of {piece.unlockable.name} is unreadable; it stays where the catalogue puts it");
        }
    }

    /// <summary>Every piece back where the catalogue puts it; the stored placements go.</summary>
    public void Reset()
    {
        foreach (var piece in pieces)
        {
            PlayerPrefs.DeleteKey(PrefsPlacement + piece.unlockable.id);
            piece.Show(piece.home);
        }
        PlayerPrefs.Save();
    }

    /// <summary>
    /// A newly unlocked piece stays where it is when it fits there; otherwise it goes to the free spot nearest to
    /// it, turned a quarter if that is what fits. Without any free spot it stays, overlapping.
    /// </summary>
    public void PlaceNewUnlock(ArrangedPiece piece)
    {
        if (Fits(piece, piece.placement)) return;
        if (FreeSpotNear(piece) is { } spot) Place(piece, spot);
        else Log.Error($"room layout: no free spot for {piece.unlockable.name}");
    }

    Placement? FreeSpotNear(ArrangedPiece piece)
    {
        Placement? best = null;
        float bestDistance = float.MaxValue;
        var surfaces = piece.onWall ? new[] { RoomSurface.LeftWall, RoomSurface.RightWall } : new[] { RoomSurface.Floor };
        foreach (var surface in surfaces)
            for (int turns = 0; turns < (piece.onWall ? 1 : 2); turns++)
                for (float u = -Half; u <= Half; u += Grid)
                    for (float v = surface == RoomSurface.Floor ? -Half : 0; v <= (surface == RoomSurface.Floor ? Half : RoomBuilder.WallHeight); v += Grid)
                    {
                        var candidate = Snap(piece, new Placement(surface, OnSurface(surface, u, v), piece.placement.turns + turns));
                        if (!Fits(piece, candidate)) continue;
                        float distance = Vector3.DistanceSquared(candidate.position, piece.placement.position) + turns * 0.01f;
                        if (distance < bestDistance) (best, bestDistance) = (candidate, distance);
                    }
        return best;
    }

    /// <summary>The point of a surface at its two coordinates.</summary>
    public static Vector3 OnSurface(RoomSurface surface, float u, float v) => surface switch
    {
        RoomSurface.Floor => new Vector3(u, 0, v),
        RoomSurface.LeftWall => new Vector3(-Half, v, u),
        _ => new Vector3(u, v, -Half),
    };

    static string Format(Placement at) => string.Join(";", at.surface.ToString(),
        at.position.X.ToString("R", CultureInfo.InvariantCulture), at.position.Y.ToString("R", CultureInfo.InvariantCulture),
        at.position.Z.ToString("R", CultureInfo.InvariantCulture), at.turns.ToString(CultureInfo.InvariantCulture));

    static bool TryParse(string text, out Placement at)
    {
        at = default;
        var parts = text.Split(';');
        if (parts.Length != 5 || !Enum.TryParse<RoomSurface>(parts[0], out var surface) || !Enum.IsDefined(surface)) return false;
        var f = new float[3];
        for (int i = 0; i < 3; i++)
            if (!float.TryParse(parts[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out f[i]) || !float.IsFinite(f[i])) return false;
        if (!int.TryParse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out int turns)) return false;
        at = new Placement(surface, new Vector3(f[0], f[1], f[2]), ((turns % 4) + 4) % 4);
        return true;
    }
}
