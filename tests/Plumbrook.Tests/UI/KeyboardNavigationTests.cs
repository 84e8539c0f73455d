/*
 * Drives sample screens with Tab, arrows, Enter and Escape, and checks which control has the
 * keyboard focus and where the focus ring is drawn. Open loads a screen with its services and
 * steps frames until some control can be reached; Press then sends keys, and Focused and
 * RingAround read the outcome. The focus is read from the current EventSystem, while the ring is
 * judged by geometry alone, so the two can be checked against each other. Because the services
 * work in real time, the waiting helpers sleep between frames and give up after twenty seconds.
 */
using Plumbrook.Backend;
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.UI;

public class KeyboardNavigationTests
{
    /// <summary>
    /// Null both when there is no event system and when nothing has the focus, so a failed
    /// comparison shows null instead of throwing.
    /// </summary>
    static string? Focused() => EventSystem.current?.keyboardFocus?.name;

    /// <summary>
    /// Two frames follow each press, so the next press or assertion meets the focus that this one
    /// led to.
    /// </summary>
    static void Press(HeadlessHost host, KeyCode key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            host.PressKey(key);
            host.StepFrames(2);
        }
    }

    /// <summary>
    /// Each row gives a screen and the names expected from successive Tabs, beginning with no
    /// focus. Entries of a list can share a name, so the offerwall row names the same entry twice:
    /// the walk has gone on to the next card.
    /// </summary>
    [Theory]
    [InlineData("terms", "Accept Button", "Decline Button")] // a dialog: its main button first
    [InlineData("payout-email", "Input Field", "Cancel Button")] // the send button waits for a valid address
    [InlineData("scenes", "gallery Button", "theme Button", "game Button")] // a list, top down
    [InlineData("game", "••• Button", "Next Piece")] // reading order; the four buttons wait for the kit
    [InlineData("offerwall", "Back Button", "Installed Entry(Clone)", "Play Button", "Missing coins? Button", "Installed Entry(Clone)")] // card, then its Play, then its claim
    public void Tab_walks_the_top_screens_controls_in_order_and_shift_tab_walks_back(string name, params string[] order)
    {
        using var host = Open(name, out var services);
        // Using declarations are disposed in reverse order, so the services go before the host
        // they were opened with.
        using var _ = services;
        WaitFor(host, order); // a list's entries come from the services
        var seen = new List<string?>();
        foreach (var __ in order)
        {
            Press(host, KeyCode.Tab);
            seen.Add(Focused());
        }
        Assert.Equal(order, seen);
        // No frame is stepped between Shift and Tab, so that the two count together as one step
        // back.
        host.PressKey(KeyCode.LeftShift);
        Press(host, KeyCode.Tab);
        // The walk ended on the last name, so one step back is the last but one: "Accept Button"
        // for terms, "Missing coins? Button" for offerwall.
        Assert.Equal(order[^2], Focused());
    }

    [Theory]
    [InlineData("levelup")]
    [InlineData("offerwall")]
    [InlineData("terms")]
    public void The_first_tab_shows_the_ring_round_the_control_it_lands_on(string name)
    {
        using var host = Open(name, out var services);
        using var _ = services;
        Assert.Null(RingAround());
        Press(host, KeyCode.Tab);
        var focused = EventSystem.current!.keyboardFocus;
        Assert.NotNull(focused);
        // The name found from the ring's position must match the event system's focus, so a ring
        // drawn round the wrong control fails.
        Assert.Equal(focused.name, RingAround());
    }

    [Fact]
    public void After_a_press_on_a_control_tab_shows_the_ring_on_the_next_one()
    {
        using var host = Open("terms", out var services);
        using var _ = services;
        Press(host, KeyCode.Tab);
        // Kept while it has the focus, because the pointer is to press this button after the focus
        // has moved on to Decline.
        var accept = EventSystem.current!.keyboardFocus!;
        Press(host, KeyCode.Tab);
        Assert.Equal("Decline Button", Focused());

        // Pressed, then slid off before letting go: no click, and the ring goes.
        var at = accept.rectTransform.screenRect.center;
        host.PointerDown(at);
        host.StepFrames(2);
        Assert.Null(RingAround());
        // 400 pixels down is well off the button, so the release does not land on it and the
        // dialog stays open.
        host.PointerMove(at + new System.Numerics.Vector2(0, 400));
        host.StepFrames(2);
        host.PointerUp(at + new System.Numerics.Vector2(0, 400));
        host.StepFrames(2);
        Press(host, KeyCode.Tab);
        // The next Tab counts from the pressed Accept, not from Decline, which had the focus
        // before; otherwise the ring would have moved past Decline.
        Assert.Equal("Decline Button", RingAround());
    }

    /// <summary>The control the focus ring is drawn round, if it shows.</summary>
    static string? RingAround()
    {
        // SingleOrDefault throws if two rings are active at once, so this also holds the screen to
        // one ring.
        var ring = EngineObject.FindObjectsOfType<FocusRing>(includeInactive: false).SingleOrDefault();
        if (ring == null || !ring.gameObject.activeInHierarchy) return null;
        var box = ((RectTransform)ring.transform.Find("Box")!).screenRect;
        // The ring's box is larger than its control on each side, so only controls strictly inside
        // count. The largest wins, because a focused card may hold smaller buttons that lie inside
        // the box too.
        var inside = EngineObject.FindObjectsOfType<Selectable>(includeInactive: false)
            .Where(c => c.rectTransform.screenRect is var r && r.x > box.x && r.y > box.y && r.xMax < box.xMax && r.yMax < box.yMax)
            .OrderByDescending(c => c.rectTransform.screenRect.width * c.rectTransform.screenRect.height);
        return inside.FirstOrDefault()?.name;
    }

    [Fact]
    public void The_focus_wraps_round_a_dialog_and_enter_presses_the_focused_button()
    {
        using var host = Open("terms", out var services);
        using var _ = services;
        // The dialog has two stops, Accept and Decline, so the third Tab has to come round to
        // Accept.
        Press(host, KeyCode.Tab, 3);
        Assert.Equal("Accept Button", Focused());
        var accepted = false;
        EventSystem.current!.keyboardFocus!.GetComponent<Button>()!.onClick.AddListener(() => accepted = true);
        Press(host, KeyCode.Return);
        Assert.True(accepted);
    }

    [Fact]
    public void Arrows_move_through_a_list_scrolling_each_entry_into_view_and_enter_opens_it()
    {
        using var host = Open(ScreenBrowser.IndexName, out var services);
        using var _ = services;
        Press(host, KeyCode.DownArrow); // lands on the first
        // The first press landed on entry 0, so 14 more reach entry 14, far enough down to need
        // scrolling.
        Press(host, KeyCode.DownArrow, 14);
        var focused = EventSystem.current!.keyboardFocus!;
        var view = focused.GetComponentInParent<ScrollRect>()!.viewport!.screenRect;
        var entry = focused.rectTransform.screenRect;
        // One pixel of slack at top and bottom allows for rounding in the scroll position.
        Assert.True(entry.y >= view.y - 1 && entry.yMax <= view.yMax + 1, $"{focused.name} at {entry} outside the list's view {view}");
        Assert.Equal(ScreenBrowser.scenes[14].name + " Button", focused.name);
        Press(host, KeyCode.UpArrow);
        Assert.Equal(ScreenBrowser.scenes[13].name + " Button", Focused());
        Press(host, KeyCode.Return);
        // Further frames let the chosen scene load before its name is read.
        host.StepFrames(3);
        Assert.Equal("Sample: " + ScreenBrowser.scenes[13].name, SceneManager.activeScene.name);
    }

    [Fact]
    public void A_screen_opening_over_the_focused_control_takes_the_focus_and_typing_stays_in_a_field()
    {
        using var host = Open("payout-email", out var services);
        using var _ = services;
        Press(host, KeyCode.Tab);
        Assert.Equal("Input Field", Focused());
        var field = EventSystem.current!.keyboardFocus!.GetComponent<InputField>()!;
        Press(host, KeyCode.Return); // focuses the field for typing
        host.Type(".org");
        // Space would press a focused button; in a field being typed in it must leave the focus
        // where it is.
        Press(host, KeyCode.Space);
        host.StepFrames(2);
        Assert.Equal("Input Field", Focused());
        Assert.Contains(".org", field.text);
        // Tab leaves the field for the send button, usable now the address is whole; Escape closes the dialog,
        // and the focus lands on what shows under it.
        Press(host, KeyCode.Tab);
        Assert.Equal("Send voucher Button", Focused());
        Press(host, KeyCode.Escape);
        // Gives the dialog time to close, so that the focus can settle on the screen beneath.
        host.StepSeconds(0.5f);
        Assert.Equal("Back Button", Focused());
    }

    [Fact]
    public void The_phones_own_pages_take_tab_and_enter_while_they_keep_the_keys_from_the_app()
    {
        using var host = Open("terms", out var services);
        using var _ = services;
        // Starts switched off, so the true at the end can only come from pressing the page's
        // switch.
        DeviceSettings.usageAccess = false;
        SimulatedDevice.Install().OpenUsageAccessSettings(bringBackAfterAccept: false, _ => { });
        host.StepSeconds(0.5f);

        Press(host, KeyCode.Tab);
        Assert.Equal("◀ Button", Focused()); // the app's dialog under the page has no part in the order
        Press(host, KeyCode.Tab);
        Assert.Equal(" Button", Focused()); // the switch
        Press(host, KeyCode.Return);
        Assert.True(DeviceSettings.usageAccess);
    }

    /// <summary>
    /// Returns quietly when the time is up, leaving the caller's assertion to report what is
    /// missing. Names are looked up one by one, so a name listed twice needs only one reachable
    /// control.
    /// </summary>
    static void WaitFor(HeadlessHost host, string[] names)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until && !names.All(n => EngineObject.FindObjectsOfType<Selectable>(false).Any(c => c.name == n && UiReach.Reachable(c))))
        {
            host.StepFrames(1);
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// The caller owns both the host and the services and has to dispose them.
    /// </summary>
    static HeadlessHost Open(string name, out LocalServices services, int width = 540, int height = 960)
    {
        var host = SampleScreen.Open(name, width, height, out services);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until && !EngineObject.FindObjectsOfType<Selectable>(false).Any(UiReach.Reachable))
        {
            host.StepFrames(1);
            Thread.Sleep(10);
        }
        // The first reachable control may show up before the rest of the screen has settled, so
        // one more second is stepped.
        host.StepSeconds(1);
        return host;
    }
}
