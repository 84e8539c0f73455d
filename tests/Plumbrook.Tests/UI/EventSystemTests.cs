/*
 * Checks how the event system picks the element under a pointer and which events it sends there.
 * The tests build canvases through Ui, step once so the elements are in place, then press, move
 * and release through the host and step again to have the input handled. Small recording
 * components and counters hold what arrived. The last test needs no pointer: it invokes a button's
 * event directly to see where copied listeners lead.
 */
using System.Numerics;
using Plumbrook.Platform;

namespace Plumbrook.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Writes the events into one list, so a test can check their order and that no extra one came.
    /// </summary>
    sealed class Recorder : Behaviour, IPointerClickHandler, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> calls = new();
        public void OnPointerClick(PointerEventData e) => calls.Add("click");
        public void OnPointerDown(PointerEventData e) => calls.Add("down");
        public void OnBeginDrag(PointerEventData e) => calls.Add("begin");
        public void OnDrag(PointerEventData e) => calls.Add("drag");
        public void OnEndDrag(PointerEventData e) => calls.Add("end");
    }

    /// <summary>
    /// True between a press and its release, so a release that never arrives leaves it stuck at
    /// true.
    /// </summary>
    sealed class HeldProbe : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public bool held;
        public void OnPointerDown(PointerEventData e) => held = true;
        public void OnPointerUp(PointerEventData e) => held = false;
    }

    [Fact]
    public void Disabling_the_event_system_lets_go_of_every_held_pointer()
    {
        using var host = new HeadlessHost();
        var events = Ui.EventSystem();
        var canvas = Ui.Canvas();
        // The images are 100 wide and start at 0, 200 and 400, so x = 50, 250 and 450 hit one
        // probe each.
        var probes = new[] { 0, 200, 400 }
            .Select(x => Ui.Image(canvas, "Held" + x, x, 0, 100, 100).gameObject.AddComponent<HeldProbe>()).ToArray();
        host.Step();

        // One mouse pointer and two touches with their own ids are down together; letting go of
        // just one of them would fail the test.
        host.PointerDown(new Vector2(50, 50));
        host.Touch(1, new Vector2(250, 50), TouchPhase.Began);
        host.Touch(2, new Vector2(450, 50), TouchPhase.Began);
        host.Step();
        Assert.All(probes, p => Assert.True(p.held));

        // No step follows before the check: the releases must be sent while the event system is
        // being disabled.
        events.enabled = false;
        Assert.All(probes, p => Assert.False(p.held));
    }

    [Fact]
    public void A_tap_goes_to_the_topmost_element_that_takes_hits()
    {
        using var host = new HeadlessHost();
        Ui.EventSystem();
        var low = Ui.Canvas("Low", sortingOrder: 0);
        var high = Ui.Canvas("High", sortingOrder: 5);
        var clicked = new List<string>();
        void Make(Canvas c, string name, float x)
        {
            var b = Ui.Button(c, name, x, 0, 100, 100);
            b.onClick.AddListener(() => clicked.Add(name));
        }
        // Overlapping pairs: in one canvas the later sibling is on top; the higher canvas beats a later one.
        Make(low, "first", 0);
        Make(low, "second", 0);
        Make(high, "onHighCanvas", 200);
        Make(low, "underHighCanvas", 200);
        var blocker = Ui.Image(low, "NoHits", 400, 0, 100, 100);
        Make(low, "underNoHits", 400);
        // The image was made before its button and would lie beneath it. Moved last it lies on
        // top, so the button gets the tap just because raycastTarget is off.
        blocker.transform.SetAsLastSibling();
        blocker.raycastTarget = false;
        host.Step();

        foreach (var x in new[] { 50, 250, 450 })
        {
            host.Tap(new Vector2(x, 50));
            host.StepFrames(2);
        }

        Assert.Equal(new[] { "second", "onHighCanvas", "underNoHits" }, clicked);
    }

    [Fact]
    public void An_image_without_a_handler_still_blocks_what_lies_below()
    {
        using var host = new HeadlessHost();
        Ui.EventSystem();
        var canvas = Ui.Canvas();
        int clicks = 0;
        Ui.Button(canvas, "Below", 0, 0, 100, 100).onClick.AddListener(() => clicks++);
        // The overlay covers the button exactly and keeps its default raycastTarget. It takes the
        // hit, and as the button is its sibling and not its parent, the click does not reach it.
        Ui.Image(canvas, "Overlay", 0, 0, 100, 100);
        host.Step();

        host.Tap(new Vector2(50, 50));
        host.StepFrames(3);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Without_an_event_system_nothing_is_clicked()
    {
        // The button and the tap are set up as in the other tests; the missing Ui.EventSystem()
        // call is the point.
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        int clicks = 0;
        Ui.Button(canvas, "Button", 0, 0, 100, 100).onClick.AddListener(() => clicks++);
        host.Step();

        host.Tap(new Vector2(50, 50));
        host.StepFrames(3);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_handler_on_a_parent_receives_a_tap_on_its_child_and_a_drag_cancels_the_click()
    {
        using var host = new HeadlessHost();
        Ui.EventSystem();
        var canvas = Ui.Canvas();
        var parent = Ui.Rect(canvas, "Parent", 0, 0, 300, 300);
        var recorder = parent.gameObject.AddComponent<Recorder>();
        // The pointer hits the child's image, which has no handler, so the event has to climb to
        // the recorder on the parent.
        Ui.Image(parent, "Child", 0, 0, 100, 100);
        host.Step();

        host.Tap(new Vector2(50, 50));
        host.StepFrames(3);
        Assert.Equal(new[] { "down", "click" }, recorder.calls);

        recorder.calls.Clear();
        host.PointerDown(new Vector2(50, 50));
        host.Step();
        // The pointer moves 40 down but stays inside the 100 by 100 child, so the missing click is
        // due to the drag and not to a release outside.
        host.PointerMove(new Vector2(50, 90));
        host.Step();
        host.PointerUp(new Vector2(50, 90));
        host.Step();
        Assert.Equal(new[] { "down", "begin", "drag", "end" }, recorder.calls);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_taps_and_shows_its_disabled_tint()
    {
        using var host = new HeadlessHost();
        Ui.EventSystem();
        var canvas = Ui.Canvas();
        var button = Ui.Button(canvas, "Button", 0, 0, 100, 100);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.interactable = false;
        host.Step();

        host.Tap(new Vector2(50, 50));
        host.StepFrames(3);

        Assert.Equal(0, clicks);
        Assert.Equal(button.colors.disabledColor, button.targetGraphic!.drawColor);
        button.interactable = true;
        // Once interactable again, the same button shows its pressed tint while held, then clicks
        // and returns to white. The total of 1 also confirms that the earlier tap counted for
        // nothing.
        host.PointerDown(new Vector2(50, 50));
        host.Step();
        Assert.Equal(button.colors.pressedColor, button.targetGraphic.drawColor);
        host.PointerUp(new Vector2(50, 50));
        host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(Color.white, button.targetGraphic.drawColor);
    }

    [Fact]
    public void Listeners_bound_inside_a_copied_tree_follow_the_copy()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var row = Ui.Rect(canvas, "Row", 0, 0, 100, 100);
        var counter = row.gameObject.AddComponent<ClickCounter>();
        var button = Ui.Button(row, "Button", 0, 0, 100, 100);
        // This listener's target lies inside the row, while the lambda below belongs to nothing in
        // the tree. In the copy the first is redirected to the copied counter and the second stays
        // as it is, so one Invoke gives 1 on the copy, 0 on the source and 1 outside.
        button.onClick.AddListener(counter.Count);
        int outside = 0;
        button.onClick.AddListener(() => outside++);

        var copy = EngineObject.Instantiate(row.gameObject, canvas.transform);
        copy.GetComponentInChildren<Button>()!.onClick.Invoke();

        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.count);
        Assert.Equal(0, counter.count);
        Assert.Equal(1, outside);
        // Removing the listener from the source leaves 1 there and 2 on the copy, so the two
        // events do not share a list.
        button.onClick.RemoveListener(counter.Count);
        Assert.Equal(2, copy.GetComponentInChildren<Button>()!.onClick.listenerCount);
        Assert.Equal(1, button.onClick.listenerCount);
    }

    /// <summary>
    /// A component, so that it is copied along with the row and gives the listener a counterpart to
    /// move to.
    /// </summary>
    sealed class ClickCounter : Behaviour
    {
        public int count;
        public void Count() => count++;
    }
}
