/*
 * Checks the card pictures from the checksum up to decoded pixels, reading the finished PNG back
 * through PngReader instead of comparing encoded bytes.
 */
using System.Text;
using Plumbrook.Services.Payout;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

public sealed class CardPictureTests
{
    [Fact]
    public void ChecksumMatchesTheStandardCheckValue()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute(Encoding.ASCII.GetBytes("123456789")));
    }

    [Fact]
    public void CardIsARoundedCardInTheCategoryColourWithTheNumberInWhite()
    {
        var (width, height, rgba) = PngReader.Decode(CardPictures.Card(0x2E86DE, 5));

        // Packs four bytes, row by row from the top, as 0xRRGGBBAA: pixel (8, 75) starts at byte
        // (75 * 240 + 8) * 4 = 72032.
        uint Pixel(int x, int y) => (uint)(rgba[(y * width + x) * 4] << 24 | rgba[(y * width + x) * 4 + 1] << 16
            | rgba[(y * width + x) * 4 + 2] << 8 | rgba[(y * width + x) * 4 + 3]);
        Assert.Equal((240, 150), (width, height));
        // Zero alpha in opposite corners shows the rounding.
        Assert.Equal(0u, Pixel(0, 0));
        Assert.Equal(0u, Pixel(width - 1, height - 1));
        Assert.Equal(0x2E86DEFFu, Pixel(8, height / 2));
        // The top left cell of a "5" is lit.
        Assert.Equal(0xFFFFFFFFu, Pixel(width / 2 - 18 + 6, 34 + 51 - 30 + 6));
    }

    [Fact]
    public void EncoderRefusesAPixelBufferOfTheWrongSize()
    {
        // Four RGBA pixels need 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
    }
}
