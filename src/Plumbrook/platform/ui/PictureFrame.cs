namespace Plumbrook.Platform;

/// <summary>Where a picture's part goes in a rectangle so that its proportions stay its own.</summary>
public static class PictureFrame
{
    /// <summary>
    /// Shrinks <paramref name="dest"/> to the picture's shape (fit) or <paramref name="source"/> to the
    /// rectangle's (cover), keeping both centred.
    /// </summary>
    public static void Place(PictureFit fit, ref Rect dest, ref Rect source)
    {
        if (dest.width <= 0 || dest.height <= 0 || source.width == 0 || source.height == 0) return;
        float destAspect = dest.width / dest.height, sourceAspect = MathF.Abs(source.width / source.height);
        if (MathF.Abs(destAspect - sourceAspect) < 1e-4f * destAspect) return;
        if (fit == PictureFit.Fit) dest = Centred(dest, sourceAspect);
        else source = Centred(source, destAspect);
    }

    /// <summary>The largest rectangle of the aspect inside <paramref name="r"/>, centred; a negative height (a flipped source) stays flipped.</summary>
    static Rect Centred(Rect r, float aspect)
    {
        float w = r.width, h = MathF.Abs(r.height), sign = MathF.Sign(r.height);
        if (w / h > aspect)
        {
            float narrower = h * aspect;
            return new Rect(r.x + (w - narrower) / 2, r.y, narrower, r.height);
        }
        float lower = w / aspect;
        return new Rect(r.x, r.y + sign * (h - lower) / 2, w, sign * lower);
    }
}
