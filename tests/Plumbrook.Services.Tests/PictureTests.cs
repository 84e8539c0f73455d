/*
 * Draws the services' pictures and examines the decoded pixels, with no stored images to compare
 * against. Draw turns a picture's name into PNG bytes, and PngReader gives its size, single pixels
 * and counts of a colour within a rectangle. The other tests check that changed text changes the
 * image, how a voucher's value is written, and that the fonts have the glyphs needed.
 */
using Plumbrook.PartnerGames;
using Plumbrook.Services.Payout;
using Plumbrook.Services.Pictures;
using Plumbrook.Services.Tests.Support;
using Plumbrook.Services.Vendor;
using SkiaSharp;

namespace Plumbrook.Services.Tests;

/// <summary>The pictures the services draw: their size, colours, anti-aliased edges and the text written on them.</summary>
public sealed class PictureTests
{
    /// <summary>
    /// Written as 0xRRGGBB without alpha, while a decoded pixel is packed as 0xRRGGBBAA.
    /// </summary>
    const uint White = 0xFFFFFF, Teal = 0x1F7A6D;

    /// <summary>
    /// A picture, its size, a point of its fill colour, and a rectangle holding its text with the text's colour and how
    /// many pixels of it the text leaves at least.
    /// </summary>
    public static TheoryData<string, int, int, (int X, int Y, uint Rgb), (int L, int T, int R, int B, uint Rgb, int Min)> Pictures => new()
    {
        { "voucher card", 480, 300, (24, 150, Teal), (36, 160, 300, 270, White, 2000) },
        { "category badge", 256, 256, (128, 40, Teal), (30, 100, 226, 150, White, 1000) },
    };

    /// <summary>
    /// The names are those in the theories' data; "game icon" is drawn for the rounded-corner test
    /// alone.
    /// </summary>
    static byte[] Draw(string picture) => picture switch
    {
        "voucher card" => CardPictures.Card(Teal, "Gift card", "$5"),
        "category badge" => CardPictures.Badge(Teal, CategoryPictogram.Gift),
        "game icon" => GamePictures.Icon(PartnerGameShelf.Find("com.glimmerly.starsort")!),
        _ => throw new ArgumentException(picture),
    };

    [Theory, MemberData(nameof(Pictures))]
    public void EachPictureHasItsSizeColourAndText(string picture, int width, int height, (int X, int Y, uint Rgb) fill,
        (int L, int T, int R, int B, uint Rgb, int Min) text)
    {
        var png = PngReader.Decode(Draw(picture));

        Assert.Equal((picture, width, height), (picture, png.Width, png.Height));
        // The sampled point lies outside the text rectangle, so letters cannot cover it: on the
        // voucher card x is 24 and the text starts at 36.
        Assert.True(PngReader.Decoded.Near(png[fill.X, fill.Y], fill.Rgb), $"{picture}: {png[fill.X, fill.Y]:X8} at {fill}");
        int written = png.Count(text.L, text.T, text.R, text.B, text.Rgb);
        // A minimum, not an exact count, leaves room for small differences in how glyphs are
        // rasterised. The card's rectangle has 264 by 110 pixels, about 29,000, and 2000 of them
        // must be white.
        Assert.True(written >= text.Min, $"{picture}: only {written} pixels of text");
    }

    [Theory]
    [InlineData("voucher card")]
    [InlineData("category badge")]
    [InlineData("game icon")]
    public void RoundedPicturesHaveTransparentCornersAndSoftEdges(string picture)
    {
        var png = PngReader.Decode(Draw(picture));

        // The low byte of a pixel is its alpha, and 0 means fully transparent.
        Assert.Equal(0u, png[0, 0] & 0xFF);
        Assert.Equal(0u, png[png.Width - 1, png.Height - 1] & 0xFF);
        // Anti-aliased shapes leave pixels between transparent and opaque along their edges.
        int soft = Enumerable.Range(0, png.Width * png.Height).Count(i => png.Rgba[i * 4 + 3] is > 20 and < 235);
        // Rgba holds four bytes a pixel with alpha last, so pixel 10 has its alpha at index 43.
        // The bounds 20 and 235 leave out pixels that are almost clear or almost solid.
        Assert.True(soft > 20, $"{picture}: {soft} soft edge pixels");
    }

    [Fact]
    public void TheTextComesFromTheDataNotFromATemplate()
    {
        // The titles are equal and both contain a 5, so the difference can come from the value
        // alone.
        Assert.NotEqual(CardPictures.Card(Teal, "Gift card 5", "$5"), CardPictures.Card(Teal, "Gift card 5", "$50"));
        var starSort = PartnerGameShelf.Find("com.glimmerly.starsort")!;
        Assert.NotEqual(GamePictures.Banner(starSort), GamePictures.Banner(starSort with { Title = "Star Sorts" }));
    }

    /// <summary>
    /// A known currency puts its symbol directly before the number. XTS, the ISO 4217 code reserved
    /// for testing, has no symbol, so the code itself is written, followed by a space.
    /// </summary>
    [Theory]
    [InlineData(5, "USD", "$5")]
    [InlineData(10, "EUR", "€10")]
    [InlineData(25, "GBP", "£25")]
    [InlineData(5, "XTS", "XTS 5")]
    public void VoucherValuesUseTheCurrencysSymbol(int units, string currency, string expected) =>
        Assert.Equal(expected, CardPictures.Value(units, currency));

    [Fact]
    public void TheFontHasGlyphsForTheTextTheServicesWrite()
    {
        using var font = new SKFont(PictureFont.Bold, 40);
        Assert.True(PictureFont.Regular.GlyphCount > 0 && PictureFont.Bold.GlyphCount > 0);
        // Glyph 0 is what a font answers for a character it lacks.
        Assert.All("$€£ Gift cards Üü".Where(c => c != ' '), c => Assert.NotEqual(0, font.GetGlyph(c)));
        // Family and weight are joined so that a difference in either is enough; the same typeface
        // loaded for both would make them equal.
        Assert.NotEqual(PictureFont.Regular.FamilyName + "|" + PictureFont.Regular.FontStyle.Weight,
            PictureFont.Bold.FamilyName + "|" + PictureFont.Bold.FontStyle.Weight);
    }
}
