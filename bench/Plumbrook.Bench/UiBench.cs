/*
 * Builds a scrolling list of 100 rows and measures it in three ways: idle frames, draw traversals
 * and frames that scroll. The order matters: the canvas settles first, then the idle run checks
 * that no layout happens, and scrolling comes last because it moves the content. All three go
 * through SteadyState, which warms up before it counts. The idle time, the bytes of idle frames
 * and draws, and the absence of layout decide the result, while the draw and scroll times are only
 * printed.
 */
using System.Numerics;
using Plumbrook.Platform;

namespace Plumbrook.Bench;

/// <summary>
/// A canvas of 500 elements (rows of a scroll view, each a button with its picture and two labels): the CPU
/// cost and allocations of a frame's update and layout when nothing changes, of drawing it (to a painter that
/// draws nothing, so only our side is measured), and of a frame that scrolls the list. The window benchmark
/// measures the real painter.
/// </summary>
public sealed class UiBench : IBench
{
    const int Rows = 100, Frames = 1000;

    public string Name => "ui";

    public bool Run()
    {
        using var host = new HeadlessHost();
        host.SetScreenSize(1080, 1920);
        var (scroll, elements) = Build();
        host.StepFrames(120);

        // Taken after the 120 settling frames. An equal version after the idle run shows that
        // neither its warm-up nor its measured frames ran a layout pass.
        int layoutBefore = RectTransform.layoutVersion;
        var (idleMs, idleBytes) = Measure(() => host.Step());
        bool noLayout = RectTransform.layoutVersion == layoutBefore;

        var painter = new NullPainter();
        CanvasTraversal.Draw(painter);
        // Read after exactly one traversal, since the painter's count is never reset and grows
        // through the measured run.
        long callsPerFrame = painter.calls;
        var (drawMs, drawBytes) = Measure(() => CanvasTraversal.Draw(painter));

        int frame = 0;
        var (scrollMs, _) = Measure(() =>
        {
            // Steps from 1 down to 0.01 in hundredths and then jumps back to 1, so the position
            // differs from the previous frame's every time.
            scroll.verticalNormalizedPosition = 1 - (frame++ % 100) / 100f;
            host.Step();
        });

        Console.WriteLine($"elements: {elements} (in a scroll view of {Rows} rows)");
        Console.WriteLine($"idle frame, update and layout: {idleMs:F4} ms, {idleBytes} bytes per frame; layout pass run: {!noLayout}");
        Console.WriteLine($"draw traversal (glyphs and rectangles to a painter that draws nothing): {drawMs:F4} ms, {drawBytes} bytes per frame; {callsPerFrame} painter calls per frame");
        Console.WriteLine($"scrolling frame (scroll bar moves, layout runs): {scrollMs:F4} ms");
        bool met = idleMs <= 1 && idleBytes == 0 && drawBytes == 0 && noLayout;
        Console.WriteLine(met ? "targets met: ≤ 1 ms and 0 bytes per idle frame" : "TARGETS MISSED");
        return met;
    }

    static (double msPerFrame, double bytesPerFrame) Measure(Action frame)
    {
        // Frames is a minimum: the measured run lasts at least 1000 frames and at least one
        // second.
        var figures = SteadyState.Measure(frame, Frames);
        return (figures.WallMs, figures.Bytes);
    }

    static (ScrollRect scroll, int elements) Build()
    {
        _ = new GameObject("EventSystem", typeof(EventSystem));
        var root = new GameObject("Canvas", typeof(RectTransform));
        root.AddComponent<Canvas>().referenceResolution = new Vector2(1080, 1920);
        var view = Stretch(root.transform, "Scroll View");
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        view.gameObject.AddComponent<RectMask2D>();
        view.gameObject.AddComponent<Image>().color = Color.white;
        var content = Stretch(view, "Content");
        // Both vertical anchors now sit at the bottom, so the height no longer follows the view
        // and the size fitter can set it from the rows. They ask for 100 × 120 plus 99 gaps of 8,
        // 12,792 units in all, far more than the 1920 of the canvas, so there is something to
        // scroll.
        content.anchorMax = new Vector2(1, 0);
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // Keeps the rows at their preferred height instead of sharing out spare space among them.
        column.childForceExpandHeight = false;
        column.spacing = 8;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        var bar = Stretch(view, "Bar");
        // With the upper anchor left at (1, 1), this ties the bar to the right edge of the view
        // over its full height.
        bar.anchorMin = new Vector2(1, 0);
        var handle = Stretch(bar, "Handle");
        var scrollbar = bar.gameObject.AddComponent<Scrollbar>();
        scrollbar.direction = Scrollbar.Direction.BottomToTop;
        scrollbar.handleRect = handle;
        scroll.verticalScrollbar = scrollbar;
        int elements = 0;
        for (int i = 0; i < Rows; i++)
        {
            var row = Stretch(content, "Row " + i);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 120;
            row.gameObject.AddComponent<Image>().color = new Color(0.95f, 0.93f, 0.9f);
            row.gameObject.AddComponent<Button>().onClick.AddListener(() => { });
            var icon = Stretch(row, "Icon");
            icon.anchorMax = new Vector2(0.1f, 1);
            icon.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.5f, 0.45f);
            var name = Stretch(row, "Name").gameObject.AddComponent<Text>();
            // The tags and the row number give the text code styled runs and differing strings to
            // handle; row 7, for example, shows a reward of +70 coins.
            name.text = "<b>Partner game</b> " + i;
            name.fontSize = 40;
            var reward = Stretch(row, "Reward").gameObject.AddComponent<Text>();
            reward.text = "+" + i * 10 + " <color=#1F7A6D>coins</color>";
            reward.alignment = TextAnchor.MiddleRight;
            reward.fontSize = 40;
            // Counts the row's picture, its button, the icon and the two labels, so 100 rows make
            // 500.
            elements += 5;
        }
        return (scroll, elements);
    }

    /// <summary>
    /// Creates a child that fills its parent: the anchors span it from corner to corner and the
    /// zero size delta adds nothing. Callers that need another shape move single anchors
    /// afterwards, as the icon does to take the left tenth of its row.
    /// </summary>
    static RectTransform Stretch(Transform parent, string name)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>Counts what would be drawn; shared by the benchmarks that measure only our side of drawing.</summary>
    internal sealed class NullPainter : IUiPainter
    {
        /// <summary>
        /// Raised by every painter method, clip changes included, so it counts calls and not only
        /// visible shapes.
        /// </summary>
        public long calls;
        public void FillRect(Rect screen, Color color, float cornerRadius) => calls++;
        public void DrawTexture(Texture texture, Rect source, Rect screen, Color color, float skew) => calls++;
        public void FillPolygon(ReadOnlySpan<System.Numerics.Vector2> points, Color color) => calls++;
        public void FillGradient(Rect screen, Color top, Color bottom) => calls++;
        public void SetClip(Rect clip, bool enabled) => calls++;
    }
}
