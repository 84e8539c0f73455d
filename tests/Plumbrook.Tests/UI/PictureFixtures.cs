using System.Buffers.Binary;
using System.IO.Compression;

namespace Plumbrook.Tests.UI;

/// <summary>Picture files built byte by byte, so the tests show exactly what the decoder is given.</summary>
internal static class PictureFixtures
{
    /// <summary>An RGBA PNG of the given pixels (rows from the top).</summary>
    public static byte[] Png(int width, int height, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write(new[] { r, g, b, a });
            }
        }
        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        return PngWithHeader(width, height, compressed.ToArray());
    }

    /// <summary>A PNG whose header claims a size; the image data is whatever is given.</summary>
    public static byte[] PngWithHeader(int width, int height, byte[] idat)
    {
        var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", idat);
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    static void Chunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        var typeAndData = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(typeAndData);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typeAndData));
        file.Write(crc);
    }

    static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// A 16 × 8 grey baseline JPEG of two blocks: the left one at level 143, the right one at 128. Each block is
    /// only its DC coefficient (quantiser 8): +15 then −15, with one-bit Huffman codes.
    /// </summary>
    public static byte[] Jpeg(int claimedWidth = 16, int claimedHeight = 8) => JpegBytes(claimedWidth, claimedHeight, true);

    /// <summary>The same JPEG cut off inside its image data, without the end marker.</summary>
    public static byte[] TruncatedJpeg() => JpegBytes(16, 8, false);

    static byte[] JpegBytes(int width, int height, bool complete)
    {
        var f = new List<byte> { 0xFF, 0xD8 };
        // Quantisation table 0: all 8.
        f.AddRange(new byte[] { 0xFF, 0xDB, 0x00, 0x43, 0x00 });
        f.AddRange(Enumerable.Repeat((byte)8, 64));
        // Frame: 8-bit, height, width, one component (id 1, 1×1 sampling, table 0).
        f.AddRange(new byte[] { 0xFF, 0xC0, 0x00, 0x0B, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x01, 0x01, 0x11, 0x00 });
        // DC table 0: two codes of length 1, for categories 0 and 4.
        f.AddRange(new byte[] { 0xFF, 0xC4, 0x00, 0x15, 0x00, 0x02 });
        f.AddRange(new byte[15]);
        f.AddRange(new byte[] { 0x00, 0x04 });
        // AC table 0: one code of length 1, for end of block.
        f.AddRange(new byte[] { 0xFF, 0xC4, 0x00, 0x14, 0x10, 0x01 });
        f.AddRange(new byte[15]);
        f.Add(0x00);
        // Scan of the one component.
        f.AddRange(new byte[] { 0xFF, 0xDA, 0x00, 0x08, 0x01, 0x01, 0x00, 0x00, 0x3F, 0x00 });
        // Bits: DC category 4 ("1"), +15 ("1111"), EOB ("0"); DC category 4, −15 ("0000"), EOB; padded with ones.
        f.AddRange(complete ? new byte[] { 0xFA, 0x0F } : new byte[] { 0xFA });
        if (complete) f.AddRange(new byte[] { 0xFF, 0xD9 });
        return f.ToArray();
    }
}
