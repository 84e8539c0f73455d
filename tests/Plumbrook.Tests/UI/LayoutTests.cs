/*
 * Pins down the numbers the layout engine produces for vertical, horizontal and grid groups, for
 * content size fitters and for wrapped labels. The tests build small trees under a canvas in a
 * headless host, with Child adding an element of wished sizes, and compare the resulting
 * rectangles with values worked out by hand. Some rebuild one group at once through
 * LayoutRebuilder; others step a frame, to check that the normal pass finds the changed groups
 * itself. Expected rectangles are in screen coordinates, with y growing downwards from the
 * canvas's top left corner.
 */
using System.Numerics;
using Plumbrook.Platform;

namespace Plumbrook.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// A size left at −1 is not set, so the element makes no wish for it and the group's own rules
    /// decide.
    /// </summary>
    static RectTransform Child(RectTransform parent, string name, float preferredWidth = -1, float preferredHeight = -1,
        float flexibleWidth = -1, float flexibleHeight = -1)
    {
        var child = Ui.Rect(parent, name, 0, 0, 10, 10);
        var element = child.gameObject.AddComponent<LayoutElement>();
        element.preferredWidth = preferredWidth;
        element.preferredHeight = preferredHeight;
        element.flexibleWidth = flexibleWidth;
        element.flexibleHeight = flexibleHeight;
        return child;
    }

    [Fact]
    public void A_vertical_group_stacks_children_with_padding_and_spacing_and_stretches_their_width()
    {
        using var host = new HeadlessHost();
        var group = Ui.Rect(Ui.Canvas(), "Group", 0, 0, 300, 500);
        var layout = group.gameObject.AddComponent<VerticalLayoutGroup>();
        // The offsets are left, right, top and bottom, so the children's width is 300 − 10 − 20 =
        // 270.
        layout.padding = new RectOffset(10, 20, 30, 40);
        layout.spacing = 5;
        // With forced expansion A and B would take a share of the spare height too; without it
        // only C, the one flexible child, grows.
        layout.childForceExpandHeight = false;
        var a = Child(group, "A", preferredHeight: 50);
        var b = Child(group, "B", preferredHeight: 70);
        var hidden = Child(group, "Hidden", preferredHeight: 1000);
        // If the inactive child were counted, its 1000 units alone would overflow the group and
        // push C down.
        hidden.gameObject.SetActive(false);
        var c = Child(group, "C", preferredHeight: 20, flexibleHeight: 1);

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        Assert.Equal(new Rect(10, 30, 270, 50), a.screenRect);
        // A starts at the top padding of 30 and is 50 high, so B starts at 30 + 50 + 5 = 85.
        Assert.Equal(new Rect(10, 85, 270, 70), b.screenRect);
        // C takes what is left: 500 − 30 − 40 padding − 50 − 70 − 2 × 5 spacing.
        Assert.Equal(new Rect(10, 160, 270, 300), c.screenRect);
    }

    [Fact]
    public void A_horizontal_group_shares_spare_room_by_flexible_width()
    {
        using var host = new HeadlessHost();
        var group = Ui.Rect(Ui.Canvas(), "Group", 0, 0, 400, 100);
        var layout = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 10;
        layout.childForceExpandWidth = false;
        var fixedOne = Child(group, "Fixed", preferredWidth: 100);
        var one = Child(group, "One", preferredWidth: 0, flexibleWidth: 1);
        var three = Child(group, "Three", preferredWidth: 0, flexibleWidth: 3);

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        Assert.Equal(new Rect(0, 0, 100, 100), fixedOne.screenRect);
        // Spare room is 400 − 100 − 2 × 10 = 280, shared 1 to 3: 70 for One and 210 for Three. One
        // starts at 100 + 10 = 110, Three at 110 + 70 + 10 = 190.
        Assert.Equal(new Rect(110, 0, 70, 100), one.screenRect);
        Assert.Equal(new Rect(190, 0, 210, 100), three.screenRect);
    }

    [Fact]
    public void Children_keep_their_own_size_and_are_aligned_when_the_group_does_not_control_it()
    {
        using var host = new HeadlessHost();
        var group = Ui.Rect(Ui.Canvas(), "Group", 0, 0, 300, 300);
        var layout = group.gameObject.AddComponent<VerticalLayoutGroup>();
        // With control and expansion both off, the group may only move its children, so the sizes
        // given below must come through unchanged.
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.MiddleCenter;
        var a = Ui.Rect(group, "A", 0, 0, 100, 40);
        var b = Ui.Rect(group, "B", 0, 0, 50, 60);

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        // The two children are 40 + 60 = 100 high together, so the stack starts at (300 − 100) / 2
        // = 100. Each is centred by its own width: A at (300 − 100) / 2 = 100, B at (300 − 50) / 2
        // = 125.
        Assert.Equal(new Rect(100, 100, 100, 40), a.screenRect);
        Assert.Equal(new Rect(125, 140, 50, 60), b.screenRect);
    }

    // columns, cell, spacing, padding (l, r, t, b), children → where child 0, child 4 and the last child go
    public static TheoryData<int, Vector2, Vector2, float[], int, Rect, Rect> GridCases => new()
    {
        { 2, new(100, 50), new(10, 5), new float[] { 0, 0, 0, 0 }, 5, new(0, 0, 100, 50), new(0, 110, 100, 50) },
        { 3, new(100, 50), new(10, 5), new float[] { 20, 0, 30, 0 }, 5, new(20, 30, 100, 50), new(130, 85, 100, 50) },
        { 4, new(60, 60), new(0, 0), new float[] { 5, 5, 5, 5 }, 6, new(5, 5, 60, 60), new(5, 65, 60, 60) },
    };

    /// <summary>
    /// Child 4 lands in row 4 / columns and column 4 % columns. With 3 columns that is row 1,
    /// column 1: x = 20 + 100 + 10 = 130 and y = 30 + 50 + 5 = 85. With 2 columns it is row 2,
    /// column 0, so y = 2 × 55 = 110.
    /// </summary>
    [Theory]
    [MemberData(nameof(GridCases))]
    public void A_grid_fills_rows_of_a_fixed_column_count(int columns, Vector2 cell, Vector2 spacing, float[] padding,
        int count, Rect first, Rect fifth)
    {
        using var host = new HeadlessHost();
        var group = Ui.Rect(Ui.Canvas(), "Grid", 0, 0, 1000, 1000);
        var grid = group.gameObject.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = columns;
        grid.cellSize = cell;
        grid.spacing = spacing;
        grid.padding = new RectOffset(padding[0], padding[1], padding[2], padding[3]);
        var children = Enumerable.Range(0, count).Select(i => Ui.Rect(group, "Cell " + i, 0, 0, 1, 1)).ToArray();
        // The grid starts 1000 high, so the height checked at the end can only come from the
        // fitter.
        var fitter = group.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        Assert.Equal(first, children[0].screenRect);
        Assert.Equal(fifth, children[4].screenRect);
        // Division rounded up, so a part-filled row counts in full: 5 children in 2 columns make 3
        // rows, 3 × 50 + 2 × 5 = 160 high.
        int rows = (count + columns - 1) / columns;
        Assert.Equal(padding[2] + padding[3] + rows * cell.Y + (rows - 1) * spacing.Y, group.rect.height, 3);
    }

    [Fact]
    public void A_content_size_fitter_grows_a_list_with_its_rows_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var content = Ui.Rect(canvas, "Content", 0, 0, 200, 0);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childForceExpandHeight = false;
        layout.spacing = 4;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var row = Child(content, "Row", preferredHeight: 30);
        // A frame is stepped instead of forcing a rebuild, because the test is about the host's
        // own layout pass.
        host.Step();
        Assert.Equal(30, content.rect.height);

        // The copies bring the row's LayoutElement along, so each asks for 30 like the first; four
        // rows have three gaps, 132 in all.
        for (int i = 0; i < 3; i++) EngineObject.Instantiate(row.gameObject, content);
        host.Step();

        Assert.Equal(4 * 30 + 3 * 4, content.rect.height);
    }

    [Fact]
    public void Rows_destroyed_this_frame_leave_their_room_to_the_rows_after_them_in_that_frame()
    {
        using var host = new HeadlessHost();
        var content = Ui.Rect(Ui.Canvas(), "Content", 0, 0, 200, 0);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childForceExpandHeight = false;
        layout.spacing = 4;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var first = Child(content, "First", preferredHeight: 30);
        Child(content, "Second", preferredHeight: 30);
        var third = Child(content, "Third", preferredHeight: 30);
        // Settles all three rows first, at 98 high with Third at 68, so the values below must come
        // from the second frame.
        host.Step();

        // The row is destroyed and the layout checked after a single step, so the pass must
        // already leave it out. Second moves to 0 and Third to 34.
        EngineObject.Destroy(first.gameObject);
        host.Step();

        Assert.Equal(30 + 4, third.screenRect.y);
        Assert.Equal(2 * 30 + 4, content.rect.height);
    }

    [Fact]
    public void A_fitted_group_deep_under_rectangles_placed_by_anchors_is_still_laid_out()
    {
        using var host = new HeadlessHost();
        // Neither the canvas nor the panel has a layout group, so the pass has to find the card
        // below them without a chain of groups leading to it.
        var panel = Ui.Rect(Ui.Canvas(), "Panel", 10, 10, 300, 600);
        var card = Ui.Rect(panel, "Card", 5, 5, 200, 0);
        var layout = card.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childForceExpandHeight = false;
        card.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var label = Ui.Label(card, "several words that surely need more than one line here", 0, 0, 10, 10, size: 20);
        var row = Child(card, "Row", preferredHeight: 40);
        host.Step();

        Assert.Equal(label.preferredHeight + 40, card.rect.height, 3);
        // Panel and card offsets add up to 10 + 5 = 15 both ways, and the row follows the label
        // directly, as no spacing is set.
        Assert.Equal(new Rect(15, 15 + label.preferredHeight, 200, 40), row.screenRect);
    }

    [Fact]
    public void A_label_in_a_fitted_row_sizes_it_by_its_wrapped_height()
    {
        using var host = new HeadlessHost();
        var column = Ui.Rect(Ui.Canvas(), "Column", 0, 0, 150, 800);
        var layout = column.gameObject.AddComponent<VerticalLayoutGroup>();
        // Without forced expansion a label gets just the height it asks for, not a share of the
        // 800, so the heights below show the text's own need.
        layout.childForceExpandHeight = false;
        var label = Ui.Label(column, "several words that surely need more than one line here", 0, 0, 10, 10, size: 20);
        var single = Ui.Label(column, "one", 0, 0, 10, 10, size: 20);

        LayoutRebuilder.ForceRebuildLayoutImmediate(column);

        Assert.Equal(150, label.rectTransform.rect.width);
        // The one-word label is one line high and serves as the measure: the long one must wrap to
        // at least three such lines at 150 wide.
        Assert.True(label.rectTransform.rect.height >= 3 * single.rectTransform.rect.height);
        // The height matches only if it was measured at the final width of 150; measured at the
        // starting width of 10, the text would wrap into many more lines.
        Assert.Equal(label.rectTransform.rect.yMax - label.rectTransform.rect.yMin, label.preferredHeight, 3);
    }

    [Fact]
    public void Layout_runs_only_after_a_change()
    {
        using var host = new HeadlessHost();
        var group = Ui.Rect(Ui.Canvas(), "Group", 0, 0, 100, 100);
        group.gameObject.AddComponent<VerticalLayoutGroup>();
        var child = Child(group, "Child", preferredHeight: 10);
        host.Step();
        var settled = child.sizeDelta;

        child.sizeDelta = new Vector2(1, 1);
        // Writing a laid-out child's size counts as a change, so one pass, run directly here, must
        // put the settled size back.
        UiUpdate.Run();
        Assert.Equal(settled, child.sizeDelta);

        // Without a change the pass is skipped: a direct write to a laid-out child's position stays.
        child.anchoredPosition = new Vector2(77, 77);
        host.Step();
        Assert.Equal(new Vector2(77, 77), child.anchoredPosition);
    }
}
