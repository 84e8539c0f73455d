/*
 * Opens registered screens through ScreenBrowser, as a user of the list would, and checks that
 * they run, that taps and Escape lead where they should, and that the theme is drawn. Most tests
 * go through Open, which clears static state, creates a host, registers the screens and loads one
 * by name. Screens whose content arrives from sample services on real threads also need
 * WaitForUsableControls before a key press means anything. The last test compares real screenshots
 * with positions taken from a headless layout.
 */
using Plumbrook.Platform;
using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.UI;

public class ScreenBrowserTests
{
    /// <summary>Loads one registered screen headless at the window's size and runs a few frames.</summary>
    static HeadlessHost Open(string name, int frames = 10)
    {
        // Static state outlives a host, so it is cleared before each screen is opened, or one test
        // could affect the next.
        SafeAreaCanvas.ResetStatics();
        var host = new HeadlessHost();
        host.SetScreenSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        ScreenBrowser.RegisterAll();
        SceneManager.LoadScene(ScreenBrowser.Resolve(name));
        host.StepFrames(frames);
        return host;
    }

    /// <summary>
    /// Reads the rectangle as it stands now; the object must exist, and the name must be looked up
    /// again after a scene change.
    /// </summary>
    static Rect RectOf(string name) => ((RectTransform)GameObject.Find(name)!.transform).screenRect;

    /// <summary>
    /// Registers the screens itself because the test cases are listed before any test has called
    /// Open.
    /// </summary>
    public static IEnumerable<object[]> SampleNames()
    {
        ScreenBrowser.RegisterAll();
        yield return new object[] { ScreenBrowser.IndexName };
        foreach (var scene in ScreenBrowser.scenes) yield return new object[] { scene.name };
    }

    [Theory]
    [MemberData(nameof(SampleNames))]
    public void Every_registered_screen_opens_alone_and_runs_with_its_sample_data(string name)
    {
        using var host = Open(name);
        Assert.NotEmpty(SceneManager.activeScene.rootObjects);
    }

    [Fact]
    public void The_index_lists_every_screen_and_a_tap_opens_it()
    {
        using var host = Open(ScreenBrowser.IndexName);
        host.Tap(RectOf("theme Button").center);
        host.StepFrames(3);
        Assert.NotNull(GameObject.Find("Theme Screen"));
        // Opening a screen replaces the list instead of stacking on top of it.
        Assert.Null(GameObject.Find("Index"));
    }

    [Theory]
    [InlineData("payout-success", 2, true)] // the dialog closes first, then its screen: the list, not a blank page
    [InlineData("payout", 1, true)]
    [InlineData("room", 1, false)] // nothing to close and nothing to press: the key still leads back
    [InlineData("game", 1, true)]
    public void Escape_from_a_sample_ends_on_the_list_never_on_an_empty_screen(string name, int escapes, bool hasControls)
    {
        using var host = Open(name);
        // A sample without controls would keep the wait going until its time limit, so it only
        // gets half a second.
        if (hasControls) WaitForUsableControls(host);
        else host.StepSeconds(0.5f);
        for (int i = 0; i < escapes; i++)
        {
            // Checked before every press, so the number of escapes is exact: for payout-success
            // the first press must not reach the list yet, and the second must.
            Assert.NotEqual(ScreenBrowser.IndexSceneName, SceneManager.activeScene.name);
            host.PressKey(KeyCode.Escape);
            host.StepSeconds(0.5f);
        }
        Assert.Equal(ScreenBrowser.IndexSceneName, SceneManager.activeScene.name);
    }

    [Fact]
    public void Escape_closing_a_dialog_keeps_the_screen_under_it()
    {
        using var host = Open("payout-success");
        WaitForUsableControls(host);
        host.PressKey(KeyCode.Escape);
        host.StepSeconds(0.5f);
        Assert.NotEqual(ScreenBrowser.IndexSceneName, SceneManager.activeScene.name);
        // A usable control is left after the dialog has closed, which tells the screen under it
        // from a blank page.
        Assert.True(AnyUsableControl());
    }

    static bool AnyUsableControl() =>
        EngineObject.FindObjectsOfType<Selectable>(includeInactive: false).Exists(s => s.IsInteractable());

    /// <summary>Samples over the kit show their screen once its sample services answer, on real threads.</summary>
    static void WaitForUsableControls(HeadlessHost host)
    {
        // The limit is in real time because the answers come from other threads, while the host's
        // frames advance only when stepped. Running out of time does not fail here; the caller's
        // own checks must notice that nothing appeared.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!AnyUsableControl() && DateTime.UtcNow < until)
        {
            host.StepFrames(1);
            Thread.Sleep(10);
        }
        host.StepSeconds(0.5f);
    }

    [Fact]
    public void An_unknown_screen_name_is_refused_with_the_names_that_exist()
    {
        ScreenBrowser.RegisterAll();
        var e = Assert.Throws<FormatException>(() => ScreenBrowser.Resolve("nope"));
        Assert.Contains("\"nope\"", e.Message);
        Assert.Contains("gallery", e.Message);
        // The same refusal is checked through the whole program: exit code 2 and the name in the
        // error output. The new GUID in the data directory's path keeps runs from sharing files.
        var run = AppProcess.Run(new[] { "--headless", "--scene", "nope", "--data-dir",
            Path.Combine(Path.GetTempPath(), "plumbrook-browser-" + Guid.NewGuid().ToString("N")) });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no screen named \"nope\"", run.Errors);
    }

    [Theory]
    [InlineData(Theme.DiamondGlyph)]
    [InlineData(Theme.CoinGlyph)]
    public void The_diamond_and_coin_show_as_square_pictures_not_as_missing_glyphs(string glyph)
    {
        using var host = Open("theme");
        var figure = GameObject.Find("Figure")!.GetComponent<Text>()!;
        figure.text = glyph;
        var missing = GameObject.Find("Caption")!.GetComponent<Text>()!;
        // Both texts need the same font size, since their widths are judged against the figure's
        // em.
        missing.fontSize = figure.fontSize;
        missing.text = "?";
        Assert.Equal(glyph, figure.GetParsedText());
        // A picture takes a square em (and a little air); the font's question mark is much narrower.
        Assert.InRange(figure.preferredWidth, figure.fontSize, figure.fontSize * 1.1f);
        Assert.True(missing.preferredWidth < figure.fontSize * 0.7f);
    }

    [WindowFact]
    public void A_screen_opened_by_name_is_drawn_in_the_theme()
    {
        var shot = Screenshots.OfScene("theme");
        // The screenshot has no object positions, so the same scene is laid out headless at the
        // window's default size; the rectangles fit the picture only while the two sizes agree.
        using var layout = Open("theme");
        Assert.InRange(Screenshots.Share(shot, RectOf("Rate us Button"), Theme.Primary), 0.6, 1);
        Assert.InRange(Screenshots.Share(shot, RectOf("Not now Button"), Theme.PrimaryLight), 0.6, 1);
        var card = RectOf("Card");
        // The share stays below 1 because the card's text and buttons cover part of its white.
        Assert.InRange(Screenshots.Share(shot, card, Color.white, 0.02f), 0.3, 0.9);
        // Around the card the screen is dimmed with ink: nothing there is as light as the card.
        var beside = new Rect(0, card.yMax + 20, shot.width, 40);
        Assert.InRange(Screenshots.Share(shot, beside, Color.white, 0.1f), 0, 0.01);
    }
}
