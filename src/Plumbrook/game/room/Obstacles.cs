/// <summary>Makes a piece of furniture something the character walks around.</summary>
public static class Obstacles
{
    /// <summary>Adds an obstacle as big as the piece's shapes (<see cref="Footprint.Local"/>).</summary>
    public static NavMeshObstacle Fit(GameObject piece)
    {
        var footprint = Footprint.Local(piece);
        var obstacle = piece.AddComponent<NavMeshObstacle>();
        obstacle.center = footprint.center;
        obstacle.size = footprint.size;
        return obstacle;
    }
}
