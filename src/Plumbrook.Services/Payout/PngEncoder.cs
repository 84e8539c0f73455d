/*
 * Builds a PNG in memory as the signature followed by three chunks: IHDR with the size and format,
 * IDAT with the compressed rows, and IEND. Encode fixes that order, Compress prepares the pixel
 * data and WriteChunk frames each part.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Plumbrook.Services.Payout;

/// <summary>Writes 8-bit RGBA pixels as a PNG file (no filtering, zlib-compressed).</summary>
internal static class PngEncoder
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // Four bytes per pixel, rows packed without padding: a 2×3 picture needs exactly 24 bytes.
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));

        using var png = new MemoryStream();
        png.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        // Bytes 10 to 12 stay zero: deflate, the standard filter method and no interlacing.
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        WriteChunk(png, "IHDR", header);

        WriteChunk(png, "IDAT", Compress(width, height, rgba));
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgba)
    {
        using var data = new MemoryStream();
        // The zlib stream has to be closed before ToArray, because closing writes its last block
        // and checksum.
        using (var zlib = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                // PNG expects a filter byte before each row, so a 2×3 picture compresses 3 × (1 +
                // 8) = 27 bytes.
                zlib.WriteByte(0); // filter type None
                zlib.Write(rgba.Slice(y * stride, stride));
            }
        }
        return data.ToArray();
    }

    static void WriteChunk(Stream png, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);

        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++)
            typeBytes[i] = (byte)type[i];
        png.Write(typeBytes);
        png.Write(data);

        // The checksum covers type and data but not the length; the type's CRC seeds the data's,
        // as if both were one run of bytes.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(data, Crc32.Compute(typeBytes)));
        png.Write(word);
    }
}
