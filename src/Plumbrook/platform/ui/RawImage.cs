namespace Plumbrook.Platform;

/// <summary>A whole texture (or the part <see cref="uvRect"/> picks) stretched over the rectangle.</summary>
public class RawImage : Graphic
{
    public Texture? texture;

    /// <summary>The part of the texture shown, as fractions of its size (origin top left).</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    public PictureFit fit = PictureFit.Cover;

    internal override void Paint(IUiPainter painter, in UIFrame frame, Rect clip)
    {
        var color = drawColor;
        var dest = frame.screenRect;
        if (texture == null || color.a <= 0 || !dest.Overlaps(clip)) return;
        var source = new Rect(uvRect.x * texture.width, uvRect.y * texture.height,
            uvRect.width * texture.width, uvRect.height * texture.height);
        PictureFrame.Place(fit, ref dest, ref source);
        painter.DrawTexture(texture, source, dest, color, 0);
    }
}
