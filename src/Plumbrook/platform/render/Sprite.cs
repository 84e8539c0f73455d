using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>A picture cut from a texture: a rectangle of its pixels (origin top left), a pivot and a scale.</summary>
public sealed class Sprite
{
    public string name = "";

    public Texture2D texture { get; }

    /// <summary>The pixels of the texture the sprite shows.</summary>
    public Rect rect { get; }

    /// <summary>The pivot as a fraction of the rectangle.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.x < 0 || rect.y < 0 || rect.width <= 0 || rect.height <= 0 ||
            rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentException($"the rectangle {rect} does not lie inside the {texture.width} × {texture.height} texture", nameof(rect));
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "must be positive");
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }
}
