namespace Plumbrook.Platform;

/// <summary>Padding on the four sides, in canvas units.</summary>
public sealed class RectOffset
{
    float leftValue, rightValue, topValue, bottomValue;

    public RectOffset() { }

    public RectOffset(float left, float right, float top, float bottom)
    {
        leftValue = left;
        rightValue = right;
        topValue = top;
        bottomValue = bottom;
    }

    public float left { get => leftValue; set => Set(ref leftValue, value); }
    public float right { get => rightValue; set => Set(ref rightValue, value); }
    public float top { get => topValue; set => Set(ref topValue, value); }
    public float bottom { get => bottomValue; set => Set(ref bottomValue, value); }

    public float horizontal => leftValue + rightValue;

    public float vertical => topValue + bottomValue;

    internal RectOffset Copy() => new(leftValue, rightValue, topValue, bottomValue);

    static void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        RectTransform.NoteLayoutChanged();
    }
}
