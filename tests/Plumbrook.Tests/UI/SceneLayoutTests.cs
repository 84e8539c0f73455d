using Plumbrook.Backend;
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.UI;

/// <summary>Every screen of the browser at a small phone, a large phone and a landscape window.</summary>
public class SceneLayoutTests
{
    public static IEnumerable<object[]> ScenesAndSizes()
    {
        ScreenBrowser.RegisterAll();
        var names = new List<string> { ScreenBrowser.IndexName };
        names.AddRange(ScreenBrowser.scenes.Select(s => s.name));
        foreach (var name in names)
            foreach (var (w, h) in new[] { (360, 640), (540, 960), (1280, 720) })
                yield return new object[] { name, w, h };
    }

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void No_text_runs_out_of_its_box_and_no_two_controls_overlap(string name, int width, int height)
    {
        using var host = Open(name, width, height, out var services);
        using var _ = services;
        var problems = new List<string>();
        var fills = EngineObject.FindObjectsOfType<Image>(includeInactive: false)
            .Where(i => i.sprite == null && i.drawColor.a > 0.1f).ToList();
        int glyphs = 0;
        foreach (var label in EngineObject.FindObjectsOfType<Text>(includeInactive: false))
            if (Overflow(label, fills, ref glyphs) is { } overflow) problems.Add(overflow);
        Assert.True(glyphs > 0, "no text drawn at all");
        var reachable = EngineObject.FindObjectsOfType<Selectable>(includeInactive: false).Where(UiReach.Reachable).ToList();
        for (int i = 0; i < reachable.Count; i++)
            for (int j = i + 1; j < reachable.Count; j++)
                if (Overlap(reachable[i], reachable[j]) is { } overlap) problems.Add(overlap);
        Assert.True(problems.Count == 0, $"{name} at {width} × {height}:\n" + string.Join("\n", problems));
    }

    /// <summary>The screen with the services the app would host beside it, which its sample kit reaches.</summary>
    static HeadlessHost Open(string name, int width, int height, out LocalServices services)
    {
        var host = SampleScreen.Open(name, width, height, out services);
        host.StepFrames(10);
        // Samples over the kit fill their screen as their sample services answer, on real threads: the scene is
        // read once no request is out and what it shows has stayed the same for a while.
        var until = DateTime.UtcNow.AddSeconds(30);
        var steadySince = DateTime.UtcNow;
        var shown = Shown();
        while (DateTime.UtcNow < until && (shown.Item1 == 0 || DateTime.UtcNow - steadySince < SteadyFor))
        {
            host.StepFrames(1);
            Thread.Sleep(5);
            var now = Shown();
            if (now == shown && HttpClients.requestsInFlight == 0) continue;
            (shown, steadySince) = (now, DateTime.UtcNow);
        }
        host.StepSeconds(1); // dialogs have finished appearing
        return host;
    }

    static readonly TimeSpan SteadyFor = TimeSpan.FromSeconds(0.3);

    /// <summary>What the scene shows, roughly: its visible labels' texts and its usable controls.</summary>
    static (int, int) Shown() => (
        EngineObject.FindObjectsOfType<Text>(includeInactive: false).Sum(t => t.drawColor.a > 0 ? t.GetParsedText().Length : 0),
        EngineObject.FindObjectsOfType<Selectable>(includeInactive: false).Count(s => s.IsInteractable()));

    /// <summary>Where a label's drawn glyphs leave its rectangle, beyond the air a line keeps under and over its glyphs.</summary>
    static string? Overflow(Text label, List<Image> fills, ref int glyphs)
    {
        if (label.drawColor.a <= 0 || label.GetParsedText().Trim().Length == 0) return null;
        var frame = label.rectTransform.frame;
        var box = frame.screenRect;
        var painter = new RecordingPainter();
        label.Paint(painter, frame, new Rect(-100000, -100000, 200000, 200000));
        float air = 0.2f * label.fontSize * frame.scale.Y + 2, side = 2 + label.fontSize * frame.scale.Y / 12;
        // Boxes beside the label in the same card (a pill, a button) drawn after it, which would hide what of the
        // text runs into them; a fill drawn before is a background.
        var beside = fills.Where(f => !Within(label.transform, f.transform) && f.transform.parent != null &&
                                      Within(label.transform, f.transform.parent) && DrawnAfter(f.transform, label.transform) &&
                                      !Contains(f.rectTransform.screenRect, box)).ToList();
        var seen = Visible(label.transform);
        foreach (var (kind, glyph, _) in painter.calls)
        {
            // What a scroll view clips away, or what lies off the screen, nobody sees.
            if (kind != "texture" || Intersection(glyph, seen) <= 0) continue;
            glyphs++;
            string text = $"text \"{label.GetParsedText().Replace('\n', ' ')}\" ({Path(label.transform)})";
            if (glyph.x < box.x - side || glyph.xMax > box.xMax + side || glyph.y < box.y - air || glyph.yMax > box.yMax + air)
                return $"{text} runs out of {box} to {glyph}";
            foreach (var fill in beside)
                if (Intersection(glyph, fill.rectTransform.screenRect) > 1)
                    return $"{text} runs into {Path(fill.transform)} {fill.rectTransform.screenRect} at {glyph}";
        }
        return null;
    }

    /// <summary>The part of the screen a graphic can show in: the screen cut by every mask above it.</summary>
    static Rect Visible(Transform t)
    {
        float x0 = 0, y0 = 0, x1 = Screen.width, y1 = Screen.height;
        for (var at = t; at != null; at = at.parent!)
        {
            if (at.gameObject.GetComponent<RectMask2D>() is not { isActiveAndEnabled: true }) continue;
            var r = ((RectTransform)at).screenRect;
            (x0, y0, x1, y1) = (MathF.Max(x0, r.x), MathF.Max(y0, r.y), MathF.Min(x1, r.xMax), MathF.Min(y1, r.yMax));
        }
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Whether <paramref name="a"/> comes after <paramref name="b"/> in the hierarchy's drawing order.</summary>
    static bool DrawnAfter(Transform a, Transform b)
    {
        var pathA = Ancestry(a);
        var pathB = Ancestry(b);
        int i = 0;
        while (i < pathA.Count && i < pathB.Count && pathA[i] == pathB[i]) i++;
        if (i == pathA.Count || i == pathB.Count) return pathA.Count > pathB.Count;
        return pathA[i].GetSiblingIndex() > pathB[i].GetSiblingIndex();
    }

    static List<Transform> Ancestry(Transform t)
    {
        var path = new List<Transform>();
        for (var at = t; at != null; at = at.parent!) path.Insert(0, at);
        return path;
    }

    static bool Contains(Rect outer, Rect inner) =>
        inner.x >= outer.x - 1 && inner.y >= outer.y - 1 && inner.xMax <= outer.xMax + 1 && inner.yMax <= outer.yMax + 1;

    /// <summary>The smaller side of the two rectangles' common part, 0 when they do not meet.</summary>
    static float Intersection(Rect a, Rect b) =>
        MathF.Max(0, MathF.Min(MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x), MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y)));

    static string? Overlap(Selectable a, Selectable b)
    {
        if (Within(a.transform, b.transform) || Within(b.transform, a.transform)) return null;
        var ra = a.rectTransform.screenRect;
        var rb = b.rectTransform.screenRect;
        if (Intersection(ra, rb) <= 1) return null;
        return $"{Path(a.transform)} {ra} and {Path(b.transform)} {rb} overlap";
    }

    static bool Within(Transform t, Transform ancestor)
    {
        for (; t != null; t = t.parent!)
            if (t == ancestor) return true;
        return false;
    }

    static string Path(Transform t) => t.parent == null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;
}
