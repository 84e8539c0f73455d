namespace Plumbrook.Tests.Video;

/// <summary>Reads back what the player drew into a target.</summary>
public static class VideoTargets
{
    public static int FirstByte(RenderTexture target) => target.ReadBack()[0];
}
