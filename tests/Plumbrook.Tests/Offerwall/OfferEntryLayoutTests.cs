using Plumbrook.Platform;
using Plumbrook.Tests.UI;
using Velmora.Corvana;

namespace Plumbrook.Tests.Offerwall;

/// <summary>
/// The offerwall's entries on the sample vendor, laid out at a small phone, a large phone and a landscape window:
/// where an offer's video plays, and how an installed game's play time reads.
/// </summary>
public sealed class OfferEntryLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 360, 640 }, { 540, 960 }, { 1280, 720 } };

    [Theory, MemberData(nameof(Sizes))]
    public void A_playing_video_keeps_its_aspect_inside_the_banner_and_leaves_the_badge_and_the_titles_uncovered(int width, int height)
    {
        using var host = SampleScreen.Open("offerwall", width, height, out var services);
        using var _ = services;
        // The list may be rebuilt as the sample's answers arrive, which drops a tap on the way: tap until one plays.
        // An offer below the fold can be the first to be ready, and a tap reaches only one on screen.
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        var lastTap = DateTime.MinValue;
        var offer = StepUntil(host, () =>
        {
            if (Offers().FirstOrDefault(w => w.videoPlayer!.videoCanvas is { isActiveAndEnabled: true, texture: not null }) is { } playing)
                return playing;
            var ready = Offers().FirstOrDefault(w => w.videoPlayer!.playButton!.activeInHierarchy &&
                screen.Contains(w.videoPlayer.playButton.GetComponent<RectTransform>()!.screenRect.center));
            if (ready == null || DateTime.UtcNow - lastTap < TimeSpan.FromSeconds(1)) return null;
            lastTap = DateTime.UtcNow;
            host.Tap(ready.videoPlayer!.playButton!.GetComponent<RectTransform>()!.screenRect.center);
            return null;
        }, "an offer's video playing");
        var player = offer.videoPlayer!;

        var (video, videoSource) = Drawn(player.videoCanvas!);
        var (banner, bannerSource) = Drawn(player.previewImage!);
        var media = ((RectTransform)player.transform).screenRect;
        var badge = offer.playStoreBadge!.GetComponent<RectTransform>()!.screenRect;
        string at = $"at {width} × {height}: video {video}";

        Assert.True(Inside(video, media), $"{at} leaves the banner {media}");
        Assert.InRange(video.width / video.height, videoSource.width / videoSource.height * 0.98f, videoSource.width / videoSource.height * 1.02f);
        Assert.True(offer.playStoreBadge.activeInHierarchy && Apart(video, badge), $"{at} meets the badge {badge}");
        Assert.True(Apart(video, offer.Title!.rectTransform.screenRect), $"{at} meets the entry's title");
        // The banner's own title lies right of its share of the picture, wherever the cover crop puts it on screen.
        float titleFrom = banner.x + (PartnerAppEntries.BannerTitleFrom * player.previewImage!.texture!.width - bannerSource.x) /
            bannerSource.width * banner.width;
        Assert.True(video.xMax <= titleFrom, $"{at} reaches the banner's title from x {titleFrom}");
    }

    [Theory, MemberData(nameof(Sizes))]
    public void An_installed_games_play_time_keeps_its_time_with_its_reward_and_the_texts_stay_clear_of_the_buttons(int width, int height)
    {
        using var host = SampleScreen.Open("offerwall", width, height, out var services);
        using var _ = services;
        var installed = StepUntil(host, () =>
        {
            var rows = EngineObject.FindObjectsOfType<PartnerAppWidget>(includeInactive: false)
                .Where(w => w.playTime?.label?.text.Contains("next:") == true).ToList();
            return rows.Count == 2 ? rows : null;
        }, "both installed games' play time");
        // The sample's reports of play may still be arriving: read the lines once they have stayed the same a while.
        string Texts() => string.Join("|", installed.Select(r => r.playTime!.label!.text));
        for (string before = ""; before != Texts();)
        {
            before = Texts();
            for (var until = DateTime.UtcNow.AddSeconds(1.5); DateTime.UtcNow < until; Thread.Sleep(10)) host.StepFrames(1);
        }

        foreach (var row in installed)
        {
            var label = row.playTime!.label!;
            var box = label.rectTransform.screenRect;
            string at = $"\"{label.GetParsedText()}\" at {width} × {height} in {box}";
            var glyphs = Glyphs(label);
            // Two lines, what was played and what comes next: a third would be the time wrapped away from its reward.
            float fontPixels = label.fontSize * label.rectTransform.frame.scale.Y;
            var middles = glyphs.Select(g => g.center.Y).OrderBy(y => y).ToList();
            int lines = 1 + middles.Zip(middles.Skip(1)).Count(pair => pair.Second - pair.First > fontPixels / 2);
            Assert.True(lines == 2, $"{at}: {lines} lines, glyph middles at {string.Join(", ", middles)}");
            Assert.All(glyphs, g => Assert.True(g.x >= box.x - 1 && g.xMax <= box.xMax + 1, $"{at}: a glyph at {g}"));
            var play = row.GetComponentsInChildren<Text>().First(t => t.text == "Play").rectTransform.screenRect;
            Assert.True(box.xMax <= play.x, $"{at} runs under the Play button {play}");
        }

        // An offer's title and description end before its reward pill, with air between them.
        foreach (var offer in Offers().Where(o => o.Title!.text.Length > 0))
        {
            var pill = offer.RewardText!.transform.parent!.GetComponent<RectTransform>()!.screenRect;
            foreach (var label in new[] { offer.Title!, offer.Description! })
                Assert.All(Glyphs(label), g => Assert.True(g.xMax < pill.x - 2,
                    $"\"{label.text}\" at {width} × {height} reaches the reward pill {pill} at {g}"));
        }
    }

    /// <summary>Where the label draws its glyphs and icons.</summary>
    static List<Rect> Glyphs(Text label)
    {
        var painter = new RecordingPainter();
        label.Paint(painter, label.rectTransform.frame, new Rect(-100000, -100000, 200000, 200000));
        return painter.calls.Where(c => c.kind == "texture")
            .Select(c => c.rect).ToList();
    }

    static IEnumerable<PartnerAppWidget> Offers() =>
        EngineObject.FindObjectsOfType<PartnerAppWidget>(includeInactive: false).Where(w => w.app is { installed: false } && w.videoPlayer != null);

    static T StepUntil<T>(HeadlessHost host, Func<T?> found, string what) where T : class
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            host.StepFrames(1);
            if (found() is { } value) return value;
            Thread.Sleep(10);
        }
        throw new TimeoutException("no " + what + " within a minute");
    }

    /// <summary>Where a picture is drawn on the screen, and the part of its texture drawn there.</summary>
    static (Rect screen, Rect source) Drawn(RawImage image)
    {
        var painter = new RecordingPainter();
        image.Paint(painter, image.rectTransform.frame, new Rect(-100000, -100000, 200000, 200000));
        Assert.Single(painter.sources);
        return (painter.calls.Single().rect, painter.sources[0]);
    }

    static bool Inside(Rect inner, Rect outer) =>
        inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    static bool Apart(Rect a, Rect b) => !a.Overlaps(b);
}
