/*
 * Pins down how UI rectangles turn into screen rectangles, with y growing downwards. The tests
 * cover anchors and pivots, the canvas's scaling to the window, local scale, and the screen's safe
 * area and orientation. Each one creates its own HeadlessHost first and reads results straight
 * after setting values, without stepping a frame, so these properties must reflect the current
 * state at once.
 */
using System.Numerics;
using Plumbrook.Platform;

namespace Plumbrook.Tests.UI;

public class RectTransformTests
{
    // parent 400 × 200 at the screen's top left; child anchors, pivot, position, size → expected screen rectangle
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // centred fixed-size box
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(150, 75, 100, 50) },
        // stretched with insets of 10 on every side
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new Rect(10, 10, 380, 180) },
        // top-left anchored, pivot top-left, moved right and down
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(30, 40), new(50, 60), new Rect(30, 40, 50, 60) },
        // bottom-right anchored, pivot bottom-right, pulled in by 5
        { Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(50, 20), new Rect(345, 175, 50, 20) },
        // top strip: full width, 30 high at the top
        { Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 30), new Rect(0, 0, 400, 30) },
        // right half, stretched vertically
        { new(0.5f, 0), Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(200, 0, 200, 200) },
    };

    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta, and the pivot lands on the
    /// anchor point plus anchoredPosition. In the bottom-right case the pivot is at (400 - 5, 200 -
    /// 5) = (395, 195); taking off the size of 50 × 20 gives the corner (345, 175). In the inset
    /// case the width is 400 - 20 = 380 and the left edge is 200 - 190 = 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, Rect expected)
    {
        using var host = new HeadlessHost();
        host.SetScreenSize(1000, 1000);
        var canvas = Ui.Canvas();
        var parent = Ui.Rect(canvas, "Parent", 0, 0, 400, 200);
        var child = Ui.Rect(parent, "Child", 0, 0, 0, 0);
        child.anchorMin = anchorMin;
        child.anchorMax = anchorMax;
        child.pivot = pivot;
        child.anchoredPosition = anchoredPosition;
        child.sizeDelta = sizeDelta;

        Assert.Equal(expected, child.screenRect);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right; because y grows downwards, the
        // bottom is yMax.
        Assert.Equal(new Vector3(expected.xMin, expected.yMax, 0), corners[0]);
        Assert.Equal(new Vector3(expected.xMax, expected.yMin, 0), corners[2]);
        Assert.Equal(expected.size, child.rect.size);
        // The local rectangle is measured from the pivot, so the bottom-right case starts at (-50,
        // -20).
        Assert.Equal(-pivot * expected.size, child.rect.position);
    }

    [Fact]
    public void The_canvas_scales_its_reference_resolution_to_the_window()
    {
        using var host = new HeadlessHost();
        host.SetScreenSize(540, 960);
        var canvas = Ui.Canvas();
        canvas.referenceResolution = new Vector2(1080, 1920);
        var box = Ui.Rect(canvas, "Box", 100, 200, 540, 960);

        // The smaller of the two ratios is used; here both 540 / 1080 and 960 / 1920 are 0.5.
        Assert.Equal(0.5f, canvas.scaleFactor, 5);
        Assert.Equal(new Rect(50, 100, 270, 480), box.screenRect);
        Assert.Equal(new Vector2(1080, 1920), canvas.rectTransform.rect.size);
        Assert.Equal(new Rect(0, 0, 540, 960), canvas.pixelRect);

        // A wider window than the reference: the whole reference height still fits, the canvas grows across.
        host.SetScreenSize(1080, 960);
        Assert.Equal(0.5f, canvas.scaleFactor, 5);
        // The ratios are now 1 and 0.5. The smaller one wins, and the canvas becomes 1080 / 0.5 =
        // 2160 units wide.
        Assert.Equal(new Vector2(2160, 1920), canvas.rectTransform.rect.size);
        // A narrower one: the reference width fits, the canvas grows down.
        host.SetScreenSize(270, 960);
        Assert.Equal(0.25f, canvas.scaleFactor, 5);
        // The width's ratio of 270 / 1080 = 0.25 is the smaller one, so the height becomes 960 /
        // 0.25 = 3840 units.
        Assert.Equal(new Vector2(1080, 3840), canvas.rectTransform.rect.size);

        // Without expanding: matching halfway between width and height.
        canvas.expand = false;
        host.SetScreenSize(1080, 960);
        // Halfway means the geometric mean of the ratios 1 and 0.5, about 0.7071, not their
        // average of 0.75.
        Assert.Equal(MathF.Sqrt(0.5f), canvas.scaleFactor, 4);
    }

    [Fact]
    public void Local_scale_scales_the_rectangle_and_its_children_around_the_pivot()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var box = Ui.Rect(canvas, "Box", 0, 0, 100, 100);
        box.anchorMin = box.anchorMax = box.pivot = new Vector2(0.5f, 0.5f);
        box.anchoredPosition = Vector2.Zero;
        var child = Ui.Rect(box, "Child", 0, 0, 10, 10);
        box.localScale = new Vector3(2, 2, 1);

        var center = new Vector2(Screen.width / 2f, Screen.height / 2f);
        // Doubling a 100-unit box around its central pivot puts each edge 100 from the centre. The
        // numbers rely on a canvas scale of 1 at the host's default screen size.
        Assert.Equal(new Rect(center.X - 100, center.Y - 100, 200, 200), box.screenRect);
        // The child sits at the box's top left corner, so it moves out with that corner and
        // doubles from 10 to 20.
        Assert.Equal(new Rect(center.X - 100, center.Y - 100, 20, 20), child.screenRect);
    }

    [Fact]
    public void Safe_area_is_the_whole_screen_until_insets_are_simulated()
    {
        using var host = new HeadlessHost();
        host.SetScreenSize(540, 960);
        Assert.Equal(new Rect(0, 0, 540, 960), Screen.safeArea);
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);

        Screen.SimulateSafeAreaInsets(0, 44, 0, 34);
        // The insets are left, top, right, bottom: the area starts at y = 44 and is 960 - 44 - 34
        // = 882 high.
        Assert.Equal(new Rect(0, 44, 540, 882), Screen.safeArea);
        host.SetScreenSize(960, 540);
        // Orientation follows the window's shape: wider than high counts as landscape.
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
    }
}
