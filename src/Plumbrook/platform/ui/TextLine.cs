namespace Plumbrook.Platform;

/// <summary>One line of a laid-out label: its characters [start, end), width, top and height, in label units.</summary>
internal struct TextLine
{
    public int start, end;
    public float width, top, height, baseline;
}
