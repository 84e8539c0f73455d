using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>
/// A sprite, or without one a plain (optionally rounded) rectangle in <see cref="Graphic.color"/>. Filled images
/// show only <see cref="fillAmount"/> of themselves, for bars and countdowns.
/// </summary>
public class Image : Graphic
{
    Sprite? spriteValue;
    float fillAmountValue = 1f;

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin;

    /// <summary>Shows the whole sprite centred in the rectangle, instead of covering the rectangle with it.</summary>
    public bool preserveAspect;

    /// <summary>Rounds the corners of a sprite-less image, in canvas units.</summary>
    public float cornerRadius;

    public Sprite? sprite
    {
        get => spriteValue;
        set
        {
            if (spriteValue == value) return;
            spriteValue = value;
            RectTransform.NoteLayoutChanged(this);
        }
    }

    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (spriteValue == null) return;
        rectTransform.sizeDelta = NativeSize(spriteValue);
    }

    static Vector2 NativeSize(Sprite s) => s.rect.size * (100f / s.pixelsPerUnit);

    internal override void Paint(IUiPainter painter, in UIFrame frame, Rect clip)
    {
        var color = drawColor;
        if (color.a <= 0) return;
        var dest = frame.screenRect;
        var source = spriteValue?.rect ?? default;
        if (spriteValue != null)
            PictureFrame.Place(preserveAspect ? PictureFit.Fit : PictureFit.Cover, ref dest, ref source);
        if (type == ImageType.Filled)
        {
            if (fillAmountValue <= 0) return;
            Fill(ref dest, ref source);
        }
        if (!dest.Overlaps(clip)) return;
        if (spriteValue == null) painter.FillRect(dest, color, cornerRadius * frame.scale.Y);
        else painter.DrawTexture(spriteValue.texture, source, dest, color, 0);
    }

    void Fill(ref Rect dest, ref Rect source)
    {
        float f = fillAmountValue;
        if (fillMethod == FillMethod.Horizontal)
        {
            float cut = dest.width * (1 - f), cutSource = source.width * (1 - f);
            if (fillOrigin == 1) { dest.x += cut; source.x += cutSource; }
            dest.width -= cut;
            source.width -= cutSource;
        }
        else
        {
            float cut = dest.height * (1 - f), cutSource = source.height * (1 - f);
            if (fillOrigin == 0) { dest.y += cut; source.y += cutSource; }
            dest.height -= cut;
            source.height -= cutSource;
        }
    }

    internal override bool TryGetLayoutSize(int axis, out float min, out float preferred)
    {
        min = 0;
        preferred = spriteValue == null ? 0 : (axis == 0 ? NativeSize(spriteValue).X : NativeSize(spriteValue).Y);
        return spriteValue != null;
    }
}
