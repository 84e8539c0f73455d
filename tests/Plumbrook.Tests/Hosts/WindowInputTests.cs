using Plumbrook.Tests.UI;
using static Plumbrook.Platform.RawInputEvent;

namespace Plumbrook.Tests.Hosts;

/// <summary>The window's events between two frames, turned into the frames that follow, as the window host does.</summary>
public class WindowInputTests
{
    static readonly Vector2 At = new(50, 50);

    readonly WindowInput input = new();

    /// <summary>One frame of the window loop: this frame's input from the events so far, then the engine's step.</summary>
    void Frame()
    {
        Input.frame.BeginFrame();
        input.Fill(Input.frame, At);
        Plumbrook.Platform.Engine.Step(1f / 60f);
    }

    [Fact]
    public void A_click_whose_press_and_release_both_fall_between_two_frames_presses_the_button()
    {
        using var host = new HeadlessHost();
        Ui.EventSystem();
        int clicks = 0;
        Ui.Button(Ui.Canvas(), "Button", 0, 0, 100, 100).onClick.AddListener(() => clicks++);
        Frame();

        for (int i = 0; i < 5; i++)
        {
            input.Push(PointerDown(At));
            input.Push(PointerUp(At));
            Frame();
        }
        Assert.Equal(5, clicks);
    }

    [Fact]
    public void A_quick_escape_is_the_back_button_for_one_frame()
    {
        using var host = new HeadlessHost();
        var backs = new List<int>();
        var held = new List<int>();
        host.Step();
        input.Push(KeyDown(KeyCode.Escape));
        input.Push(KeyUp(KeyCode.Escape));
        for (int i = 0; i < 3; i++)
        {
            Frame();
            if (Input.backPressed) backs.Add(Time.frameCount);
            if (Input.GetKey(KeyCode.Escape)) held.Add(Time.frameCount);
        }
        Assert.Equal(new[] { 2 }, backs);
        // Code that asks whether the key is down sees the quick press in its frame too.
        Assert.Equal(new[] { 2 }, held);
        Assert.False(Input.GetKey(KeyCode.Escape));
    }

    // What one gap between two frames brought, and what each following frame must carry: pointer edges, keys that
    // went down (↓), came up (↑) or stay held, and the text typed.
    static readonly Dictionary<string, (RawInputEvent[] events, string[] frames)> sequences = new()
    {
        ["a tap"] = ([PointerDown(At), PointerUp(At)], ["down up"]),
        ["a double click"] = ([PointerDown(At), PointerUp(At), PointerDown(At), PointerUp(At)], ["down up", "down up"]),
        ["a press held on"] = ([PointerDown(At)], ["down held", "held"]),
        ["a key tapped twice"] = ([KeyDown(KeyCode.Tab), KeyUp(KeyCode.Tab), KeyDown(KeyCode.Tab), KeyUp(KeyCode.Tab)],
            ["Tab↓ Tab↑", "Tab↓ Tab↑"]),
        ["typing around a repeated key"] = ([Char('a'), KeyDown(KeyCode.Return), KeyUp(KeyCode.Return), KeyDown(KeyCode.Return), Char('b')],
            ["Return↓ Return↑ 'a'", "Return↓ Return-held 'b'"]),
        ["a lone surrogate among letters"] = ([Char('x'), Char(0xD800), Char('y')], ["'xy'"]),
    };

    public static TheoryData<string> Sequences => new(sequences.Keys);

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Events_reach_the_frames_that_follow_in_order_one_edge_of_a_kind_per_frame(string sequence)
    {
        using var host = new HeadlessHost();
        var (events, frames) = sequences[sequence];
        foreach (var e in events) input.Push(e);
        var seen = new List<string>();
        for (int i = 0; i < frames.Length; i++)
        {
            Frame();
            seen.Add(Describe(Input.frame));
        }
        Assert.Equal(frames, seen);
        Assert.Equal(0, input.pendingCount);
    }

    static string Describe(InputFrame f)
    {
        var parts = new List<string>();
        if (f.pointerDown) parts.Add("down");
        if (f.pointerUp) parts.Add("up");
        if (f.pointerHeld) parts.Add("held");
        parts.AddRange(f.down.Select(k => k + "↓"));
        parts.AddRange(f.up.Select(k => k + "↑"));
        parts.AddRange(f.held.Select(k => k + "-held"));
        if (f.typed.Length > 0) parts.Add($"'{f.typed}'");
        return string.Join(" ", parts);
    }
}
