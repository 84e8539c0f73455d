using System.Buffers.Binary;
using Rl = Raylib_cs.Raylib;

namespace Plumbrook.Platform;

/// <summary>
/// Turns PNG and JPEG bytes into RGBA pixels. Its size and header are read first, so a file larger than
/// <see cref="MaxBytes"/> or a picture that claims more than <see cref="MaxPixels"/> or <see cref="MaxSide"/> is
/// refused before any memory is spent on it; JPEG data must reach its end marker. Safe to call off the main thread.
/// </summary>
internal static class PictureDecoder
{
    /// <summary>Four megapixels (2048 × 2048): more than a phone screen shows of any one picture, 16 MB decoded.</summary>
    public const long MaxPixels = 2048 * 2048;

    /// <summary>No side longer than a large screen, whatever the other side.</summary>
    public const int MaxSide = 4096;

    public const int MaxBytes = 16 << 20;

    static readonly byte[] pngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static unsafe (int width, int height, byte[] rgba) Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) throw new ImageDecodeException("the picture is empty");
        if (data.Length > MaxBytes)
            throw new ImageDecodeException($"the picture is too large: {data.Length:N0} bytes (at most {MaxBytes:N0} are accepted)");
        var (width, height, kind) = ReadHeader(data);
        if ((long)width * height > MaxPixels || width > MaxSide || height > MaxSide)
            throw new ImageDecodeException(
                $"the picture is too large: {width} × {height} pixels (at most {MaxPixels:N0} pixels, {MaxSide} a side)");
        GraphicsDevice.QuietNativeLog();
        Raylib_cs.Image image;
        fixed (byte* fileType = kind == "png" ? ".png\0"u8 : ".jpg\0"u8)
        fixed (byte* bytes = data)
            image = Rl.LoadImageFromMemory((sbyte*)fileType, bytes, data.Length);
        try
        {
            if (image.Data == null || image.Width != width || image.Height != height)
                throw new ImageDecodeException($"the {kind.ToUpperInvariant()} picture is corrupt or truncated");
            Rl.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            // Every byte is overwritten next, so the array is not cleared first.
            var rgba = GC.AllocateUninitializedArray<byte>(width * height * 4);
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return (width, height, rgba);
        }
        finally
        {
            if (image.Data != null) Rl.UnloadImage(image);
        }
    }

    /// <summary>The size the header claims, and the format; throws for anything but a sound PNG or JPEG header.</summary>
    public static (int width, int height, string kind) ReadHeader(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 8 && data[..8].SequenceEqual(pngSignature)) return ReadPngHeader(data);
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return ReadJpegHeader(data);
        throw new ImageDecodeException("the data is not a PNG or JPEG picture");
    }

    static (int, int, string) ReadPngHeader(ReadOnlySpan<byte> data)
    {
        if (data.Length < 33 || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new ImageDecodeException("the PNG picture is truncated: its header is incomplete");
        uint width = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4));
        uint height = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4));
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
            throw new ImageDecodeException($"the PNG picture has an impossible size {width} × {height}");
        return ((int)width, (int)height, "png");
    }

    /// <summary>Walks the JPEG segments to the frame header and on to the end marker.</summary>
    static (int, int, string) ReadJpegHeader(ReadOnlySpan<byte> data)
    {
        int width = 0, height = 0, i = 2;
        while (true)
        {
            if (i + 1 >= data.Length) throw new ImageDecodeException("the JPEG picture is truncated");
            if (data[i] != 0xFF) throw new ImageDecodeException("the JPEG picture is corrupt: a segment is misplaced");
            byte marker = data[i + 1];
            i += 2;
            if (marker == 0xFF) { i--; continue; } // fill byte
            if (marker == 0xD9) break;
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) continue;
            if (i + 2 > data.Length) throw new ImageDecodeException("the JPEG picture is truncated");
            int length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i, 2));
            if (length < 2 || i + length > data.Length) throw new ImageDecodeException("the JPEG picture is truncated");
            bool frameHeader = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (frameHeader && width == 0)
            {
                if (length < 7) throw new ImageDecodeException("the JPEG picture is corrupt: short frame header");
                height = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 3, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 5, 2));
            }
            i += length;
            if (marker == 0xDA) i = SkipEntropyData(data, i);
        }
        if (width == 0 || height == 0) throw new ImageDecodeException("the JPEG picture has no frame header");
        return (width, height, "jpeg");
    }

    /// <summary>Compressed data runs until a marker other than a stuffed zero or a restart marker.</summary>
    static int SkipEntropyData(ReadOnlySpan<byte> data, int i)
    {
        for (; i + 1 < data.Length; i++)
        {
            if (data[i] != 0xFF) continue;
            byte next = data[i + 1];
            if (next == 0x00 || next is >= 0xD0 and <= 0xD7 || next == 0xFF) continue;
            return i;
        }
        throw new ImageDecodeException("the JPEG picture is truncated: its image data ends early");
    }
}
