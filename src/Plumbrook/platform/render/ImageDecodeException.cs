namespace Plumbrook.Platform;

/// <summary>Picture bytes that cannot be turned into pixels: corrupt, truncated, unsupported or too large.</summary>
public sealed class ImageDecodeException : Exception
{
    public ImageDecodeException(string message) : base(message) { }
}
