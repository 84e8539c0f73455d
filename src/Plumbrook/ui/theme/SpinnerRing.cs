using System.Numerics;
using Velmora.Corvana;

/// <summary>
/// The theme's ring of dots drawn by one graphic: the same look as <see cref="LoadingSpinner"/> without an object
/// per dot, for list entries that are made by the hundred.
/// </summary>
public sealed class SpinnerRing : Graphic
{
    public int dotCount = 8;

    /// <summary>Seconds for the bright dot to go once around.</summary>
    public float period = 1f;

    internal override void Paint(IUiPainter painter, in UIFrame frame, Rect clip)
    {
        var color = drawColor;
        if (color.a <= 0 || dotCount <= 0) return;
        float size = MathF.Min(frame.size.X, frame.size.Y), dot = size * 0.2f, radius = (size - dot) / 2;
        var centre = frame.size / 2;
        for (int i = 0; i < dotCount; i++)
        {
            float angle = MathF.Tau * i / dotCount;
            var middle = frame.ToScreen(centre + new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * radius);
            var half = dot / 2 * frame.scale;
            var dest = new Rect(middle.X - half.X, middle.Y - half.Y, dot * frame.scale.X, dot * frame.scale.Y);
            if (!dest.Overlaps(clip)) continue;
            var shade = color;
            shade.a *= LoadingSpinner.DotAlpha(i, dotCount, period);
            painter.FillRect(dest, shade, dot / 2 * frame.scale.Y);
        }
    }
}
