/*
 * Checks the pictures and video clips of the partner games in the catalogue. Pictures are drawn in
 * memory by GamePictures and decoded with PngReader, which gives sizes and pixels to count. Clips
 * are files in Vendor/media below the test's output directory, and Probe runs ffprobe on them to
 * learn their codec, size and duration. The theories take package names from Games and look each
 * game up again through Game.
 */
using System.Diagnostics;
using System.Globalization;
using Plumbrook.PartnerGames;
using Plumbrook.Services.Tests.Support;
using Plumbrook.Services.Vendor;

namespace Plumbrook.Services.Tests;

/// <summary>Each catalogue game's art and clip: drawn by the game itself, the same every time, and decodable.</summary>
public sealed class PartnerMediaTests
{
    /// <summary>
    /// Package names, not game objects: xUnit can serialise strings, so each game can be shown and
    /// run as its own case.
    /// </summary>
    public static TheoryData<string> Games => new(PartnerCatalog.Games.Select(g => g.PackageName));

    static PartnerGame Game(string packageName) => PartnerCatalog.Find(packageName)!;

    [Theory, MemberData(nameof(Games))]
    public void Every_game_has_an_icon_a_banner_and_three_screenshots_at_their_sizes(string packageName)
    {
        var game = Game(packageName);
        var pictures = GamePictures.ForCatalog(PartnerCatalog.Games);
        var expected = new List<(string, int, int)> { (game.IconName, 256, 256), (game.LandscapeName, 960, 540) };
        expected.AddRange(game.ScreenshotNames.Select(n => (n, 540, 960)));

        // Icon, banner and three screenshots; without this count a game with fewer screenshots
        // would still pass the loop.
        Assert.Equal(5, expected.Count);
        foreach (var (name, width, height) in expected)
        {
            var png = PngReader.Decode(pictures.Get(name) ?? throw new Xunit.Sdk.XunitException($"no {name}"));
            Assert.Equal((name, width, height), (name, png.Width, png.Height));
            // A frame of the game in its own colours, not a blank or single-colour picture.
            int colours = Enumerable.Range(0, png.Width * png.Height).Select(i => png[i % png.Width, i / png.Width] >> 8).Distinct().Count();
            // The shift by 8 drops the alpha byte, so pixels that differ only in transparency
            // count as one colour.
            Assert.True(colours > 50, $"{name}: {colours} colours");
        }
    }

    [Fact]
    public void A_picture_comes_out_byte_for_byte_the_same_and_another_moment_or_title_differs()
    {
        var look = PartnerGameShelf.Find("com.fernquay.harborhaul")!;

        // Assert.Equal compares the arrays byte by byte, so two separate drawings must agree in
        // full.
        Assert.Equal(GamePictures.Banner(look), GamePictures.Banner(look));
        Assert.Equal(GamePictures.Screenshot(look, 2), GamePictures.Screenshot(look, 2));
        Assert.NotEqual(GamePictures.Screenshot(look, 1), GamePictures.Screenshot(look, 2));
        // The copy differs in its title alone, so the icon has to depend on the title.
        Assert.NotEqual(GamePictures.Icon(look), GamePictures.Icon(look with { Title = "Harbour Haul" }));
    }

    [Fact]
    public void The_banner_writes_the_title_on_a_plate_beside_the_field()
    {
        var look = PartnerGameShelf.Find("com.glimmerly.starsort")!;
        // The banner is 960 by 540, so the counted rectangle, x 560 to 940, starts 20 pixels to
        // the right of a field 540 wide. It covers about 53,000 pixels, of which the ink must fill
        // over 3000 and the accent over 800.
        var png = PngReader.Decode(GamePictures.Banner(look));

        // The field takes the banner's height on the left; the plate sits in the middle of the space to its right,
        // filled with the game's ink and written in its accent.
        Assert.True(png.Count(560, 200, 940, 340, look.Ink.ToHex()) > 3000, "the plate");
        Assert.True(png.Count(560, 200, 940, 340, look.Accent.ToHex()) > 800, "the title's letters");
    }

    [Theory, MemberData(nameof(Games))]
    public void Every_game_has_a_square_clip_of_ten_to_fifteen_seconds_in_h264(string packageName)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Vendor", "media", Game(packageName).VideoFile);
        Assert.True(File.Exists(path), path);

        var fields = Probe(path);

        Assert.Equal(("h264", "yuv420p"), (fields["codec_name"], fields["pix_fmt"]));
        Assert.Equal(fields["width"], fields["height"]);
        // ffprobe writes a decimal point, which a parse in the machine's own culture could
        // misread.
        Assert.InRange(double.Parse(fields["duration"], CultureInfo.InvariantCulture), 10, 15);
        Assert.InRange(new FileInfo(path).Length, 30_000, 1_000_000);
    }

    [Fact]
    public void The_clips_are_the_catalogues_and_no_others()
    {
        var shipped = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Vendor", "media"), "*.mp4").Select(Path.GetFileName);
        // Directory.GetFiles promises no order, so both sides are sorted. A clip that is missing,
        // left over or named by two games makes the lists differ.
        Assert.Equal(PartnerCatalog.Games.Select(g => g.VideoFile).Order(), shipped.Order());
    }

    /// <summary>The first video stream's fields and the container's duration, as ffprobe reads them.</summary>
    static Dictionary<string, string> Probe(string path)
    {
        // Needs ffprobe on the PATH; Process.Start throws where it is not found.
        var start = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=codec_name,pix_fmt,width,height:format=duration",
            "-of", "default=noprint_wrappers=1", path })
            start.ArgumentList.Add(a);
        using var probe = Process.Start(start)!;
        // Read to the end before waiting: a child blocked on a full output pipe would never exit.
        string output = probe.StandardOutput.ReadToEnd();
        probe.WaitForExit();
        Assert.True(probe.ExitCode == 0, probe.StandardError.ReadToEnd());
        // Each line is key=value, so "codec_name=h264" becomes the entry codec_name with h264.
        // Selecting v:0 keeps the keys unique, which ToDictionary requires.
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
    }
}
