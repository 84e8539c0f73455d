namespace Plumbrook.Platform;

/// <summary>A corner of a shape in screen pixels, with the texture coordinates it samples.</summary>
internal struct ClipPoint(float x, float y, float u = 0, float v = 0)
{
    public float x = x, y = y, u = u, v = v;
}
