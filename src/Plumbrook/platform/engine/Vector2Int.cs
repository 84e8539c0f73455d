namespace Plumbrook.Platform;

/// <summary>Two whole numbers: a size or a position in pixels or cells.</summary>
public readonly record struct Vector2Int(int x, int y)
{
    public override string ToString() => $"({x}, {y})";
}
