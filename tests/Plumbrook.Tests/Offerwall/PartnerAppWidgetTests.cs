/*
 * Drives the partner app entry on a running stage. Assigning widget.app starts a fill: texts at
 * once, then pictures fetched from the scripted vendor, whose answers arrive only while the stage
 * steps frames. The first test wires an entry by hand, the others take the registered template,
 * and all then read back labels, pictures, spinner and video. xUnit makes a new instance for every
 * case, so each has its own stage and vendor, which Dispose shuts down.
 */
using Plumbrook.Tests.Video;
using Velmora.Corvana;

namespace Plumbrook.Tests.Offerwall;

public sealed class PartnerAppWidgetTests : IDisposable
{
    readonly OfferwallStage stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// The flags pick between an address the vendor answers with a picture and one it does not
    /// have. The reward's last number is in cents: 25 is expected to read "$0.25".
    /// </summary>
    MockRewardedApp App(bool iconFound, bool bannerFound) => new()
    {
        packageName = "com.sample.game",
        name = "Sample Game",
        description = "A game to try.",
        iconUrl = iconFound ? stage.vendor.PictureUrl("icon") : stage.vendor.MissingUrl("icon"),
        landscapeImageUrl = bannerFound ? stage.vendor.PictureUrl("banner") : stage.vendor.MissingUrl("banner"),
        videoUrl = "null",
        rewardConfig = new List<RewardLevel> { new(1, 60, 25) },
    };

    /// <summary>
    /// The expected string lists the steps reached, in order. With the icon missing and the banner
    /// available it is still empty, because the fill stops before it gets to the banner.
    /// </summary>
    [Theory]
    [InlineData(true, true, "icon banner done")]
    [InlineData(true, false, "icon")]
    [InlineData(false, true, "")]
    public void A_refresh_fills_the_entry_in_order_and_stops_at_the_first_picture_that_fails(bool iconFound,
        bool bannerFound, string reached)
    {
        var entry = new GameObject("Entry", typeof(RectTransform));
        entry.transform.SetParent(stage.canvas, false);
        var widget = entry.AddComponent<PartnerAppWidget>();
        Text Label(string name) => new GameObject(name, typeof(RectTransform)).AddComponent<Text>();
        (widget.Title, widget.Description, widget.RewardText) = (Label("Title"), Label("Description"), Label("Reward"));
        widget.iconImage = new GameObject("Icon", typeof(RectTransform)).AddComponent<Image>();
        widget.landscapeImage = new GameObject("Banner", typeof(RectTransform)).AddComponent<Image>();
        widget.loadingSpinner = new GameObject("Spinner");
        widget.playStoreBadge = new GameObject("Badge");
        widget.playStoreBadge.SetActive(false);
        bool done = false;
        // Subscribed before the app is assigned, so the end of the fill cannot go unnoticed.
        widget.onAfterUiUpdate += () => done = true;

        widget.app = App(iconFound, bannerFound);
        // A fixed wait, because the failing cases never reach a state that could be waited for.
        stage.Settle(400);

        // Texts and the badge come first and never wait for a picture.
        Assert.Equal(("Sample Game", "A game to try.", "$0.25", true),
            (widget.Title.text, widget.Description.text, widget.RewardText.text, widget.playStoreBadge.activeSelf));
        var steps = new List<string>();
        if (widget.iconImage.sprite != null) steps.Add("icon");
        if (widget.landscapeImage.sprite != null) steps.Add("banner");
        // Finishing takes both signs: the callback has run and the spinner is hidden.
        if (done && !widget.loadingSpinner.activeSelf) steps.Add("done");
        Assert.Equal(reached, string.Join(" ", steps));
    }

    [Fact]
    public void The_house_games_entries_show_the_reward_per_minute_in_diamonds_once_the_entry_is_filled()
    {
        // The template must be registered before Resources.Load can find it by name.
        PartnerAppEntries.Register();
        var entry = EngineObject.Instantiate(Resources.Load(PartnerAppEntries.OfferTemplate)!, stage.canvas);
        var widget = entry.GetComponent<PartnerAppWidget>()!;
        var app = App(iconFound: true, bannerFound: true);
        app.rewardConfig = new List<RewardLevel> { new(1, 120, 1) };

        widget.app = app;
        // Read with no frame stepped since the assignment, so the dollar text must already be
        // there; the diamonds replace it later.
        Assert.Equal("$0.01", widget.RewardText!.text);
        stage.StepUntil(() => widget.RewardText.text == "10", "the reward in diamonds");
        Assert.False(widget.loadingSpinner!.activeSelf);
    }

    [Theory]
    [InlineData(true)] // the last app's video was playing
    [InlineData(false)] // a tap on play while the last app's video was still being prepared
    public void An_entry_handed_another_app_keeps_nothing_of_the_last_one(bool lastPlaying)
    {
        PartnerAppEntries.Register();
        var entry = EngineObject.Instantiate(Resources.Load(PartnerAppEntries.OfferTemplate)!, stage.canvas);
        var widget = entry.GetComponent<PartnerAppWidget>()!;
        var video = new FakeVideo();
        var engine = widget.videoPlayer!.GetComponent<VideoPlayer>()!;
        // The fake decoder goes in before an app is assigned, so that it serves both apps' videos.
        engine.createDecoder = video.Create;
        var first = App(iconFound: true, bannerFound: true);
        first.videoUrl = stage.vendor.PictureUrl("clip");
        widget.app = first;
        stage.StepUntil(() => !widget.loadingSpinner!.activeSelf, "the first app's pictures");
        // The first branch leaves a video running. The second calls Play without waiting for
        // isPrepared, so a play request may still be pending when the entry changes hands.
        if (lastPlaying)
        {
            stage.StepUntil(() => engine.isPrepared, "the first app's video");
            widget.videoPlayer.Play();
            stage.kit.StepFrames(2);
            Assert.True(engine.isPlaying);
        }
        else widget.videoPlayer.Play();
        widget.IsViewEventTriggered = true;

        // The next app has a video too, but nobody asked for it to play; its pictures never arrive.
        var next = App(iconFound: false, bannerFound: false);
        next.name = "Next Game";
        next.videoUrl = stage.vendor.PictureUrl("clip2");
        // The flag is checked between Recycle and the new assignment, which shows that Recycle
        // itself clears it.
        widget.Recycle();
        Assert.False(widget.IsViewEventTriggered);
        widget.app = next;
        // A play request left over from the first app would take effect once this video is ready,
        // so the test waits for that moment and three frames more.
        stage.StepUntil(() => engine.isPrepared, "the next app's video");
        stage.kit.StepFrames(3);

        Assert.Equal("Next Game", widget.Title!.text);
        Assert.False(engine.isPlaying);
        Assert.Equal(next.videoUrl, engine.url);
        Assert.Null(widget.iconImage!.sprite);
        Assert.True(widget.loadingSpinner!.activeSelf);
        var media = widget.videoPlayer;
        Assert.False(media.videoCanvas!.gameObject.activeSelf);
        // With equal addresses the first app's banner would also be right for the next one, and an
        // empty preview would prove nothing.
        Assert.NotEqual(first.landscapeImageUrl, next.landscapeImageUrl);
        Assert.Null(media.previewImage!.texture);
    }
}
