using System.Text.RegularExpressions;

namespace Plumbrook.Tests.Game;

/// <summary>
/// Every figure our screens show carries its unit: diamonds for the game, money for cash, the conversion only
/// where the two meet. A number standing alone is a number the player has to guess at.
/// </summary>
public class FigureUnitTests
{
    /// <summary>A screen of the browser and figures it must show, each as a pattern of the whole label.</summary>
    public static TheoryData<string, string[]> Screens => new()
    {
        // Screens with the kit's sample services wait for their figures: each lists one it must show.
        { "game", [@"^[\d,]+$ beside 💎"] },
        { "welcome-diamonds", [@"^\+💎 100 \(\$0\.10\)$"] },
        { "payout", [@"^\$12\.50$", @"^12,500$ beside 💎", @"^\$5\.00$", @"^5,000$ beside 💎"] },
        { "history", [@"^\$\d+\.\d\d$"] },
        { "levelup", [] },
        { "levelup-batch", [] },
        { "progression", [@"^Total Earnings: \$2\.20$"] },
        { "progression2", [@"^Buy [\d,]+ 💎$"] },
        { "progression3", [] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_figure_on_the_screen_has_its_unit(string scene, string[] expected)
    {
        var labels = Labels(scene);
        Assert.NotEmpty(labels);
        var bare = labels.Where(l => !HasUnits(l)).Select(l => $"\"{l.text}\" ({l.path})").ToList();
        Assert.True(bare.Count == 0, $"figures without a unit on {scene}: {string.Join("; ", bare)}");
        foreach (var pattern in expected)
        {
            var (text, beside) = pattern.Split(" beside ") is [var t, var b] ? (t, b) : (pattern, null);
            Assert.True(labels.Any(l => Regex.IsMatch(l.text, text) && (beside == null || l.beside == beside)),
                $"no \"{pattern}\" on {scene}; its figures: {string.Join(" | ", labels.Select(l => l.text + (l.beside != null ? " beside " + l.beside : "")))}");
        }
    }

    sealed record Label(string text, string path, string? beside);

    /// <summary>The scene's shown labels that hold a digit, with the diamond glyph of a sibling label when it has one.</summary>
    static List<Label> Labels(string scene)
    {
        SafeAreaCanvas.ResetStatics();
        using var host = new HeadlessHost();
        host.SetScreenSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        ScreenBrowser.RegisterAll();
        SceneManager.LoadScene(ScreenBrowser.Resolve(scene));
        host.StepSeconds(1);
        List<Label> Shown() => EngineObject.FindObjectsOfType<Text>(includeInactive: false)
            .Select(t => (t, text: Regex.Replace(Regex.Replace(t.text, "<sprite[^>]*>", Theme.DiamondGlyph), "<[^>]+>", "")))
            .Where(l => l.text.Any(char.IsDigit))
            .Select(l => new Label(l.text, Path(l.t.transform), GlyphBeside(l.t)))
            .ToList();
        // Figures that come from the sample services take a moment: wait for one beyond the top bar's count.
        for (var end = DateTime.UtcNow.AddSeconds(20); Shown().Count(l => l.beside == null) == 0 && DateTime.UtcNow < end; Thread.Sleep(20))
            host.Step();
        return Shown();
    }

    /// <summary>The diamond glyph when a label of its own stands beside the label, as in the top bar's count.</summary>
    static string? GlyphBeside(Text label)
    {
        // Labels sit in a box of their own: the glyph's box is a sibling of the label's box or of the label.
        for (var area = label.transform.parent; area != null && area != label.transform.parent?.parent?.parent; area = area.parent)
            foreach (var other in area.gameObject.GetComponentsInChildren<Text>(includeInactive: false))
                if (other != label && other.text.Trim().StartsWith(Theme.DiamondGlyph) && !other.text.Any(char.IsDigit)) return other.text.Trim();
        return null;
    }

    static string Path(Transform t) => t.parent == null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;

    // A number with its unit, or one that is no amount: a clock, a level, a date, a count of pieces.
    static readonly Regex WithUnit = new(
        @"💎 -?\d[\d,]*|-?\d[\d,]* 💎|#\d+\b|\b\d{1,2} (Jan|Feb|Mar|Apr|May|Jun|Jul|Aug|Sep|Oct|Nov|Dec)\w* \d{4}|[$€£]-?\d[\d,.]*|-?\d[\d.,]* ?[€£]|\d+:\d\d(:\d\d)?|Level \d+|\d+ new pieces|\d+ NEW PIECES|\b(Jan|Feb|Mar|Apr|May|Jun|Jul|Aug|Sep|Oct|Nov|Dec)\w* \d+(, \d{4})?|\d{4}-\d\d-\d\d|^\+\d+$|sprite index=\d");

    static bool HasUnits(Label label)
    {
        // A level's mark shows its number; a voucher's name may hold one, its price stands beside it.
        if (Regex.IsMatch(label.path, @"/Level \d+/Mark/") || label.path.EndsWith("/Name/Label")) return true;
        if (label.beside != null && Regex.IsMatch(label.text, @"^-?[\d,]+$")) return true;
        var rest = WithUnit.Replace(label.text, "");
        return !rest.Any(char.IsDigit);
    }
}
