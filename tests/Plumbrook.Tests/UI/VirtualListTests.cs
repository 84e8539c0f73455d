/*
 * Checks a list that makes row objects only for the part in view and reuses them while scrolling.
 * ListFixture builds the scroll view, header, list and row template, counts the copies made and
 * notes the rows handed back. Tests move the content or press keys, step frames so that layout and
 * rows catch up, and then compare Shown() with Expected, which works out the same range
 * independently. Rows are identified by the label text that the show callback writes.
 */
using System.Numerics;
using Plumbrook.Platform;

namespace Plumbrook.Tests.UI;

public class VirtualListTests
{
    /// <summary>
    /// Row i starts at i × 60 from the list's top, a row plus its gap; Margin is the extra stretch
    /// above and below the view in which rows are kept ready.
    /// </summary>
    const float ViewHeight = 300, RowHeight = 50, Spacing = 10, Margin = 100;

    /// <summary>
    /// A 200 × 300 scroll view over a virtual list of rows 50 high with 10 between them, each a button with a label
    /// that names the row it shows; a header of 40 above the list inside the scrolled content.
    /// </summary>
    sealed class ListFixture : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly ScrollRect scroll;
        public readonly VirtualList list;
        public readonly GameObject template;
        /// <summary>
        /// Names of rows handed back by the list, in the order it let them go.
        /// </summary>
        public readonly List<string> hidden = new();
        /// <summary>
        /// Counts template copies, so a test can tell reused rows from new ones.
        /// </summary>
        public int made;

        public ListFixture(int rows)
        {
            Ui.EventSystem();
            var canvas = Ui.Canvas();
            var view = Ui.Rect(canvas, "Scroll View", 0, 0, 200, ViewHeight);
            view.gameObject.AddComponent<Image>();
            view.gameObject.AddComponent<RectMask2D>();
            scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.horizontal = false;
            scroll.movementType = ScrollRect.MovementType.Clamped;
            scroll.inertia = false;
            var content = Ui.Rect(view, "Content", 0, 0, 200, 0);
            content.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
            // The content grows to the header plus the list's full height, which is what lets the
            // view scroll over rows that do not exist.
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            Ui.Rect(content, "Header", 0, 0, 200, 40).gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
            scroll.content = content;
            list = Ui.Rect(content, "Rows", 0, 0, 200, 0).gameObject.AddComponent<VirtualList>();
            list.scrollRect = scroll;
            list.spacing = Spacing;
            list.margin = Margin;

            template = Ui.Button(canvas, "Row", 0, 0, 200, RowHeight).gameObject;
            template.AddComponent<LayoutElement>().preferredHeight = RowHeight;
            Ui.Label(template.GetComponent<Button>()!, "", 0, 0, 200, RowHeight);
            // The template sits on the canvas outside the list; left active it would be drawn and
            // could take the keyboard focus as a row.
            template.SetActive(false);
            // Set before Show, so that the very first rows are counted too.
            list.copyTemplate = (t, parent) =>
            {
                made++;
                return EngineObject.Instantiate(t, parent);
            };
            list.Show(rows, _ => template, (i, row) => row.GetComponentInChildren<Text>()!.text = "Row " + i,
                (i, _) => hidden.Add("Row " + i));
            host.StepFrames(2);
        }

        /// <summary>Scrolls so the list's own top lies this far above the view's top.</summary>
        public void ScrollTo(float intoList)
        {
            // y points down, so a negative offset moves the content up; the 40 skips the header
            // above the list.
            scroll.content!.anchoredPosition = new Vector2(0, -(40 + intoList));
            host.StepFrames(2);
        }

        public void Dispose() => host.Dispose();

        public int[] ShownIndexes() => list.Shown().Select(e => e.index).ToArray();

        /// <summary>
        /// At 6,000 into the list the stretch is 5,900 to 6,400: 98 and 106 after dividing by 60,
        /// widened to rows 97 to 107. At 0 the header pushes the list 40 down, but the end at 360
        /// instead of 400 still falls on row 6, so the range is the same.
        /// </summary>
        public static int[] Expected(float intoList, int rows)
        {
            // Rows overlapping the view and the margin on both sides, and one more on each side.
            float top = intoList - Margin, bottom = intoList + ViewHeight + Margin;
            int first = (int)MathF.Floor(MathF.Max(0, top) / (RowHeight + Spacing));
            int last = (int)MathF.Floor(bottom / (RowHeight + Spacing));
            // The extra row on each side is clamped to the list: three rows at the top give 0 to
            // 2, not 0 to 7.
            first = Math.Max(0, first - 1);
            last = Math.Min(rows - 1, last + 1);
            return Enumerable.Range(first, last - first + 1).ToArray();
        }
    }

    [Theory]
    [InlineData(1000, 0)]
    [InlineData(1000, 6000)] // the middle: rows 100 onwards
    [InlineData(1000, 59_650)] // the bottom of the list
    [InlineData(3, 0)] // a list shorter than its view
    public void The_rows_made_are_those_in_view_and_the_margin_each_showing_its_own_row(int rows, float intoList)
    {
        using var f = new ListFixture(rows);
        if (intoList > 0) f.ScrollTo(intoList);

        Assert.Equal(ListFixture.Expected(intoList, rows), f.ShownIndexes());
        foreach (var (index, row) in f.list.Shown())
        {
            Assert.Equal("Row " + index, row.GetComponentInChildren<Text>()!.text);
            var place = ((RectTransform)row.transform).screenRect;
            var listTop = f.list.rectTransform.screenRect.y;
            Assert.Equal(index * (RowHeight + Spacing), place.y - listTop, 2);
            Assert.Equal(RowHeight, place.height, 2);
        }
        // The scroll view scrolls over every row as if all were there.
        Assert.Equal(Math.Max(0, rows * (RowHeight + Spacing) - Spacing), f.list.rectTransform.rect.height, 2);
    }

    [Fact]
    public void Scrolling_moves_rows_to_the_rows_coming_into_view_instead_of_making_new_ones()
    {
        using var f = new ListFixture(1000);
        // Here rows 30 to 41 are shown, twelve in all. The 500 of view and margins touch at most
        // ten rows, plus one on each side, so no later position needs more.
        f.ScrollTo(2000);
        int made = f.made;
        Assert.Equal(f.list.mostShown, made);

        // Steps of 35 are shorter than a row's 60, so rows enter and leave a few at a time, as in
        // real scrolling.
        for (float y = 2000; y <= 20_000; y += 35) f.ScrollTo(y);

        Assert.Equal(made, f.made);
        Assert.Equal(ListFixture.Expected(20_000 - 20_000 % 35, 1000), f.ShownIndexes());
        Assert.All(f.list.Shown(), e => Assert.Equal("Row " + e.index, e.entry.GetComponentInChildren<Text>()!.text));
        // Each row was handed back before showing another, the first ones first.
        Assert.Equal("Row 0", f.hidden[0]);
        // The scroll ends with rows 330 to 340 shown, so row 345 was never reached and cannot have
        // been handed back.
        Assert.DoesNotContain("Row 345", f.hidden);
    }

    [Fact]
    public void A_new_show_starts_over_with_fresh_rows_at_the_top()
    {
        using var f = new ListFixture(1000);
        f.ScrollTo(6000);
        // Copied into a list before the new Show, because afterwards Shown() lists the new rows
        // only.
        var before = f.list.Shown().Select(e => e.entry).ToList();

        f.list.Show(10, _ => f.template, (i, row) => row.GetComponentInChildren<Text>()!.text = "New " + i);
        // 1 is the top of the scroll range.
        f.scroll.verticalNormalizedPosition = 1;
        f.host.StepFrames(2);

        Assert.All(before, row => Assert.True(row.destroyed));
        Assert.Equal(ListFixture.Expected(0, 10), f.ShownIndexes());
        Assert.All(f.list.Shown(), e => Assert.Equal("New " + e.index, e.entry.GetComponentInChildren<Text>()!.text));
    }

    [Theory]
    [InlineData(KeyCode.Tab)]
    [InlineData(KeyCode.DownArrow)]
    public void The_keyboard_steps_into_rows_not_made_yet_scrolling_each_into_view(KeyCode key)
    {
        using var f = new ListFixture(1000);
        Assert.DoesNotContain(30, f.ShownIndexes());

        f.host.PressKey(KeyCode.Tab); // lands on the first row
        f.host.StepFrames(2);
        // The first Tab stands on row 0, so 30 steps lead to row 30. The frames after each press
        // give the list time to make the next row before the following press looks for it.
        for (int i = 0; i < 30; i++)
        {
            f.host.PressKey(key);
            f.host.StepFrames(2);
        }

        var focus = EventSystem.current!.keyboardFocus!;
        Assert.Equal("Row 30", focus.GetComponentInChildren<Text>()!.text);
        var view = f.scroll.rectTransform.screenRect;
        var row = focus.rectTransform.screenRect;
        Assert.True(row.y >= view.y - 1 && row.yMax <= view.yMax + 1, $"row at {row}, outside the view {view}");

        // Back up again: the rows above were moved away meanwhile and are made anew.
        for (int i = 0; i < 25; i++)
        {
            // Shift before Tab turns the step backwards; 30 - 25 leaves the focus on row 5.
            if (key == KeyCode.Tab) f.host.PressKey(KeyCode.LeftShift);
            f.host.PressKey(key == KeyCode.Tab ? KeyCode.Tab : KeyCode.UpArrow);
            f.host.StepFrames(2);
        }
        Assert.Equal("Row 5", EventSystem.current!.keyboardFocus!.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void The_focused_row_stays_with_its_row_while_the_list_is_scrolled_away_from_it()
    {
        using var f = new ListFixture(1000);
        f.host.PressKey(KeyCode.Tab);
        f.host.StepFrames(2);
        var focus = EventSystem.current!.keyboardFocus!;
        Assert.Equal("Row 0", focus.GetComponentInChildren<Text>()!.text);

        f.ScrollTo(9000);

        Assert.Same(focus, EventSystem.current!.keyboardFocus);
        Assert.Equal("Row 0", focus.GetComponentInChildren<Text>()!.text);
        // Row 0 stays shown far outside the view because it has the focus, so the shown indexes
        // are not one unbroken run here. Row 150 starts at 150 × 60 = 9,000, right at the view's
        // top.
        Assert.Contains(0, f.ShownIndexes());
        Assert.Contains(150, f.ShownIndexes());
    }

    [Fact]
    public void A_row_laid_out_taller_than_its_template_moves_the_rows_below_and_not_the_rows_in_view()
    {
        // The fixture starts with no rows, so that the only rows made come from the Show below
        // with its own heights.
        using var f = new ListFixture(0);
        // Every fifth row is twice as tall once it is shown.
        f.list.Show(1000, _ => f.template, (i, row) =>
        {
            row.GetComponentInChildren<Text>()!.text = "Row " + i;
            // Both heights are set each time because row objects are reused: one that was 100 high
            // for row 5 must go back to 50 for row 6.
            row.GetComponent<LayoutElement>()!.preferredHeight = i % 5 == 0 ? 2 * RowHeight : RowHeight;
        });
        f.host.StepFrames(2);
        float listTop = f.list.rectTransform.screenRect.y;
        // Row 0 is 100 high, so row 1 starts at 110 instead of the 60 the template suggests.
        Assert.Equal(2 * RowHeight + Spacing, ((RectTransform)f.list.EntryAt(1)!.transform).screenRect.y - listTop, 2);
        Assert.Equal(2 * RowHeight, ((RectTransform)f.list.EntryAt(0)!.transform).screenRect.height, 2);

        f.ScrollTo(30_000);
        var view = f.scroll.rectTransform.screenRect;
        // Picks a row whose top is at or below the view's top as the reference; rows made above it
        // later must not shift it.
        var (index, row) = f.list.Shown().First(e => ((RectTransform)e.entry.transform).screenRect.y >= view.y);
        float before = ((RectTransform)row.transform).screenRect.y, heightBefore = f.list.rectTransform.rect.height;

        // Scrolling up makes rows above the view, some of them taller than thought: only the scroll moves the row.
        var content = f.scroll.content!;
        // Moves the content down by 400, which brings rows above the view into being.
        content.anchoredPosition += new Vector2(0, 400);
        f.host.StepFrames(2);

        // Without a row that turned out taller the check on the reference row would prove nothing,
        // so the list must have grown.
        Assert.True(f.list.rectTransform.rect.height > heightBefore, "no row above the view was laid out taller");
        Assert.Same(row, f.list.EntryAt(index));
        Assert.Equal(before + 400, ((RectTransform)row.transform).screenRect.y, 1);
    }
}
