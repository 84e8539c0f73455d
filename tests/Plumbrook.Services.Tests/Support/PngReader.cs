using SkiaSharp;

namespace Plumbrook.Services.Tests.Support;

/// <summary>Decodes what the services serve as PNG into unpremultiplied RGBA rows, failing the test when it is not one.</summary>
public static class PngReader
{
    public static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static Decoded Decode(byte[] png)
    {
        Assert.Equal(Signature, png[..8]);
        using var codec = SKCodec.Create(new MemoryStream(png));
        Assert.NotNull(codec);
        Assert.Equal(SKEncodedImageFormat.Png, codec.EncodedFormat);
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, bitmap.GetPixels()));
        return new Decoded(info.Width, info.Height, bitmap.GetPixelSpan().ToArray());
    }

    /// <summary>A decoded picture; colours read as 0xRRGGBBAA.</summary>
    public sealed record Decoded(int Width, int Height, byte[] Rgba)
    {
        public uint this[int x, int y]
        {
            get
            {
                int i = (y * Width + x) * 4;
                return (uint)(Rgba[i] << 24 | Rgba[i + 1] << 16 | Rgba[i + 2] << 8 | Rgba[i + 3]);
            }
        }

        /// <summary>Pixels in the rectangle that are opaque and within a small distance of <paramref name="rgb"/>.</summary>
        public int Count(int left, int top, int right, int bottom, uint rgb)
        {
            int count = 0;
            for (int y = top; y < bottom; y++)
                for (int x = left; x < right; x++)
                    if (Near(this[x, y], rgb))
                        count++;
            return count;
        }

        public static bool Near(uint rgba, uint rgb) =>
            (rgba & 0xFF) == 0xFF
            && Math.Abs((int)(rgba >> 24) - (int)(rgb >> 16 & 0xFF)) + Math.Abs((int)(rgba >> 16 & 0xFF) - (int)(rgb >> 8 & 0xFF))
               + Math.Abs((int)(rgba >> 8 & 0xFF) - (int)(rgb & 0xFF)) < 24;
    }
}
