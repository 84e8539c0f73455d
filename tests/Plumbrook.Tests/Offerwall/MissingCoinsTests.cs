using Velmora.Corvana;

namespace Plumbrook.Tests.Offerwall;

/// <summary>The claim sheet: the phone's sessions beside the vendor's, and each claim sent from it with its answer.</summary>
public sealed class MissingCoinsTests : IAsyncLifetime
{
    HeadlessHost host = null!;
    ClaimStage stage = null!;
    MissingCoinsSheet sheet = null!;

    public async Task InitializeAsync()
    {
        // A controller left by an earlier engine run would count the wallet at each credited claim.
        GameManager.ForgetProcessState();
        host = new HeadlessHost();
        host.SetScreenSize(540, 960);
        Dispatcher.Initialize();
        stage = await ClaimStage.StartAsync();
        _ = new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>().referenceResolution = Theme.ReferenceResolution;
        sheet = MissingCoinsSheetBuilder.Build(canvas.transform).GetComponent<MissingCoinsSheet>()!;
    }

    public async Task DisposeAsync()
    {
        await stage.DisposeAsync();
        host.Dispose();
    }

    static UsageSession Phone(string id, long seconds, int hoursAgo = 0) =>
        new(ClaimStage.LanternHop, id, Now.AddHours(-hoursAgo), Now.AddHours(-hoursAgo).AddSeconds(seconds), seconds);

    // Noon where the test runs, so "Today" and "Yesterday" do not depend on the machine's time zone.
    static readonly DateTimeOffset Now = new(new DateTime(2027, 1, 2, 12, 0, 0, DateTimeKind.Local));

    // The phone's seconds, the vendor's record (null: none), a claim already sent; what the row says and whether it can be picked.
    public static TheoryData<long, long?, string?, string, string, bool> Rows() => new()
    {
        { 300, 300, null, "Phone 5:00 · counted 5:00", "All counted", false },
        { 420, 120, null, "Phone 7:00 · counted 2:00", "5:00 missing", true },
        { 250, 0, null, "Phone 4:10 · counted 0:00", "4:10 missing", true },
        { 180, null, null, "Phone 3:00 · the game has no record", "3:00 missing", true },
        { 420, 120, OrvelClaim.Credited, "Phone 7:00 · counted 2:00", "Credited", false },
        // The vendor keeps no session it never heard of: the player's claims tell that one was sent.
        { 180, null, OrvelClaim.Waiting, "Phone 3:00 · the game has no record", "Waiting for our team", false },
        // The vendor counted more than the phone saw (the clocks differ): nothing is missing.
        { 100, 130, null, "Phone 1:40 · counted 2:10", "All counted", false },
    };

    [Theory, MemberData(nameof(Rows))]
    public void A_session_reads_the_phones_time_beside_the_counted_time_and_can_be_picked_only_when_time_is_missing(
        long phone, long? counted, string? claim, string figures, string state, bool claimable)
    {
        var vendor = counted is { } seconds ? new[] { new OrvelCountedSession("s", 0, seconds, claim) } : [];
        var claims = claim != null ? new[] { new OrvelClaim("c", ClaimStage.LanternHop, "s", 0, 0, phone, claim, 0, 0, "", 0) } : [];
        var row = Assert.Single(ClaimSessionRow.Match([Phone("s", phone)], vendor, claims, 10));
        Assert.Equal((figures, state, claimable), (row.Figures(), row.State(), row.claimable));
    }

    [Fact]
    public void Sessions_are_listed_newest_first_without_those_that_lasted_nothing_and_at_most_the_limit()
    {
        var phone = new[] { Phone("old", 60, 30), Phone("empty", 0, 2), Phone("new", 90, 1), Phone("mid", 30, 5) };
        Assert.Equal(["new", "mid", "old"], ClaimSessionRow.Match(phone, [], [], 10).Select(r => r.phone.sessionId));
        Assert.Equal(["new", "mid"], ClaimSessionRow.Match(phone, [], [], 2).Select(r => r.phone.sessionId));
        Assert.Equal("Yesterday 10:00", new ClaimSessionRow(Phone("y", 10, 26), null, null).When(Now.AddHours(-2)));
    }

    /// <summary>
    /// Four sessions, sent in one go: one the vendor saw begin an hour ago and counted nothing of, one it saw begin two
    /// minutes before the claim, one whose late last report counts everything before the claim arrives, and one it
    /// never heard of. Each row ends with its own answer, and the coins the credited time reached reach the wallet.
    /// </summary>
    [Fact]
    public async Task Sending_the_picked_sessions_shows_each_answer_credited_partly_rejected_or_waiting_and_books_the_coins()
    {
        stage.Played("uncounted", 250);
        stage.Played("late", 300);
        stage.Played("racing", 30);
        stage.Played("unknown", 180);
        // On the vendor's clock, so that no session's time overlaps another's: racing from 0, uncounted from 40,
        // late from two minutes before the claims.
        await stage.Reported("racing", 0);
        stage.vendorClock.Advance(TimeSpan.FromSeconds(40));
        await stage.Reported("racing", 10);
        await stage.Reported("uncounted", 0);
        stage.vendorClock.Advance(TimeSpan.FromSeconds(3600 - 120 - 40));
        await stage.Reported("late", 0);
        stage.vendorClock.Advance(TimeSpan.FromSeconds(120));

        sheet.Open(new MockRewardedApp { installDate = DateTime.UtcNow });
        await WaitUntil(() => sheet.rows.Count == 4, "the four sessions listed");
        Assert.Equal(["3:00 missing", "0:20 missing", "5:00 missing", "4:10 missing"], sheet.rows.Select(r => r.state!.text));
        Assert.False(sheet.Dialog.PrimaryButton!.interactable);

        await stage.Reported("racing", 30);
        foreach (var row in sheet.rows) Tap(row.button!);
        Assert.True(sheet.Dialog.PrimaryButton.interactable);
        Tap(sheet.Dialog.PrimaryButton);
        await WaitUntil(() => sheet.primaryCaption!.text == MissingCoinsSheet.Done, "every answer");

        var outcome = sheet.rows.ToDictionary(r => r.row!.phone.sessionId, r => (r.state!.text, r.figures!.text));
        Assert.Equal(("Credited", "+4:10 of play"), Without(outcome["uncounted"]));
        Assert.Equal("Partly credited", outcome["late"].Item1);
        Assert.StartsWith("+2:00 of play", outcome["late"].Item2);
        Assert.Contains("the session began 120 seconds before the claim", outcome["late"].Item2);
        Assert.Equal(("Not credited", "All of this session's time was already counted."), outcome["racing"]);
        Assert.Equal(("Waiting for our team", "Our team looks at it and answers here."), outcome["unknown"]);
        Assert.All(sheet.rows, r => Assert.False(r.button!.interactable));
        // Each stands as sent, whatever its answer.
        Assert.All(sheet.rows, r => Assert.True(r.ticked, r.row!.phone.sessionId));

        // 250 + 120 + 30 seconds reach the levels at one and five minutes: 25 and 60 coins, all brought by the claims.
        Assert.Equal(0.85m, await stage.vendor.BalanceAsync(stage.player));
        Assert.Equal("💎 850 are on their way to you.", sheet.status!.text);
        Assert.Equal(ClaimSessionRow.ClaimIdFor("unknown"), PlayerPrefs.GetString(ClaimWatch.PrefsWaiting));

        // The same sheet again: the sessions stand as claimed and none can be sent twice.
        sheet.Close();
        sheet.Open(new MockRewardedApp { installDate = DateTime.UtcNow });
        await WaitUntil(() => sheet.rows.Count == 4, "the sessions listed again");
        Assert.All(sheet.rows, r => Assert.False(r.row!.claimable));
        Assert.All(sheet.rows, r => Assert.True(r.ticked, r.row!.phone.sessionId));
    }

    /// <summary>The credited row's outcome without the coins, which go to whichever claim reached the level first.</summary>
    static (string, string) Without((string state, string figures) outcome) => (outcome.state, outcome.figures.Split(" · ")[0]);

    [Fact]
    public async Task A_claim_that_does_not_get_through_says_so_and_its_session_can_be_picked_and_sent_again()
    {
        stage.Played("uncounted", 250);
        await stage.Reported("uncounted", 0);
        sheet.Open(new MockRewardedApp { installDate = DateTime.UtcNow });
        await WaitUntil(() => sheet.rows.Count == 1, "the session listed");

        await stage.vendor.StopAsync();
        Tap(sheet.rows[0].button!);
        Tap(sheet.Dialog.PrimaryButton!);
        await WaitUntil(() => sheet.status!.text == ClaimTexts.SendFailed, "the failure said");

        Assert.Equal(MissingCoinsSheet.Send, sheet.primaryCaption!.text);
        Assert.True(sheet.rows[0].row!.claimable);
        Assert.Equal("4:10 missing", sheet.rows[0].state!.text);
        Tap(sheet.rows[0].button!);
        Assert.True(sheet.Dialog.PrimaryButton!.interactable);
    }

    [Fact]
    public async Task The_claims_list_shows_each_claim_with_its_state_and_on_opening_again_the_one_our_team_decided()
    {
        _ = new GameObject("Claims").AddComponent<ClaimWatch>();
        var list = ClaimsScreenBuilder.Build(sheet.transform.parent!);
        var screen = list.GetComponent<ClaimsScreen>()!;
        list.Show();
        await WaitUntil(() => screen.StatusText!.text == ClaimsScreen.EmptyMessage, "the empty list");

        stage.Played("uncounted", 250);
        stage.Played("unknown", 180);
        await stage.Reported("uncounted", 0);
        stage.vendorClock.Advance(TimeSpan.FromHours(1));
        foreach (var session in DeviceUsage.Sessions(ClaimStage.LanternHop))
            await Orvel.SendClaim(ClaimSessionRow.ClaimIdFor(session.sessionId), ClaimStage.LanternHop, session.sessionId,
                session.startedAt, session.endedAt, session.seconds);
        list.Close();
        list.Show();
        await WaitUntil(() => Rows(screen).Count == 2, "two claims listed");
        // Newest first: the phone's newest session was claimed first.
        Assert.Equal([("Lantern Hop", "Credited"), ("Lantern Hop", "Waiting for our team")], Rows(screen).Select(r => (r.game!.text, r.state!.text)));
        Assert.StartsWith("+4:10 of play", Rows(screen)[0].outcome!.text);

        await stage.DecideAsync(ClaimSessionRow.ClaimIdFor("unknown"), approve: false, "The game has no trace of this session.");
        list.Close();
        list.Show();
        await WaitUntil(() => Rows(screen).Count == 2 && Rows(screen)[1].state!.text == "Not credited", "the decision listed");
        Assert.Equal("The game has no trace of this session.", Rows(screen)[1].outcome!.text);
    }

    static List<ClaimRowWidget> Rows(ClaimsScreen screen) =>
        screen.Content!.GetComponentsInChildren<ClaimRowWidget>().Where(r => !r.gameObject.destroying).ToList();

    [Fact]
    public async Task The_keyboard_picks_a_session_sends_it_with_enter_lands_on_done_and_escape_closes()
    {
        stage.Played("uncounted", 250);
        await stage.Reported("uncounted", 0);
        stage.vendorClock.Advance(TimeSpan.FromHours(1));
        sheet.Open(new MockRewardedApp { installDate = DateTime.UtcNow });
        await WaitUntil(() => sheet.rows.Count == 1, "the session listed");
        host.StepSeconds(Theme.DialogTapGuardSeconds);

        // Send waits for a session, so the focus lands on the session first.
        Press(KeyCode.Tab);
        Assert.Equal(sheet.rows[0].gameObject, Focused());
        Press(KeyCode.Return);
        Assert.True(sheet.rows[0].picked);
        Press(KeyCode.Tab);
        Assert.Equal(sheet.Dialog.PrimaryButton!.gameObject, Focused());
        Press(KeyCode.Return);
        await WaitUntil(() => sheet.primaryCaption!.text == MissingCoinsSheet.Done, "the answer");
        Assert.Equal("Credited", sheet.rows[0].state!.text);
        // The answered session takes no more presses: the focus moves on to Done.
        host.StepFrames(2);
        Assert.Equal(sheet.Dialog.PrimaryButton.gameObject, Focused());

        Press(KeyCode.Return);
        host.StepFrames(2);
        Assert.False(sheet.gameObject.activeSelf);
        sheet.Open(new MockRewardedApp { installDate = DateTime.UtcNow });
        host.StepSeconds(Theme.DialogTapGuardSeconds);
        Press(KeyCode.Escape);
        Assert.False(sheet.gameObject.activeSelf);
    }

    static GameObject? Focused() => EventSystem.current?.keyboardFocus?.gameObject;

    void Press(KeyCode key)
    {
        host.PressKey(key);
        host.StepFrames(2);
    }

    /// <summary>Scrolls the control into view as a finger would, then taps its middle.</summary>
    void Tap(Button button)
    {
        button.GetComponentInParent<ScrollRect>()?.ScrollIntoView(button.rectTransform);
        host.StepSeconds(Theme.DialogTapGuardSeconds);
        host.Tap(button.rectTransform.screenRect.center);
        host.StepFrames(2);
    }

    async Task WaitUntil(Func<bool> condition, string what)
    {
        for (var end = DateTime.UtcNow.AddSeconds(20); DateTime.UtcNow < end; await Task.Delay(10))
        {
            if (condition()) return;
            host.Step();
        }
        Assert.Fail("never: " + what);
    }
}
