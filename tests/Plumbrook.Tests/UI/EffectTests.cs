/*
 * Drives the fade, pulse, link and click components in a headless engine and reads their state
 * between frames. Each test opens a host first, builds its elements through Ui and then steps time
 * by hand, since nothing advances between steps. Touches reach the link handler in two ways:
 * StepWithTouches writes them straight into the input frame, while host.Tap comes in as a mouse
 * press.
 */
using System.Numerics;
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.UI;

public class EffectTests
{
    /// <summary>
    /// A small tree with a different opacity per image (1, 0.5 and 0.8), so a fade that aimed at
    /// one shared value would show up.
    /// </summary>
    sealed class Faded
    {
        public readonly FadeIn fade;
        public readonly Image image, dim, off;
        public readonly Text label;

        public Faded(float duration = 3)
        {
            var canvas = Ui.Canvas();
            var root = Ui.Rect(canvas, "Element", 0, 0, 100, 100).gameObject;
            // The root stays inactive until the colours, children and duration are set, so the
            // fade that starts with SetActive(true) finds the finished tree.
            root.SetActive(false);
            image = root.AddComponent<Image>();
            image.color = new Color(1, 0, 0, 1);
            dim = Ui.Image(root.transform, "Dim", 0, 0, 10, 10);
            dim.color = new Color(0, 1, 0, 0.5f);
            off = Ui.Image(root.transform, "Off", 0, 0, 10, 10);
            off.color = new Color(0, 0, 1, 0.8f);
            off.gameObject.SetActive(false);
            label = Ui.Label(root.transform, "hello", 0, 0, 10, 10);
            fade = root.AddComponent<FadeIn>();
            fade.duration = duration;
            root.SetActive(true);
        }
    }

    [Fact]
    public void Fading_in_runs_linearly_from_transparent_to_each_elements_own_opacity()
    {
        using var host = new HeadlessHost();
        var f = new Faded();
        Assert.True(f.fade.isPlaying);
        Assert.Equal(0, f.image.color.a);
        Assert.Equal(0, f.dim.color.a);

        // Half of the 3 second duration: an own opacity of 1 has reached 0.5 and one of 0.5 has
        // reached 0.25.
        host.StepSeconds(1.5f);
        Assert.Equal(0.5f, f.image.color.a, 2);
        Assert.Equal(0.25f, f.dim.color.a, 2);
        Assert.Equal(0.5f, f.label.color.a, 2);
        // The expected colour borrows the current alpha, so this checks that red, green and blue
        // stay untouched.
        Assert.Equal(new Color(0, 1, 0, f.dim.color.a), f.dim.color);

        host.StepSeconds(1.5f);
        Assert.False(f.fade.isPlaying);
        Assert.Equal(1, f.image.color.a);
        Assert.Equal(0.5f, f.dim.color.a);
        // A finished fade lets go of the images it collected; a later Play has to collect them
        // anew.
        Assert.Null(f.fade.imageComponents);
        Assert.Equal(0.8f, f.off.color.a); // switched off at the start: not collected, not touched
    }

    [Fact]
    public void Playing_again_mid_fade_takes_the_partly_faded_opacities_as_targets()
    {
        using var host = new HeadlessHost();
        var f = new Faded();
        host.StepSeconds(1.5f);
        // The image stands at about 0.5 here, and Play takes that as its new target. After a
        // further full duration it therefore rests at 0.5 and not at 1.
        f.fade.Play();
        host.StepSeconds(3.1f);
        Assert.Equal(0.5f, f.image.color.a, 2);
    }

    [Fact]
    public void Pulsing_beats_between_one_and_one_plus_the_factor_and_restores_the_own_scale_when_gone()
    {
        using var host = new HeadlessHost();
        var rect = Ui.Rect(Ui.Canvas(), "Badge", 0, 0, 10, 10);
        // A scale other than 1 tells the two cases apart: while pulsing, the scale is set to
        // between 1 and 1.1 outright, not multiplied by 2, and afterwards it must be 2 again.
        rect.localScale = new Vector3(2, 2, 2);
        var pulse = rect.gameObject.AddComponent<Pulsate>();
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            min = MathF.Min(min, rect.localScale.X);
            max = MathF.Max(max, rect.localScale.X);
            Assert.Equal(rect.localScale.X, rect.localScale.Y);
            Assert.Equal(1, rect.localScale.Z);
        }
        // The extremes are sampled once per frame and can miss the exact turning points, so each
        // range leaves 0.01 of room.
        Assert.InRange(min, 1f, 1.01f);
        Assert.InRange(max, 1.09f, 1.1f);
        Assert.Equal(new Vector3(2, 2, 2), pulse.NormalScale);

        EngineObject.Destroy(pulse);
        host.Step();
        Assert.Equal(new Vector3(2, 2, 2), rect.localScale);
    }

    /// <summary>Runs one frame in which the given touches are on the screen.</summary>
    static void StepWithTouches(params Touch[] touches)
    {
        // The touches go in after BeginFrame and before Step, so the components see them in this
        // very frame. A finger that stays down has to be passed again on each call.
        Input.frame.BeginFrame();
        Input.frame.touches.AddRange(touches);
        Plumbrook.Platform.Engine.Step(1f / 60);
    }

    /// <summary>
    /// Builds one label with two links, index 0 for TOS and index 1 for PrivacyPolicy, and collects
    /// the reported ids in the order they arrive.
    /// </summary>
    static (TextLinkHandler handler, List<string> ids, Text label) LinkLabel()
    {
        var label = Ui.Label(Ui.Canvas(), "<link=\"TOS\">Terms</link>      <link=\"PrivacyPolicy\">Privacy</link>", 0, 0, 600, 40, size: 20);
        var handler = label.gameObject.AddComponent<TextLinkHandler>();
        var ids = new List<string>();
        handler.OnClickedLink.AddListener(ids.Add);
        return (handler, ids, label);
    }

    [Fact]
    public void A_touch_on_a_link_reports_its_id_once_however_long_it_rests_and_a_touch_beside_the_links_reports_nothing()
    {
        using var host = new HeadlessHost();
        var (_, ids, _) = LinkLabel();
        host.Step();

        StepWithTouches(new Touch(0, new Vector2(8, 10), TouchPhase.Began));
        // The same finger rests for five more frames and then lifts; since the start of a touch is
        // what counts, the list must still hold a single id.
        for (int i = 0; i < 5; i++) StepWithTouches(new Touch(0, new Vector2(8, 10), TouchPhase.Stationary));
        StepWithTouches(new Touch(0, new Vector2(8, 10), TouchPhase.Ended));
        StepWithTouches(new Touch(1, new Vector2(8, 30), TouchPhase.Began)); // below the line
        StepWithTouches(new Touch(2, new Vector2(590, 10), TouchPhase.Began)); // right of the text

        Assert.Equal(new[] { "TOS" }, ids);
    }

    [Fact]
    public void Two_touches_starting_on_two_links_in_one_frame_report_both_in_touch_order()
    {
        using var host = new HeadlessHost();
        var (_, ids, label) = LinkLabel();
        host.Step();
        float privacyX = 0;
        // Where the second link starts depends on the glyph widths, so the test searches for it
        // along the line. Zero means not found yet, and the extra 2 moves the point inside the
        // link's edge.
        for (float x = 0; x < 600 && privacyX == 0; x++)
            if (label.FindIntersectingLink(new Vector2(x, 10)) == 1) privacyX = x + 2;

        // The right-hand link is touched by the first entry, so the expected order proves touch
        // order and not the order in the text.
        StepWithTouches(new Touch(4, new Vector2(privacyX, 10), TouchPhase.Began), new Touch(5, new Vector2(8, 10), TouchPhase.Began));

        Assert.Equal(new[] { "PrivacyPolicy", "TOS" }, ids);
    }

    [Fact]
    public void A_mouse_press_counts_as_a_touch_and_a_click_handler_turns_a_tap_into_its_event()
    {
        using var host = new HeadlessHost();
        Ui.EventSystem();
        var (_, ids, _) = LinkLabel();
        var image = Ui.Image(Ui.Canvas("Other"), "Tappable", 0, 100, 50, 50);
        int clicks = 0;
        image.gameObject.AddComponent<ClickHandler>().onClick.AddListener(() => clicks++);
        host.Step();

        // The first tap hits the Terms link, the second the middle of the 50 by 50 image at (0,
        // 100), and the third lands below both. That makes one id and one click.
        host.Tap(new Vector2(8, 10));
        host.StepFrames(2);
        host.Tap(new Vector2(25, 125));
        host.StepFrames(2);
        host.Tap(new Vector2(25, 225));
        host.StepFrames(2);

        Assert.Equal(new[] { "TOS" }, ids);
        Assert.Equal(1, clicks);
    }
}
