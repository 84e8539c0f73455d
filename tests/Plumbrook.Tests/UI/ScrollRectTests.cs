/*
 * Checks how a scroll view moves its content under drags, the wheel and its scrollbar, and which
 * taps reach the rows. ListFixture builds the same list for each test, varying only the movement
 * type, and Drag plays a press, a stepped move and a release. The host must exist before the
 * fixture, and one step must pass before anything is measured, so that layout has given the
 * content its height. With y pointing down, the content's top runs from 0 at the start to 300 -
 * 1000 = -700 at the end.
 */
using System.Numerics;
using Plumbrook.Platform;

namespace Plumbrook.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 200 × 300 viewport at (0, 0) over 20 rows of 50 (content 1000 high), with a vertical scrollbar.</summary>
    sealed class ListFixture
    {
        public readonly ScrollRect scroll;
        public readonly RectTransform content;
        public readonly Scrollbar bar;
        public readonly List<string> clicked = new();

        public ListFixture(ScrollRect.MovementType movement)
        {
            Ui.EventSystem();
            var canvas = Ui.Canvas();
            var view = Ui.Rect(canvas, "Scroll View", 0, 0, 200, 300);
            view.gameObject.AddComponent<Image>();
            view.gameObject.AddComponent<RectMask2D>();
            scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.horizontal = false;
            scroll.movementType = movement;
            // Without inertia the content stays where a drag leaves it, so positions can be
            // compared exactly.
            scroll.inertia = false;
            content = Ui.Rect(view, "Content", 0, 0, 200, 0);
            var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
            layout.childForceExpandHeight = false;
            // The content is created with height 0 and gets its real one from this fitter: 20 rows
            // × 50 = 1000.
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            for (int i = 0; i < 20; i++)
            {
                var row = Ui.Button(content, "Row " + i, 0, 0, 200, 50);
                row.gameObject.AddComponent<LayoutElement>().preferredHeight = 50;
                string name = row.name;
                row.onClick.AddListener(() => clicked.Add(name));
            }
            var barRect = Ui.Rect(canvas, "Bar", 200, 0, 10, 300);
            var handle = Ui.Rect(barRect, "Handle", 0, 0, 0, 0);
            bar = barRect.gameObject.AddComponent<Scrollbar>();
            // Value 1 is then the top of the list and 0 the bottom, the same sense as
            // verticalNormalizedPosition.
            bar.direction = Scrollbar.Direction.BottomToTop;
            bar.handleRect = handle;
            scroll.content = content;
            scroll.verticalScrollbar = bar;
        }

        public float contentTop => content.screenRect.y;
    }

    /// <summary>
    /// A frame follows every pointer event so that the moves arrive one by one; the last one lands
    /// exactly on the target, because i / steps is then 1.
    /// </summary>
    static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 5)
    {
        host.PointerDown(from);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        host.PointerUp(to);
        host.Step();
    }

    [Fact]
    public void Clamped_content_stops_at_both_ends_however_far_it_is_dragged_or_wheeled()
    {
        using var host = new HeadlessHost();
        var list = new ListFixture(ScrollRect.MovementType.Clamped);
        host.Step();
        Assert.Equal(1000, list.content.rect.height);

        Drag(host, new Vector2(100, 250), new Vector2(100, 2000));
        Assert.Equal(0, list.contentTop);
        Assert.Equal(1, list.scroll.verticalNormalizedPosition);

        Drag(host, new Vector2(100, 250), new Vector2(100, -3000));
        Assert.Equal(-700, list.contentTop);
        Assert.Equal(0, list.scroll.verticalNormalizedPosition);

        host.PointerMove(new Vector2(100, 150));
        // The wheel acts on what lies under the pointer, hence the move into the viewport first. A
        // positive y scrolls towards the start, here from -700 back to 0.
        host.Scroll(new Vector2(0, 100));
        host.Step();
        Assert.Equal(0, list.contentTop);
        list.scroll.verticalNormalizedPosition = -5;
        Assert.Equal(-700, list.contentTop);
    }

    [Fact]
    public void Elastic_content_overshoots_while_dragged_and_springs_back()
    {
        using var host = new HeadlessHost();
        var list = new ListFixture(ScrollRect.MovementType.Elastic);
        host.Step();
        host.PointerDown(new Vector2(100, 100));
        host.Step();
        host.PointerMove(new Vector2(100, 250));
        host.Step();
        host.PointerMove(new Vector2(100, 260));
        host.Step();
        float overshoot = list.contentTop;
        // The pointer has travelled 160 in all; the content must follow it past its start, but lag
        // behind.
        Assert.InRange(overshoot, 1, 150);

        host.PointerUp(new Vector2(100, 260));
        host.StepSeconds(1);
        Assert.Equal(0, list.contentTop, 1);
    }

    [Fact]
    public void Normalised_position_and_the_scrollbar_move_together()
    {
        using var host = new HeadlessHost();
        var list = new ListFixture(ScrollRect.MovementType.Clamped);
        host.Step();

        list.scroll.verticalNormalizedPosition = 0.5f;
        host.Step();
        // Half of the 700 that can scroll is 350; the handle's size is the visible share, 300 /
        // 1000.
        Assert.Equal(-350, list.contentTop, 2);
        Assert.Equal(0.5f, list.bar.value, 3);
        Assert.Equal(0.3f, list.bar.size, 3);

        list.bar.value = 0;
        Assert.Equal(-700, list.contentTop, 2);
        Assert.Equal(0, list.scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_cannot_be_tapped_and_a_drag_is_not_a_tap()
    {
        using var host = new HeadlessHost();
        var list = new ListFixture(ScrollRect.MovementType.Clamped);
        // Sorted beneath the list but reaching below its viewport, this button catches the tap
        // that the masked row must not take.
        var below = Ui.Button(Ui.Canvas("Below", sortingOrder: -1), "Below", 0, 0, 200, 1000);
        int belowClicks = 0;
        below.onClick.AddListener(() => belowClicks++);
        host.Step();

        host.Tap(new Vector2(100, 320)); // row 6 lies here, but outside the 300-high viewport
        host.StepFrames(2);
        host.Tap(new Vector2(100, 125));
        host.StepFrames(2);
        // The content follows the pointer, so the release still falls on row 2; only the drag
        // keeps this from counting as a second tap.
        Drag(host, new Vector2(100, 125), new Vector2(100, 60));

        Assert.Equal(new[] { "Row 2" }, list.clicked);
        Assert.Equal(1, belowClicks);
    }
}
