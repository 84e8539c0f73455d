/// <summary>Where a piece of furniture stands or hangs: the floor or one of the two walls.</summary>
public enum RoomSurface
{
    Floor,
    /// <summary>The wall at X = −3, with the door.</summary>
    LeftWall,
    /// <summary>The wall at Z = −3, with the window.</summary>
    RightWall,
}
