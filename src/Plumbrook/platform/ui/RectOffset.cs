/*
 * Holds four side values whose setters go through RectTransform.SetLayoutValue, so a real change
 * to a side raises the layout version, while writing the same value again does not.
 */
namespace Plumbrook.Platform;

/// <summary>Padding on the four sides, in canvas units.</summary>
public sealed class RectOffset
{
    float leftValue, rightValue, topValue, bottomValue;

    public RectOffset() { }

    /// <summary>
    /// Writes the fields directly, so building padding, also through Copy, leaves the layout
    /// version alone.
    /// </summary>
    public RectOffset(float left, float right, float top, float bottom)
    {
        leftValue = left;
        rightValue = right;
        topValue = top;
        bottomValue = bottom;
    }

    public float left { get => leftValue; set => RectTransform.SetLayoutValue(ref leftValue, value); }
    public float right { get => rightValue; set => RectTransform.SetLayoutValue(ref rightValue, value); }
    public float top { get => topValue; set => RectTransform.SetLayoutValue(ref topValue, value); }
    public float bottom { get => bottomValue; set => RectTransform.SetLayoutValue(ref bottomValue, value); }

    public float horizontal => leftValue + rightValue;

    public float vertical => topValue + bottomValue;

    internal RectOffset Copy() => new(leftValue, rightValue, topValue, bottomValue);
}
