/*
 * Opens one partner game's store page on the simulated phone and checks its texts, screenshot
 * layout, keyboard route and install, and checks the figure formatter on its own. Offers and
 * pictures arrive over several frames, so the tests run the host with StepUntil and then read the
 * page. Page and Texts look the screen up afresh on each call, so a result kept from before a step
 * may be out of date.
 */
using Plumbrook.Tests.UI;

namespace Plumbrook.Tests.Device;

/// <summary>A partner game's store page on the local vendor: what it tells of the game, and its install.</summary>
public class StorePageTests : PhoneOnLocalVendor
{
    const string BrickBloom = "com.quillfern.brickbloom";

    /// <summary>
    /// Fails the test when another screen is in front, so whatever reads through Page also checks
    /// where the phone is.
    /// </summary>
    StorePageScreen Page => Assert.IsType<StorePageScreen>(device.current);

    string[] Texts() => Page.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();

    /// <summary>
    /// The callback fills listed, so frames are stepped until it is non-null. Single then throws if
    /// the package is missing from the list or stands in it twice.
    /// </summary>
    OrvelPartnerApp Offer(string packageName, bool installed = false)
    {
        PartnerApps? listed = null;
        if (installed) Orvel.RequestInstalledPartnerApps("", "", apps => listed = apps, e => throw e);
        else Orvel.RequestPartnerApps("", "", apps => listed = apps, e => throw e);
        StepUntil(() => listed != null, "the offers");
        return listed!.apps.Single(a => a.GetPackageName() == packageName);
    }

    /// <summary>
    /// Sleeps 10 ms after each frame so that work outside the frame loop gets real time. The limit
    /// is 30 s of real time, whatever time the frames simulate. A condition that already holds
    /// returns without a step.
    /// </summary>
    void StepUntil(Func<bool> condition, string what)
    {
        for (var until = DateTime.UtcNow.AddSeconds(30); !condition(); Thread.Sleep(10))
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("no " + what + " within 30 s");
            host.Step();
        }
    }

    /// <summary>
    /// The parent's name is what tells screenshots from other raw images, so renaming that object
    /// on the page would empty this list.
    /// </summary>
    List<RawImage> Screenshots() =>
        Page.GetComponentsInChildren<RawImage>().Where(r => r.transform.parent!.gameObject.name == "Screenshot").ToList();

    [Theory]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void The_page_tells_the_maker_rating_size_and_news_and_shows_the_screenshots_in_their_own_shape(int width, int height)
    {
        host.SetScreenSize(width, height);
        var game = Offer(BrickBloom);
        device.OpenPartnerApp(game);
        // Waits for the textures as well as the screen, since the aspect check below divides by
        // their height.
        StepUntil(() => device.current is StorePageScreen && Screenshots().Count(s => s.texture != null) == 3, "three screenshots");
        host.Step();

        Assert.Equal(3, game.GetScreenshotURLs().Count);
        foreach (var expected in new[]
                 {
                     game.GetName(), game.GetMaker(), StoreFigures.Rating(game.GetRating()), StoreFigures.Reviews(game.GetReviewCount()),
                     StoreFigures.Size(game.GetSizeBytes()), game.GetDescription(), game.GetWhatsNew(), "Install",
                 })
            Assert.Contains(expected, Texts());

        var drawn = Screenshots().Select(shot =>
        {
            var painter = new RecordingPainter();
            // Painting into a recorder gives the rectangle really drawn, which may differ from the
            // object's own frame.
            shot.Paint(painter, shot.rectTransform.frame, new Rect(0, 0, width, height));
            var rect = painter.calls.Single().rect;
            float aspect = (float)shot.texture!.width / shot.texture.height;
            // For example, a 1080 × 1920 picture has an aspect of 0.5625 and may be drawn at 0.551
            // to 0.574.
            Assert.InRange(rect.width / rect.height, aspect * 0.98f, aspect * 1.02f);
            Assert.True(rect.x >= 0 && rect.xMax <= width && rect.y >= 0 && rect.yMax <= height, $"{rect} off the {width} × {height} screen");
            return rect;
        }).OrderBy(r => r.x).ToList();
        // Side by side in one row, none over another.
        Assert.All(drawn.Zip(drawn.Skip(1)), pair => Assert.True(pair.First.xMax <= pair.Second.x && pair.First.y == pair.Second.y,
            $"{pair.First} and {pair.Second}"));
    }

    [Fact]
    public void The_keyboard_lands_on_install_which_downloads_for_a_moment_then_installs_and_offers_to_open()
    {
        var game = Offer(BrickBloom);
        device.OpenPartnerApp(game);
        host.StepFrames(2);
        var events = EventSystem.current!;
        var install = Page.GetComponentsInChildren<Button>().Single(b => b.isMainAction);

        host.PressKey(KeyCode.Tab);
        host.StepFrames(2);
        Assert.Same(install, events.keyboardFocus);
        host.PressKey(KeyCode.Tab);
        host.StepFrames(2);
        // The page has two focus stops, install and ◀, so a third Tab comes back round to install.
        Assert.Equal("◀", events.keyboardFocus!.GetComponentInChildren<Text>()!.text);
        host.PressKey(KeyCode.Tab);
        host.StepFrames(2);
        Assert.Same(install, events.keyboardFocus);

        host.PressKey(KeyCode.Return);
        // Half the time should bring the progress to about 0.5; the wide range leaves room for
        // whole frames.
        host.StepSeconds(StorePageScreen.DownloadSeconds / 2);
        // Half-way through the download nothing is installed yet, and the page says how far it is.
        Assert.InRange(Page.downloadProgress, 0.3f, 0.7f);
        var caption = install.GetComponentInChildren<Text>()!.text;
        Assert.Matches(@"^Downloading… \d+ %$", caption);
        Assert.False(DeviceApps.IsInstalled(BrickBloom));
        Assert.Contains(Texts(), t => t.EndsWith(" of " + StoreFigures.Size(game.GetSizeBytes()), StringComparison.Ordinal));

        StepUntil(() => install.GetComponentInChildren<Text>()!.text == "Open", "the install");
        Assert.True(DeviceApps.IsInstalled(BrickBloom));
        Assert.Equal(-1, Page.downloadProgress);
        Assert.NotNull(Offer(BrickBloom, installed: true).GetInstallDate());

        // Install has kept the focus while its caption changed, so the same key now opens the
        // game.
        host.PressKey(KeyCode.Return);
        StepUntil(() => device.current is PartnerGameScreen, "the game");
    }

    /// <summary>
    /// Ratings round, 3.96 to 4.0, but counts are cut: 9,960 gives 9.9K, not 10K. Sizes round too,
    /// 999,999,999 bytes to 1 GB, and 400,000 bytes still shows as 1 MB rather than 0.
    /// </summary>
    [Theory]
    [InlineData(4.6, 48_210, 62_000_000, "4.6 ★", "48K reviews", "62 MB")]
    [InlineData(3.96, 9_960, 1_540_000_000, "4.0 ★", "9.9K reviews", "1.5 GB")]
    [InlineData(5, 1, 400_000, "5.0 ★", "1 review", "1 MB")]
    [InlineData(4.8, 2_204_115, 999_999_999, "4.8 ★", "2.2M reviews", "1 GB")]
    public void Store_figures_are_short_and_never_round_up_a_count(double rating, long reviews, long bytes, string stars,
        string count, string size) =>
        Assert.Equal((stars, count, size), (StoreFigures.Rating(rating), StoreFigures.Reviews(reviews), StoreFigures.Size(bytes)));
}
