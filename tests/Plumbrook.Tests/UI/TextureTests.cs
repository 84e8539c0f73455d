/*
 * Checks textures on the CPU: painting on first use, decoding PNG and JPEG, refusing bad or
 * oversized pictures, sprite bounds, render texture read-back and HTML colours. Picture bytes come
 * from PictureFixtures, which can also build headers that claim a size their data does not hold.
 * Pixels are compared mostly as Color32, with rows counted from the top.
 */
using System.Numerics;
using Plumbrook.Platform;

namespace Plumbrook.Tests.UI;

public class TextureTests
{
    [Fact]
    public void A_texture_painted_on_first_use_paints_once_when_its_pixels_are_first_read_and_not_before()
    {
        // The callback counts its own runs, so the test can tell that neither creating the texture
        // nor cutting a sprite from it has painted, and that the second read does not paint again.
        int painted = 0;
        var texture = Texture2D.PaintedOnFirstUse(4, 3, t =>
        {
            painted++;
            t.SetPixel(1, 2, Color.red);
        });
        var sprite = Sprite.Create(texture, new Rect(0, 0, 4, 3), new Vector2(0.5f, 0.5f));

        Assert.Equal((4, 3, 0), (texture.width, texture.height, painted));
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)sprite.texture.GetPixel(1, 2));
        Assert.Equal(new Color32(0, 0, 0, 0), texture.GetPixels32()[0]);
        Assert.Equal(1, painted);
    }

    [Fact]
    public void A_png_decodes_to_its_size_and_pixels_rows_from_the_top()
    {
        // Each pixel's colour follows from its place, so swapped axes or flipped rows show up: (2,
        // 1) must be 200, 200, 7 with alpha 128, and GetPixels32()[1] is (1, 0), the second pixel
        // of the top row.
        var png = PictureFixtures.Png(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, (byte)(x == 2 ? 128 : 255)));
        var texture = new Texture2D(1, 1, TextureFormat.ARGB32, false);

        texture.LoadImage(png);

        Assert.Equal((3, 2), (texture.width, texture.height));
        Assert.Equal(new Color32(0, 0, 7, 255), (Color32)texture.GetPixel(0, 0));
        Assert.Equal(new Color32(200, 200, 7, 128), (Color32)texture.GetPixel(2, 1));
        Assert.Equal(new Color32(100, 0, 7, 255), texture.GetPixels32()[1]);
    }

    [Fact]
    public void A_jpeg_decodes_to_its_size_and_pixels()
    {
        var texture = new Texture2D(1, 1);

        texture.LoadImage(PictureFixtures.Jpeg());

        Assert.Equal((16, 8), (texture.width, texture.height));
        // One sample from each 8 pixel half. JPEG is lossy, so the levels are checked as narrow
        // ranges; it carries no alpha, so that must read 255.
        Color32 left = texture.GetPixel(2, 3), right = texture.GetPixel(13, 3);
        Assert.InRange(left.r, 141, 145);
        Assert.InRange(right.r, 126, 130);
        Assert.Equal(left.r, left.g);
        Assert.Equal(255, left.a);
    }

    /// <summary>
    /// Each row holds a label for the failure text, the data and a part of the expected message.
    /// The huge PNG has three bytes of data and must still fail as too large, not as corrupt, so
    /// the claimed size has to be checked before the data is unpacked. 4097 × 1 has few pixels and
    /// tests the side length alone.
    /// </summary>
    public static TheoryData<string, byte[], string> BadPictures => new()
    {
        { "empty", Array.Empty<byte>(), "empty" },
        { "not a picture", "GIF89a and more"u8.ToArray(), "not a PNG or JPEG" },
        { "png cut in its header", PictureFixtures.Png(4, 4, (_, _) => (1, 2, 3, 4))[..20], "truncated" },
        { "png cut in its data", PictureFixtures.Png(64, 64, (x, y) => ((byte)x, (byte)y, 0, 255))[..60], "corrupt or truncated" },
        { "png with garbage data", PictureFixtures.PngWithHeader(8, 8, new byte[] { 1, 2, 3, 4, 5 }), "corrupt or truncated" },
        { "jpeg cut in its data", PictureFixtures.TruncatedJpeg(), "truncated" },
        { "png claiming 100000 × 100000", PictureFixtures.PngWithHeader(100_000, 100_000, new byte[] { 1, 2, 3 }), "too large" },
        { "jpeg claiming 65535 × 65535", PictureFixtures.Jpeg(65535, 65535), "too large" },
        { "jpeg of 6000 × 6000, a phone's bomb", PictureFixtures.Jpeg(6000, 6000), "too large" },
        { "png one pixel too wide", PictureFixtures.PngWithHeader(4097, 1, new byte[] { 1, 2, 3 }), "too large" },
    };

    [Theory]
    // Listed as one case: discovery would otherwise copy every row, a 17 MB one among them, into its own format.
    [MemberData(nameof(BadPictures), DisableDiscoveryEnumeration = true)]
    public void Bad_or_oversized_pictures_are_refused_with_a_clear_error_and_the_texture_stays_as_it_was(string why,
        byte[] data, string message)
    {
        // The size and the red pixel serve as markers: a refused picture must not have resized or
        // cleared the texture before the error was thrown.
        var texture = new Texture2D(2, 2);
        texture.SetPixel(1, 1, Color.red);

        var error = Assert.Throws<ImageDecodeException>(() => texture.LoadImage(data));

        Assert.True(error.Message.Contains(message), $"{why}: {error.Message}");
        Assert.Equal((2, 2), (texture.width, texture.height));
        Assert.Equal(Color.red, texture.GetPixel(1, 1));
    }

    [Fact]
    public void A_file_over_16_MB_is_refused_before_its_header_is_read()
    {
        // The header claims a harmless 8 × 8, so only the 17 × 1,048,576 bytes behind it can be
        // the reason for the refusal.
        var data = PictureFixtures.PngWithHeader(8, 8, new byte[17 << 20]);
        var error = Assert.Throws<ImageDecodeException>(() => new Texture2D(2, 2).LoadImage(data));
        Assert.Contains("bytes", error.Message);
    }

    [Fact]
    public void A_sprite_must_lie_inside_its_texture()
    {
        var texture = new Texture2D(64, 32);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 100);
        Assert.Equal(new Vector2(64, 32), sprite.rect.size);
        // 10 + 64 = 74 reaches past the texture's width of 64.
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(10, 0, 64, 32), Vector2.Zero));
    }

    [Fact]
    public void A_render_texture_keeps_its_pixels_on_the_cpu_without_a_window_and_can_be_read_back()
    {
        var source = new Texture2D(2, 2);
        source.SetPixel(0, 0, Color.red);
        source.SetPixel(1, 1, Color.blue);
        var target = new RenderTexture(4, 4);

        Graphics.Blit(source, target);
        // ReadPixels reads from the active render texture, so it is set first; being static, it is
        // cleared again so that it does not leak into other tests.
        RenderTexture.active = target;
        var copy = new Texture2D(4, 4);
        copy.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);
        RenderTexture.active = null;

        Assert.True(target.IsCreated());
        // Each source pixel covers 2 × 2 target pixels: red (0, 0) fills 0..1, blue (1, 1) fills
        // 2..3, and (3, 0) comes from (1, 0), which was never set.
        Assert.Equal(Color.red, copy.GetPixel(1, 1));
        Assert.Equal(Color.blue, copy.GetPixel(3, 3));
        Assert.Equal(Color.clear, copy.GetPixel(3, 0));
    }

    /// <summary>
    /// The short form doubles each digit, so #fff is white. A text that does not parse must also
    /// leave the colour at its default.
    /// </summary>
    public static TheoryData<string, bool, Color> HtmlColours => new()
    {
        { "#FF8000", true, new Color(1, 128 / 255f, 0) },
        { "#11223344", true, new Color(0x11 / 255f, 0x22 / 255f, 0x33 / 255f, 0x44 / 255f) },
        { "#fff", true, Color.white },
        { "red", true, Color.red },
        { "#12345", false, default },
        { "#GG0000", false, default },
    };

    [Theory]
    [MemberData(nameof(HtmlColours))]
    public void Html_colours_parse_in_the_forms_rich_text_uses(string text, bool ok, Color expected)
    {
        Assert.Equal(ok, Color.TryParseHtmlString(text, out var color));
        Assert.Equal(expected, color);
    }
}
