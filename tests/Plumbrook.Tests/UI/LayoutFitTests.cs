/*
 * Loads each registered screen at two window sizes and measures its visible labels against their
 * own rectangles and the panels behind them. Screens() supplies the pairs of scene and size; the
 * test collects each misfit as a line of text, using PanelOf and Inside for the panel check, and
 * fails once with the whole list.
 */
using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.UI;

/// <summary>
/// Every screen of the browser, on the smallest and the largest window the app supports: each label's text fits its
/// own rectangle, and the rectangle stays inside the panel it is drawn on. Measured, not looked at.
/// </summary>
public class LayoutFitTests
{
    /// <summary>
    /// Registration comes first because the list of scenes is read right after it; each scene gives
    /// two rows.
    /// </summary>
    public static TheoryData<string, int, int> Screens()
    {
        ScreenBrowser.RegisterAll();
        var data = new TheoryData<string, int, int>();
        foreach (var scene in ScreenBrowser.scenes)
            foreach (var (w, h) in new[] { (360, 640), (1080, 1920) })
                data.Add(scene.name, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_fits_its_label_and_stays_on_its_panel(string scene, int width, int height)
    {
        SafeAreaCanvas.ResetStatics();
        using var host = new HeadlessHost();
        host.SetScreenSize(width, height);
        ScreenBrowser.RegisterAll();
        SceneManager.LoadScene(ScreenBrowser.Resolve(scene));
        host.StepSeconds(0.5f);

        var problems = new List<string>();
        foreach (var text in EngineObject.FindObjectsOfType<Text>(includeInactive: false))
        {
            if (text.text.Length == 0 || text.color.a <= 0) continue;
            var rt = text.rectTransform;
            var rect = rt.screenRect;
            // A label without area is left out, which also keeps the division below from dividing
            // by zero.
            if (rt.rect.width <= 0 || rt.rect.height <= 0) continue;
            // Screen pixels per layout unit. A label 20 units high that covers 40 pixels gives 2,
            // so text needing 24 units needs 48 pixels and is reported, being over 41.5.
            float scale = rect.height / rt.rect.height;
            // Wrapped text takes the width it is given and can only run out of height; unwrapped
            // text, below, can only run out of width.
            if (text.enableWordWrapping && text.preferredHeight * scale > rect.height + 1.5f)
                problems.Add($"\"{Short(text)}\" needs {text.preferredHeight * scale:F0} px of height, has {rect.height:F0}");
            if (!text.enableWordWrapping && text.preferredWidth * scale > rect.width + 1.5f)
                problems.Add($"\"{Short(text)}\" needs {text.preferredWidth * scale:F0} px of width, has {rect.width:F0}");
            if (PanelOf(rt) is { } panel && !Inside(rect, panel.screenRect))
                problems.Add($"\"{Short(text)}\" at {rect} leaves its panel \"{panel.name}\" at {panel.screenRect}");
        }
        Assert.True(problems.Count == 0, $"{scene} at {width}×{height}:\n" + string.Join("\n", problems));
    }

    /// <summary>The nearest ancestor drawn behind the label; none past a mask, whose content may scroll away.</summary>
    static RectTransform? PanelOf(RectTransform label)
    {
        for (var t = label.parent as RectTransform; t != null; t = t.parent as RectTransform)
        {
            // Tested before the image, so a mask that also draws a background ends the search
            // instead of counting as the panel.
            if (t.gameObject.GetComponent<RectMask2D>() != null) return null;
            if (t.gameObject.GetComponent<Image>() is { } image && image.color.a > 0.5f && image.isActiveAndEnabled) return t;
        }
        return null;
    }

    /// <summary>
    /// One pixel of slack on each side absorbs rounding of screen positions.
    /// </summary>
    static bool Inside(Rect inner, Rect outer) =>
        inner.x >= outer.x - 1 && inner.y >= outer.y - 1 && inner.xMax <= outer.xMax + 1 && inner.yMax <= outer.yMax + 1;

    static string Short(Text text) => text.text.Length > 40 ? text.text[..40] + "…" : text.text;
}
