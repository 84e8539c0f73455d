/// <summary>
/// Where a piece is: its surface, the position of its object (on the floor at height 0, on a wall in the
/// wall's plane) and how many quarter turns it is turned from how the catalogue builds it.
/// </summary>
public readonly record struct Placement(RoomSurface surface, Vector3 position, int turns);
