/*
 * Turns each paint request into an entry in a list, so that a test can check what was drawn and
 * where. The entries in calls hold a kind, a rectangle and a colour; texture requests also add
 * their source rectangle to sources. Both lists only grow here, so a separate measurement needs a
 * new painter or a cleared list.
 */
using Plumbrook.Platform;

namespace Plumbrook.Tests.UI;

/// <summary>Remembers what the UI asked to draw, in order, without drawing.</summary>
internal sealed class RecordingPainter : IUiPainter
{
    public readonly List<(string kind, Rect rect, Color color)> calls = new();
    /// <summary>
    /// While this is false, requests are dropped from both lists, so the texture entries in calls
    /// stay paired with sources by order.
    /// </summary>
    public bool recording = true;

    /// <summary>The part of the texture each texture call drew, in order.</summary>
    public readonly List<Rect> sources = new();

    public void FillRect(Rect screen, Color color, float cornerRadius)
    {
        if (recording) calls.Add(("rect", screen, color));
    }

    public void DrawTexture(Texture texture, Rect source, Rect screen, Color color, float skew)
    {
        if (!recording) return;
        calls.Add(("texture", screen, color));
        sources.Add(source);
    }

    public void FillPolygon(ReadOnlySpan<System.Numerics.Vector2> points, Color color)
    {
        if (!recording) return;
        // The bounds start inside out so that the first point sets all four sides: (0, 0), (10, 0)
        // and (5, 8) are recorded as a rectangle at (0, 0), 10 wide and 8 high.
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (var p in points)
        {
            (left, top) = (MathF.Min(left, p.X), MathF.Min(top, p.Y));
            (right, bottom) = (MathF.Max(right, p.X), MathF.Max(bottom, p.Y));
        }
        calls.Add(("polygon", new Rect(left, top, right - left, bottom - top), color));
    }

    public void FillGradient(Rect screen, Color top, Color bottom)
    {
        if (recording) calls.Add(("gradient", screen, top));
    }

    public void SetClip(Rect clip, bool enabled)
    {
        if (recording) calls.Add((enabled ? "clip" : "unclip", clip, default));
    }
}
