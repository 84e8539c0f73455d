/*
 * Drives the app recommendation dialog against a scripted vendor and a fake video decoder,
 * checking its countdown, media, prize text, click report and the ways it closes. Start creates
 * the stage, subscribes the listeners and builds the dialog, so it has to run before a test
 * touches Stage, dialog or pitch. OpenUntilShown then opens the dialog and waits for the shown
 * event. The listeners append lines to hub, which the tests compare with the expected sequence.
 * Dispose takes the listeners off the static events and then tears down the stage.
 */
using Plumbrook.Tests.Video;
using Velmora.Corvana;

namespace Plumbrook.Tests.Offerwall;

public sealed class AppRecommendationTests : IDisposable
{
    OfferwallStage? stage;
    DialogBase dialog = null!;
    AppRecommendationDialog pitch = null!;
    readonly FakeVideo video = new();
    readonly List<string> hub = new();
    /// <summary>
    /// Held in fields because -= removes only an equal delegate: a lambda written again in Dispose
    /// would not match the one added in Start.
    /// </summary>
    readonly Action<IRewardedApp> onShown, onClosed, onFinished;
    readonly Action<IRewardedApp, int> onClicked;

    public AppRecommendationTests()
    {
        onShown = app => hub.Add("shown " + app.packageName);
        // The app is null when the dialog closes without having had one to show, which the hub
        // then records as "closed none".
        onClosed = app => hub.Add("closed " + (app?.packageName ?? "none"));
        onFinished = app => hub.Add("finished " + app.packageName);
        onClicked = (app, count) => hub.Add($"clicked {app.packageName} {count}");
    }

    public void Dispose()
    {
        // The events are static and outlive this instance, so a listener left behind would go on
        // writing to a finished test's hub. Removing one that was never added does nothing.
        Events.AppRecommendation.OnShown -= onShown;
        Events.AppRecommendation.OnClosed -= onClosed;
        Events.AppRecommendation.OnVideoFinished -= onFinished;
        Events.AppRecommendation.OnAppClicked -= onClicked;
        stage?.Dispose();
    }

    OfferwallStage Stage => stage!;

    void Start(Func<ScriptedVendor, ScriptedVendor.Reply> offers)
    {
        stage = new OfferwallStage(v => v.Script(installed: false, offers(v)));
        // After the kit woke: its default logging replaces the slots' lists then.
        Events.AppRecommendation.OnShown += onShown;
        Events.AppRecommendation.OnClosed += onClosed;
        Events.AppRecommendation.OnVideoFinished += onFinished;
        Events.AppRecommendation.OnAppClicked += onClicked;
        // The click count is stored under this key, so a value left by another test would upset
        // the expected counts of 0 and 1.
        PlayerPrefs.DeleteKey(AppRecommendationDialog.PrefAppsClicked);
        dialog = AppRecommendationBuilder.Build(stage.canvas);
        pitch = dialog.GetComponent<AppRecommendationDialog>()!;
        // Set before the first Show, so that playback takes its decoder from the fake.
        pitch.videoPlayer!.createDecoder = video.Create;
    }

    void OpenUntilShown()
    {
        // Counted before opening, so that a second opening waits for its own event and is not
        // satisfied by the first one's.
        int shown = hub.Count(h => h.StartsWith("shown"));
        dialog.Show();
        Stage.Await(() => hub.Count(h => h.StartsWith("shown")) > shown, "the app on show");
    }

    RawImage VideoArea => pitch.Video!.GetComponent<RawImage>()!;

    [Fact]
    public void The_close_button_and_the_back_key_wait_for_a_ten_second_countdown_shown_in_tenths()
    {
        Start(v => ScriptedVendor.Reply.Apps(v.App("com.pick", levels: (60, 10))));
        OpenUntilShown();
        // Looked at half a second after each tick, away from the frames where a second turns.
        Stage.kit.host.StepSeconds(0.5f);
        // The first sample, at 0.5 s, reads "10" with an empty bar; the nine that follow end at
        // 9.5 s with "1" and 0.9.
        var seen = new List<(string, float)> { (pitch.CountdownText!.text, pitch.CountdownBar!.fillAmount) };
        for (int second = 1; second < 10; second++)
        {
            Stage.kit.host.StepSeconds(1);
            seen.Add((pitch.CountdownText.text, pitch.CountdownBar.fillAmount));
            // Pressed at 5.5 s, in the middle of the countdown, where the key must have no effect;
            // the dialog is checked to be still open after the loop.
            if (second == 5) Stage.kit.host.PressKey(KeyCode.Escape);
            Assert.False(pitch.CloseButton!.activeSelf);
        }
        Assert.True(dialog.gameObject.activeSelf);
        // The fill is rounded to three places so that float error in values such as 0.3 does not
        // fail the comparison.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => ((10 - i).ToString(), i / 10f)).ToList(),
            seen.Select(s => (s.Item1, MathF.Round(s.Item2, 3))).ToList());

        // This brings the clock to 10.5 s, past the end, where the countdown gives way to the
        // close button and the back key works.
        Stage.kit.host.StepSeconds(1);
        Assert.False(pitch.CountdownText.gameObject.activeSelf);
        Assert.False(pitch.CountdownBar.gameObject.activeSelf);
        Assert.True(pitch.CloseButton!.activeSelf);
        Stage.kit.host.PressKey(KeyCode.Escape);
        Stage.kit.StepFrames(2);
        Assert.False(dialog.gameObject.activeSelf);
        Assert.Equal(new[] { "shown com.pick", "closed com.pick" }, hub);
    }

    [Theory]
    [InlineData("null", false)]
    [InlineData(" NULL ", false)]
    [InlineData("Null", false)]
    [InlineData("clip.mp4", true)]
    public void Without_a_video_the_banner_and_icon_show_and_nothing_loads(string videoUrl, bool plays)
    {
        // "clip.mp4" only marks the row that gets a playable address from the vendor; the other
        // rows send their text as it is, so "null" has to be recognised in any case and with
        // spaces around it.
        Start(v => ScriptedVendor.Reply.Apps(v.App("com.pick", video: videoUrl == "clip.mp4" ? v.PictureUrl("clip") : videoUrl,
            levels: (60, 10))));
        OpenUntilShown();
        Stage.Await(() => pitch.AppIcon!.texture != null, "the media");
        // A playing video is told apart by its RenderTexture; without one the same area holds a
        // Texture2D, the banner.
        if (plays) Stage.Await(() => VideoArea.texture is RenderTexture, "the video");
        Stage.kit.StepFrames(2);

        Assert.Equal(plays, pitch.videoPlayer!.gameObject.activeSelf);
        Assert.False(pitch.Loading!.activeSelf);
        if (plays) Assert.Equal((500, 500), (VideoArea.texture!.width, VideoArea.texture.height));
        else Assert.IsType<Texture2D>(VideoArea.texture);
        // The dialog's own report; the entry widget inside it may report its view through the hub as well.
        Stage.Await(() => Stage.vendor.Count("POST /orvel/v1/apps/com.pick/view") >= 1, "the view report");
    }

    /// <summary>
    /// One coin is 0.01, so 1 coin in 120 s is 0.005 a minute and shows as 0.01. The 30-second row
    /// expects the whole 0.50: a level shorter than a minute is not scaled up.
    /// </summary>
    [Theory]
    [InlineData(120, 1, "$", "$ 0.01/min")]
    [InlineData(30, 50, "$", "$ 0.50/min")]
    [InlineData(90, 1, "€", "€ 0.01/min")]
    public void The_prize_is_the_reward_per_minute_to_the_cent_after_the_players_currency_symbol(long seconds,
        long coins, string symbol, string prize)
    {
        Start(v => ScriptedVendor.Reply.Apps(v.App("com.pick", levels: (seconds, coins))));
        // Set before opening, so that the texts are made with this symbol.
        Corvana.Player!.CurrencySymbol = symbol;
        OpenUntilShown();
        Assert.Equal(prize, pitch.Prize!.text);
        Assert.Equal(symbol + string.Format("{0:N2}", 5m), pitch.MaxPrizeText!.text);
        Assert.Equal(("<size=70>YOU PLAY, WE PAY!</size>", "PLAY & EARN UP TO", "Game com.pick"),
            (pitch.TitleText!.text, pitch.ContentText!.text, pitch.InstalledAppText!.text));
    }

    [Fact]
    public void Two_openings_and_one_tap_on_the_video_send_one_click_report_for_the_app_on_show()
    {
        Start(v => ScriptedVendor.Reply.Apps(v.App("com.pick", levels: (60, 10))));
        // If each opening added another tap handler, the single tap below would send two reports.
        OpenUntilShown();
        dialog.Close();
        OpenUntilShown();
        Stage.kit.StepFrames(2);

        Stage.kit.host.Tap(((RectTransform)pitch.Video!.transform).screenRect.center);
        Stage.kit.StepFrames(2);
        // Settling before the count gives a surplus report the chance to arrive and be noticed.
        Stage.Settle();

        Assert.False(dialog.gameObject.activeSelf);
        Assert.Equal(1, Stage.vendor.Count("POST /orvel/v1/apps/com.pick/click"));
        Assert.Equal(new[] { "clicked com.pick 0" }, hub.Where(h => h.StartsWith("clicked")));
        Assert.Equal(1, AppRecommendationDialog.NumAppsClicked);
    }

    [Theory]
    [InlineData(true, "orvel response returned 0 apps to display")]
    [InlineData(false, "failed to fetch orvel campaigns: ")]
    public void No_app_to_show_closes_the_dialog_with_the_error_dialog_and_only_the_closed_event(bool emptyList,
        string logged)
    {
        Start(_ => emptyList ? ScriptedVendor.Reply.Apps() : ScriptedVendor.Reply.Failure());
        // Shown directly, because OpenUntilShown would wait for a shown event that must not come
        // here.
        dialog.Show();
        Stage.Await(() => !dialog.gameObject.activeSelf, "the dialog to close");

        // Comparing the whole list also proves that no shown event was raised.
        Assert.Equal(new[] { "closed none" }, hub);
        Assert.Contains(Stage.kit.Lines(), l => l.StartsWith(logged));
        Assert.Equal(1, Stage.errorsShown);
    }

    [Theory]
    [InlineData("decoder gave up", "closed com.pick")]
    [InlineData(null, "finished com.pick")]
    public void A_video_that_fails_or_ends_closes_the_dialog(string? failure, string expected)
    {
        // The fake is set up before Start, as its Create is handed to the dialog there. With a
        // null failure the clip simply ends after its three frames.
        video.frames = 3;
        video.failure = failure;
        Start(v => ScriptedVendor.Reply.Apps(v.App("com.pick", video: v.PictureUrl("clip"), levels: (60, 10))));
        OpenUntilShown();
        Stage.StepUntil(() => !dialog.gameObject.activeSelf, "the video's end");

        Assert.Contains(expected, hub);
        Assert.Equal(failure != null, Stage.kit.Lines().Contains("failed to load video: " + failure));
        Assert.Equal(failure != null ? 1 : 0, Stage.errorsShown);
    }
}
