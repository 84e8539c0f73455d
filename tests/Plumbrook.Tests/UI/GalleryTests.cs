/*
 * Checks the gallery scene in two ways: by driving it in a headless host and by looking at the
 * pixels of a picture taken by the real app. Gallery() builds the scene in this process, and the
 * tests then find its parts by object name, tap or scroll at their screen rectangles, and read the
 * result from the texts. The screenshot test starts the app as a separate process, then lays out
 * the same gallery headless to learn where in the picture to look. That works only while both use
 * the default window size and the same number of frames.
 */
using System.Numerics;
using Plumbrook.Platform;
using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.UI;

public class GalleryTests
{
    /// <summary>The gallery laid out headless at the window's size; gives the screen rectangles of its parts.</summary>
    static HeadlessHost Gallery()
    {
        // Runs before the host and scene exist, so static state from an earlier test does not
        // reach this layout.
        SafeAreaCanvas.ResetStatics();
        var host = new HeadlessHost();
        host.SetScreenSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        SceneManager.RegisterScene(GalleryScene.Name, GalleryScene.Build);
        SceneManager.LoadScene(GalleryScene.Name);
        host.StepFrames(10); // as many frames as the screenshot run, so the grid has been sized
        return host;
    }

    /// <summary>
    /// The named object must exist and have a RectTransform; otherwise the test stops here with an
    /// exception instead of getting an empty rectangle.
    /// </summary>
    static Rect RectOf(string name) => ((RectTransform)GameObject.Find(name)!.transform).screenRect;

    static Text Status() => GameObject.Find("Status")!.GetComponentInChildren<Text>()!;

    [Fact]
    public void The_gallery_lists_fifty_rows_and_its_controls_answer_taps_and_the_wheel()
    {
        using var host = Gallery();
        var content = GameObject.Find("Content")!.transform;
        var scroll = GameObject.Find("Scroll View")!.GetComponent<ScrollRect>()!;
        Assert.Equal(GalleryScene.Rows, content.childCount);
        // Index 49 is the fiftieth row, so this pins the count in the test's name even though the
        // line above compares with the scene's own constant.
        Assert.Equal("Partner game 50", content.GetChild(49).GetComponentsInChildren<Text>()[0].text);

        var row2 = RectOf("Row 2");
        host.Tap(row2.center);
        host.StepFrames(2);
        Assert.Equal("Row 2 tapped", Status().text);

        // Scroll is given only a distance, not a place, so the pointer has to be over the list
        // first.
        host.PointerMove(RectOf("Viewport").center);
        host.Scroll(new Vector2(0, -3));
        host.Step();
        // 1 is the top of the list, so a value below it means the wheel moved the list down.
        Assert.True(scroll.verticalNormalizedPosition < 1);

        var caption = GameObject.Find("Collect Button")!.GetComponentInChildren<Text>()!;
        host.Tap(RectOf("Collect Button").center);
        host.StepFrames(2);
        Assert.Equal("Collected 1", caption.text);
        var track = RectOf("Track");
        // A tap four fifths along the track, at x + 0.8 × width, has to set the slider to 0.8,
        // shown as "80 %".
        host.Tap(new Vector2(track.x + track.width * 0.8f, track.center.Y));
        host.StepFrames(2);
        Assert.Equal("80 %", GameObject.Find("Value")!.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void Tapping_the_link_in_the_rich_text_shows_its_id()
    {
        using var host = Gallery();
        var label = GameObject.Find("Rich Text")!.GetComponent<Text>()!;
        var area = label.rectTransform.screenRect;
        // The link's place depends on how the text wraps, so it is searched for on a 2-pixel grid.
        // The search ends at the first point that hits link 0, since both loops also test for
        // null.
        Vector2? onLink = null;
        for (float y = area.y; y < area.yMax && onLink == null; y += 2)
            for (float x = area.x; x < area.xMax && onLink == null; x += 2)
                if (label.FindIntersectingLink(new Vector2(x, y)) == 0) onLink = new Vector2(x, y);

        Assert.NotNull(onLink);
        host.Tap(onLink.Value);
        host.StepFrames(2);
        Assert.Equal("Link tapped: terms", Status().text);
    }

    [WindowFact]
    public void The_screenshot_shows_every_control_in_its_place()
    {
        // A fresh name for each run keeps runs apart, and the app's data goes under the same
        // directory so that one delete removes it with the picture.
        var dir = Path.Combine(Path.GetTempPath(), "plumbrook-gallery-" + Guid.NewGuid().ToString("N"));
        var png = Path.Combine(dir, "gallery.png");
        try
        {
            var run = AppProcess.Run(new[] { "--gallery", "--frames", "10", "--screenshot", png, "--data-dir", Path.Combine(dir, "data") },
                Display.Name);
            // The app's error output is the failure message, so a failed start explains itself
            // here and not as a missing picture below.
            Assert.True(run.ExitCode == 0, run.Errors);
            // The 1 × 1 size is only a start: loading the PNG gives the texture the picture's
            // size, which is checked next.
            var shot = new Texture2D(1, 1);
            shot.LoadImage(File.ReadAllBytes(png));
            Assert.Equal((WindowHost.DefaultWidth, WindowHost.DefaultHeight), (shot.width, shot.height));

            using var layout = Gallery();
            var teal = Theme.Primary;
            // Share gives the part of a rectangle's pixels close to a colour. The lower bound
            // shows that the control is drawn there, the upper one that the colour does not flood
            // it: white text in the title must cover 5 % to 70 %.
            Assert.InRange(Screenshots.Share(shot, RectOf("Header"), teal), 0.6, 1);
            Assert.InRange(Screenshots.Share(shot, RectOf("Title"), Color.white), 0.05, 0.7);
            var richText = RectOf("Rich Text");
            Assert.InRange(Screenshots.Share(shot, richText, Theme.Ink), 0.03, 0.5);
            Assert.InRange(Screenshots.Share(shot, richText, Theme.Accent), 0.001, 0.2);
            Assert.InRange(Screenshots.Share(shot, richText, teal), 0.002, 0.2);
            Assert.InRange(Screenshots.Share(shot, RectOf("Collect Button"), teal), 0.5, 1);
            Assert.InRange(Screenshots.Share(shot, RectOf("Collect Button"), Color.white), 0.02, 0.4);
            // Here the upper bound matters: a locked button may show at most 5 % of the teal that
            // fills at least half of the usable one.
            Assert.InRange(Screenshots.Share(shot, RectOf("Locked Button"), teal), 0, 0.05);
            Assert.InRange(Screenshots.Share(shot, RectOf("Slider"), teal), 0.05, 0.9);
            Assert.InRange(Screenshots.Share(shot, RectOf("Input Field"), Theme.Paper), 0.5, 1);
            Assert.InRange(Screenshots.Share(shot, RectOf("Input Field"), Theme.Muted, 0.25f), 0.005, 0.3);
            var picture = RectOf("Picture");
            Assert.InRange(Screenshots.Share(shot, picture, new Color(0.27f, 0.52f, 0.33f), 0.1f), 0.05, 0.6);
            Assert.InRange(Screenshots.Share(shot, picture, new Color(0.55f, 0.76f, 0.9f), 0.15f), 0.05, 0.8);
            Assert.InRange(Screenshots.Share(shot, RectOf("Sofa"), Theme.PrimaryLight), 0.5, 1);
            // The expected colour is one fifth PrimaryLight and four fifths teal, matched within a
            // narrower tolerance of 0.05.
            Assert.InRange(Screenshots.Share(shot, RectOf("Desk"), Color.Lerp(Theme.PrimaryLight, teal, 0.8f), 0.05f), 0.5, 1);
            var viewport = RectOf("Viewport");
            Assert.InRange(Screenshots.Share(shot, viewport, Theme.Paper), 0.3, 0.95);
            Assert.InRange(Screenshots.Share(shot, viewport, Theme.Ink, 0.2f), 0.002, 0.3);
            // Below the list the rows are clipped away: only the card's white shows under the viewport.
            var underList = new Rect(viewport.x, viewport.yMax + 2, viewport.width, 8);
            // The strip is 8 pixels high and starts 2 below the viewport, clear of its edge; a row
            // drawn past the clip would push white under 95 %.
            Assert.InRange(Screenshots.Share(shot, underList, Color.white, 0.02f), 0.95, 1);
        }
        finally
        {
            // The directory is missing if the app failed before writing to it; deleting it
            // unchecked would throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
