/*
 * Exercises SafeAreaCanvas and ScaledGridLayout on a headless host by stepping frames and reading
 * back anchors and cell sizes. Host clears the static state of SafeAreaCanvas and sets a 1000 ×
 * 2000 screen, so it has to run before a Screenful is built. The safe-area tests change insets or
 * screen size and check the anchors that follow. The grid tests step for less or more than the
 * resize interval to see when cellSize is recomputed.
 */
using System.Numerics;
using Plumbrook.Platform;

namespace Plumbrook.Tests.UI;

public class LayoutHelperTests
{
    sealed class Screenful
    {
        public readonly SafeAreaCanvas helper;
        public readonly RectTransform? safeArea;

        public Screenful(bool withSafeAreaChild)
        {
            var root = new GameObject("Screen", typeof(RectTransform));
            // Kept inactive until the child and the helper are both attached, so the helper first
            // becomes active with its SafeArea child already in place.
            root.SetActive(false);
            var canvas = root.AddComponent<Canvas>();
            canvas.referenceResolution = Vector2.Zero;
            if (withSafeAreaChild)
            {
                safeArea = Ui.Rect(canvas, "SafeArea", 0, 0, 0, 0);
                // These anchors match none of the expected results, so a test can pass only if the
                // helper overwrites them.
                safeArea.anchorMin = new Vector2(0.3f, 0.3f);
                safeArea.anchorMax = new Vector2(0.6f, 0.6f);
            }
            helper = root.AddComponent<SafeAreaCanvas>();
            root.SetActive(true);
        }
    }

    static HeadlessHost Host()
    {
        SafeAreaCanvas.ResetStatics();
        var host = new HeadlessHost();
        host.SetScreenSize(1000, 2000);
        return host;
    }

    [Fact]
    public void The_safe_area_child_covers_exactly_the_safe_part_of_the_screen()
    {
        using var host = Host();
        // Insets go left, top, right, bottom. On 1000 × 2000 the lower anchor is (0 / 1000, 100 /
        // 2000) = (0, 0.05) and the upper one (1 − 50 / 1000, 1 − 200 / 2000) = (0.95, 0.9). They
        // are set before the screen is built, so the anchors must be right without a frame step.
        Screen.SimulateSafeAreaInsets(0, 100, 50, 200);
        var screen = new Screenful(withSafeAreaChild: true);

        Assert.Equal(new Vector2(0, 0.05f), screen.safeArea!.anchorMin);
        Assert.Equal(new Vector2(0.95f, 0.9f), screen.safeArea.anchorMax);
        var r = screen.safeArea.screenRect;
        Assert.Equal(new[] { 0f, 100, 950, 1700 }, new[] { r.x, r.y, r.width, r.height }.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_full_screen_safe_area_anchors_the_child_to_the_whole_canvas_and_a_screen_without_the_child_is_left_alone()
    {
        using var host = Host();
        var with = new Screenful(withSafeAreaChild: true);
        var without = new Screenful(withSafeAreaChild: false);
        var other = Ui.Rect(without.helper, "NotSafeArea", 0, 0, 10, 10);
        // A top inset of 80 on a height of 2000 gives the 0.04 expected below.
        Screen.SimulateSafeAreaInsets(0, 80, 0, 0);
        host.StepFrames(2);

        Assert.Equal(new[] { with.helper, without.helper }, SafeAreaCanvas.helpers);
        Assert.Null(without.helper.safeAreaTransform);
        Assert.Equal(Vector2.Zero, other.anchorMin);
        Assert.Equal(new Vector2(0, 0.04f), with.safeArea!.anchorMin);
        Screen.SimulateSafeAreaInsets(0, 0, 0, 0);
        host.Step();
        Assert.Equal(Vector2.Zero, with.safeArea.anchorMin);
        Assert.Equal(Vector2.One, with.safeArea.anchorMax);
    }

    [Fact]
    public void Turning_the_phone_raises_the_change_once_and_reapplies_the_safe_area_to_every_screen_in_that_frame()
    {
        using var host = Host();
        var first = new Screenful(withSafeAreaChild: true);
        var second = new Screenful(withSafeAreaChild: true);
        int raised = 0;
        SafeAreaCanvas.OnResolutionOrOrientationChanged += () => raised++;
        // The counter already runs during this step, so the total of 1 below also proves that an
        // unchanged display raises nothing.
        host.Step();

        host.SetScreenSize(2000, 1000);
        // Fractions now refer to the turned width: 100 / 2000 = 0.05 from either side. One screen
        // is checked for its lower anchor and the other for its upper, so both must have been
        // updated.
        Screen.SimulateSafeAreaInsets(100, 0, 100, 0);
        host.Step();

        Assert.Equal(1, raised);
        Assert.Equal(new Vector2(0.05f, 0), first.safeArea!.anchorMin);
        Assert.Equal(new Vector2(0.95f, 1), second.safeArea!.anchorMax);
        host.StepFrames(3);
        Assert.Equal(1, raised);

        host.SetScreenSize(2000, 1200); // same orientation, new resolution
        host.Step();
        Assert.Equal(2, raised);
    }

    [Fact]
    public void A_destroyed_screen_leaves_the_helpers_and_the_next_one_watches_the_display()
    {
        using var host = Host();
        var first = new Screenful(withSafeAreaChild: true);
        var second = new Screenful(withSafeAreaChild: true);
        // The first helper goes, so the inset change further down is noticed only if the remaining
        // one takes over the watching.
        EngineObject.Destroy(first.helper.gameObject);
        host.Step();
        Assert.Equal(new[] { second.helper }, SafeAreaCanvas.helpers);

        Screen.SimulateSafeAreaInsets(0, 200, 0, 0);
        host.Step();
        Assert.Equal(new Vector2(0, 0.1f), second.safeArea!.anchorMin);
    }

    // grid width, horizontal padding (left, right), horizontal spacing, columns → cell width
    [Theory]
    [InlineData(410, 10, 10, 10, 2, 190)]
    [InlineData(410, 10, 10, 10, 3, 380f / 3)]
    [InlineData(410, 0, 20, 10, 3, 380f / 3)]
    [InlineData(600, 0, 0, 30, 4, 142.5f)]
    public void Cells_fill_the_width_of_a_fixed_column_grid_taking_the_spacing_off_once(float width, float left,
        float right, float spacing, int columns, float expected)
    {
        using var host = Host();
        var rect = Ui.Rect(Ui.Canvas(), "Grid", 0, 0, width, 120);
        var grid = rect.gameObject.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = columns;
        grid.padding = new RectOffset(left, right, 0, 0);
        grid.spacing = new Vector2(spacing, 7);
        rect.gameObject.AddComponent<ScaledGridLayout>();

        host.Step();
        // The first frame sets both sides from the grid's height of 120; the width from the
        // columns comes only with the later resize.
        Assert.Equal(new Vector2(120, 120), grid.cellSize); // square from the height at start

        host.StepSeconds(0.2f);
        // Width is (grid width − left − right − spacing) / columns, with a single spacing whatever
        // the column count: (600 − 30) / 4 = 142.5.
        Assert.Equal(expected, grid.cellSize.X, 3);
        Assert.Equal(120, grid.cellSize.Y);
    }

    [Fact]
    public void The_first_childs_preferred_height_sets_the_cell_height_unless_it_is_unset()
    {
        using var host = Host();
        var rect = Ui.Rect(Ui.Canvas(), "Grid", 0, 0, 410, 100);
        var grid = rect.gameObject.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        var element = Ui.Rect(rect, "First", 0, 0, 1, 1).gameObject.AddComponent<LayoutElement>();
        rect.gameObject.AddComponent<ScaledGridLayout>();
        host.StepSeconds(0.2f);
        // With no preferred height on the first child, the grid's own height of 100 is used.
        Assert.Equal(100, grid.cellSize.Y);

        element.preferredHeight = 64;
        host.StepSeconds(0.2f);
        Assert.Equal(64, grid.cellSize.Y);
        // 410 / 2: constraintCount is not set here, so the test relies on the grid starting with
        // two columns.
        Assert.Equal(205, grid.cellSize.X);
    }

    [Fact]
    public void Grids_with_other_constraints_are_left_alone_and_resizing_runs_at_most_ten_times_a_second()
    {
        using var host = Host();
        var rect = Ui.Rect(Ui.Canvas(), "Grid", 0, 0, 400, 50);
        var grid = rect.gameObject.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        rect.gameObject.AddComponent<ScaledGridLayout>();
        host.StepSeconds(0.2f);
        Assert.Equal(200, grid.cellSize.X);

        rect.sizeDelta = new Vector2(600, 50);
        // Two frames are shorter than the resize interval, so the width stays at 400 / 2 = 200;
        // the further 0.1 s below passes it and gives 600 / 2 = 300.
        host.Step();
        host.Step();
        Assert.Equal(200, grid.cellSize.X);
        host.StepSeconds(0.1f);
        Assert.Equal(300, grid.cellSize.X);

        grid.constraint = GridLayoutGroup.Constraint.Flexible;
        rect.sizeDelta = new Vector2(800, 50);
        // Long enough for several resizes, so a width still at 300 rather than 400 is due to the
        // constraint and not to the timer.
        host.StepSeconds(0.3f);
        Assert.Equal(300, grid.cellSize.X);
    }
}
