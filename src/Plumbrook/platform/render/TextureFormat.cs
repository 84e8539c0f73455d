namespace Plumbrook.Platform;

/// <summary>The pixel format asked for; pixels are always kept as 8-bit RGBA, which serves every format.</summary>
public enum TextureFormat { RGBA32, ARGB32, RGB24, Alpha8 }
