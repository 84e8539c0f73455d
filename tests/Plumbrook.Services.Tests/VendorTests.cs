/*
 * Drives the vendor's HTTP interface from the catalogue through installs, consent, play time and
 * face checks, and compares its answers with what the wallet has booked. The services come from a
 * shared fixture, so a test makes new players instead of expecting an empty database. Play time
 * counts only after the game is installed and both consents are given, which is why most play
 * tests begin with those calls. Many tests repeat a request on purpose, to show that a second
 * identical one changes nothing. Most run on SQLite and, where it is available, on PostgreSQL.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

/// <summary>
/// The collection shares one fixture between its test classes. State left by one test is still
/// there for the next, so assertions must stay within the players a test has made itself.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class VendorTests(ServicesFixture fixture)
{
    /// <summary>
    /// Walks through every game of the catalogue and downloads its media, so one incomplete entry
    /// fails the test. The package name is passed as the message where a bare true or false would
    /// not tell which game it was.
    /// </summary>
    [Fact]
    public async Task CatalogueListsTenGamesWithPicturesVideosAndRisingLevels()
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        string user = ServiceUnderTest.NewUser();

        var apps = await service.AppsAsync(user, installed: false);

        // The upper bound catches a runaway list; the tests that pick a game by index need at
        // least five entries.
        Assert.InRange(apps.Count, 10, 100);
        Assert.Equal(apps.Count, apps.Select(a => a.GetProperty("packageName").GetString()).Distinct().Count());
        // Some game must pay its first level at 60 seconds, because the play time tests build
        // their numbers on that threshold.
        Assert.Contains(apps, a => a.GetProperty("rewardConfig")[0].GetProperty("seconds").GetInt64() == 60);
        foreach (var app in apps)
        {
            string package = app.GetProperty("packageName").GetString()!;
            Assert.Matches(@"^com\.[a-z]+\.[a-z]+$", package);
            Assert.False(string.IsNullOrWhiteSpace(app.GetProperty("name").GetString()), package);
            Assert.False(string.IsNullOrWhiteSpace(app.GetProperty("description").GetString()), package);
            // A new player has installed nothing, so the date is a JSON null and no time is
            // counted.
            Assert.Equal((JsonValueKind.Null, 0L), (app.GetProperty("installDate").ValueKind, app.GetProperty("secondsPlayed").GetInt64()));

            var levels = app.GetProperty("rewardConfig").EnumerateArray().ToList();
            Assert.NotEmpty(levels);
            // Levels count 1, 2, 3 and so on without a gap, in the order they are listed.
            Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.GetProperty("level").GetInt32()));
            var seconds = levels.Select(l => l.GetProperty("seconds").GetInt64()).ToList();
            // Pairing the list with itself shifted by one compares neighbours: 60, 300, 900 gives
            // (60, 300) and (300, 900). Equal thresholds fail as well, since two levels would then
            // be reached at the same moment.
            Assert.True(seconds[0] > 0 && seconds.Zip(seconds.Skip(1)).All(p => p.First < p.Second), package);
            Assert.All(levels, l => Assert.True(l.GetProperty("value").GetInt64() > 0));
            // Raw text is compared, so the next level must be the same object as the first entry,
            // down to its field order and number format.
            Assert.Equal(levels[0].GetRawText(), app.GetProperty("nextRewardLevel").GetRawText());
            Assert.Equal(seconds[0], app.GetProperty("remainingUntilNextReward").GetInt64());

            var icon = PngReader.Decode(await DownloadAsync(service, app.GetProperty("iconUrl").GetString()!, "image/png"));
            Assert.Equal(icon.Width, icon.Height);
            var banner = PngReader.Decode(await DownloadAsync(service, app.GetProperty("landscapeImageUrl").GetString()!, "image/png"));
            Assert.True(banner.Width > banner.Height, package);
            // Every game has its clip.
            string video = app.GetProperty("videoUrl").GetString()!;
            // An MP4 file opens with a four byte box size followed by the box type, so the type is
            // found in bytes 4 to 7.
            Assert.Equal("ftyp"u8.ToArray(), (await DownloadAsync(service, video, "video/mp4"))[4..8]);

            Assert.False(string.IsNullOrWhiteSpace(app.GetProperty("maker").GetString()), package);
            Assert.False(string.IsNullOrWhiteSpace(app.GetProperty("whatsNew").GetString()), package);
            Assert.InRange(app.GetProperty("rating").GetDouble(), 1, 5);
            Assert.True(app.GetProperty("reviewCount").GetInt64() > 0 && app.GetProperty("sizeBytes").GetInt64() > 0, package);
            var shots = app.GetProperty("screenshotUrls").EnumerateArray().Select(u => u.GetString()!).ToList();
            // Counting distinct addresses keeps one picture listed three times from passing.
            Assert.Equal(3, shots.Distinct().Count());
            foreach (var shot in shots)
                Assert.True(PngReader.Decode(await DownloadAsync(service, shot, "image/png")).Width > 0, shot);
        }

        // The same order on every call, and pictures of different games differ.
        Assert.Equal(apps.Select(a => a.GetRawText()), (await service.AppsAsync(user, installed: false)).Select(a => a.GetRawText()));
        var icons = await Task.WhenAll(apps.Select(a => DownloadAsync(service, a.GetProperty("iconUrl").GetString()!, "image/png")));
        // Byte arrays compare by reference, so Distinct would find every icon different; as Base64
        // strings they are compared by content.
        Assert.Equal(icons.Length, icons.Select(Convert.ToBase64String).Distinct().Count());
        Assert.Equal(HttpStatusCode.NotFound, (await service.Http.GetAsync(VendorRequests.Base + "/media/../services.db")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await service.Http.GetAsync(VendorRequests.Base + "/media/nothing.mp4")).StatusCode);
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task InstallKeepsTheFirstDateAndMovesTheGameBetweenTheLists(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        // The second player installs nothing and shows at the end that installs are kept per
        // player.
        string user = ServiceUnderTest.NewUser(), other = ServiceUnderTest.NewUser();
        var catalogue = (await service.AppsAsync(user, installed: false)).Select(a => a.GetProperty("packageName").GetString()!).ToList();
        Assert.Empty(await service.AppsAsync(user, installed: true));
        // Five seconds of slack on either side allow for small differences between the clock read
        // here and the date the service gives.
        DateTime before = DateTime.UtcNow.AddSeconds(-5);

        // Installed out of display order, listed in it.
        var first = await service.InstallAsync(user, catalogue[4]);
        await service.InstallAsync(user, catalogue[1]);
        // The pause gives a date written anew by the second install time to differ from the first
        // one, so that the equality below means something.
        await Task.Delay(20);
        var again = await service.InstallAsync(user, catalogue[4]);

        string date = first.GetProperty("installDate").GetString()!;
        Assert.EndsWith("Z", date);
        // AdjustToUniversal keeps the parsed value in UTC. Without it Parse would convert to local
        // time, and the comparison, which ignores the kind, would be off by the machine's offset.
        Assert.InRange(DateTime.Parse(date, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal), before, DateTime.UtcNow.AddSeconds(5));
        Assert.Equal(date, again.GetProperty("installDate").GetString());
        var installed = await service.AppsAsync(user, installed: true);
        // Entry 4 was installed first yet comes second, so the list follows the catalogue and not
        // the time of installing.
        Assert.Equal([catalogue[1], catalogue[4]], installed.Select(a => a.GetProperty("packageName").GetString()!));
        Assert.Equal(date, installed[1].GetProperty("installDate").GetString());
        // An installed game leaves the other list, and the rest keep their order.
        Assert.Equal(catalogue.Where((_, i) => i is not 1 and not 4),
            (await service.AppsAsync(user, installed: false)).Select(a => a.GetProperty("packageName").GetString()!));
        Assert.Empty(await service.AppsAsync(other, installed: true));

        var unknown = await service.VendorAsync(HttpMethod.Post, "/apps/com.nobody.nothing/install", user);
        Assert.Equal((HttpStatusCode.NotFound, 12), (unknown.Status, unknown.ErrorCode));
        // The refused install of an unknown package must leave no row behind.
        Assert.Equal(2, (await service.AppsAsync(user, installed: true)).Count);
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task PlayTimeCreditsEachReachedLevelOnceHoweverOftenItIsReported(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser();
        var (package, first, second) = await service.SixtySecondGameAsync(user);
        await service.ConsentAsync(user);
        // Consent is given before this report, so the conflict can only come from the missing
        // install, which has its own error code 13.
        var notInstalled = await service.PlayAsync(user, package, "s1", 65);
        Assert.Equal((HttpStatusCode.Conflict, 13), (notInstalled.Status, notInstalled.ErrorCode));
        await service.InstallAsync(user, package);

        // The same report five times at once, then twice in a row: the level pays once.
        Assert.All(await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => service.PlayAsync(user, package, "s1", 65))),
            r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // One more report, sent after the concurrent ones have ended, gives a settled answer to
        // check.
        var app = VendorRequests.Ok(await service.PlayAsync(user, package, "s1", 65));
        VendorRequests.Ok(await service.PlayAsync(user, package, "s1", 65));

        // Coins are hundredths of the wallet's unit, so the level's value is divided by 100 to get
        // the expected balance.
        Assert.Equal(first.Coins / 100m, await service.ConsistentBalanceAsync(user));
        // Level 1 lies at 60, so 65 seconds have passed it and the answer points at level 2, with
        // the 65 already taken off its threshold.
        Assert.Equal((65L, 2, second.Seconds - 65), (app.GetProperty("secondsPlayed").GetInt64(),
            app.GetProperty("nextRewardLevel").GetProperty("level").GetInt32(), app.GetProperty("remainingUntilNextReward").GetInt64()));

        // A shorter report of the same session counts nothing; a second session adds its time and reaches level 2.
        var shorter = VendorRequests.Ok(await service.PlayAsync(user, package, "s1", 30));
        // A session's time is the highest total reported for it; a lower one, such as a late or
        // reordered report, neither lowers nor adds to it.
        Assert.Equal(65, shorter.GetProperty("secondsPlayed").GetInt64());
        // Chosen so that both sessions together end five seconds past level 2. Were that level at
        // 300, the rest would be 240 and the sum 305.
        long rest = second.Seconds - 65 + 5;
        app = VendorRequests.Ok(await service.PlayAsync(user, package, "s2", rest));
        VendorRequests.Ok(await service.PlayAsync(user, package, "s2", rest));

        Assert.Equal(65 + rest, app.GetProperty("secondsPlayed").GetInt64());
        Assert.Equal(3, app.GetProperty("nextRewardLevel").GetProperty("level").GetInt32());
        // Two entries after nine accepted reports: a level is booked when it is first reached, not
        // when it is reported again.
        Assert.Equal([("orvel", first.Coins / 100m), ("orvel", second.Coins / 100m)],
            (await service.EntriesAsync(user)).Select(e => (e.Type, e.Amount)));
        Assert.Equal((first.Coins + second.Coins) / 100m, await service.ConsistentBalanceAsync(user));
        // The list must give the same sum as the reply to the report did.
        var listed = Assert.Single(await service.AppsAsync(user, installed: true));
        Assert.Equal(65 + rest, listed.GetProperty("secondsPlayed").GetInt64());
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task PlayTimeIsRefusedWithItsReasonUntilTheTermsAndUsageAccessAreGivenAndAgainOnceAccessIsWithdrawn(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser();
        var (package, first, _) = await service.SixtySecondGameAsync(user);
        // The game is installed first, so that the refusals below are about consent alone.
        await service.InstallAsync(user, package);

        (string? Consent, HttpMethod? Method, int ErrorCode, string Reason)[] steps =
        [
            (null, null, 15, "terms of service"),
            ("/consent/usage", HttpMethod.Post, 15, "terms of service"),
            ("/consent/usage", HttpMethod.Delete, 15, "terms of service"),
            ("/consent/tos", HttpMethod.Post, 17, "usage access"),
        ];
        // The steps build on each other. While the terms are missing, code 15 is answered whatever
        // the usage access is; after they are accepted, the access withdrawn one step earlier is
        // what is missing, giving 17.
        foreach (var (consent, method, code, reason) in steps)
        {
            if (consent is not null)
                VendorRequests.Ok(await service.VendorAsync(method!, consent, user));
            var refused = await service.PlayAsync(user, package, "s1", 65);
            // The consent path stands on both sides so that a failed comparison names its step.
            Assert.Equal((consent, HttpStatusCode.Conflict, code), (consent, refused.Status, refused.ErrorCode));
            Assert.Contains(reason, refused.Json.GetProperty("error").GetString());
        }
        // Four refused reports of 65 seconds must not have been stored to count later.
        Assert.Equal(0, VendorRequests.Ok(await service.TotalsAsync(user, package)).GetProperty("secondsPlayed").GetInt64());
        Assert.Empty(await service.EntriesAsync(user));

        VendorRequests.Ok(await service.VendorAsync(HttpMethod.Post, "/consent/usage", user));
        VendorRequests.Ok(await service.PlayAsync(user, package, "s1", 65));
        VendorRequests.Ok(await service.VendorAsync(HttpMethod.Delete, "/consent/usage", user));
        // The report is far above the 65 seconds already counted, so it would show in the totals
        // if it were accepted.
        var withdrawn = await service.PlayAsync(user, package, "s1", 600);

        Assert.Equal((HttpStatusCode.Conflict, 17), (withdrawn.Status, withdrawn.ErrorCode));
        // Withdrawing access stops further counting but takes back neither the time nor the coins
        // already earned.
        Assert.Equal(65, VendorRequests.Ok(await service.TotalsAsync(user, package)).GetProperty("secondsPlayed").GetInt64());
        Assert.Equal(first.Coins / 100m, await service.ConsistentBalanceAsync(user));
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task PlayingEveryLevelLeavesNoNextLevel(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser();
        // Any game will do here, as the thresholds and rewards are read from its own
        // configuration.
        var game = (await service.AppsAsync(user, installed: false))[0];
        string package = game.GetProperty("packageName").GetString()!;
        var levels = game.GetProperty("rewardConfig").EnumerateArray().ToList();
        // Levels rise, so the last threshold covers the earlier ones too.
        long last = levels[^1].GetProperty("seconds").GetInt64();
        await service.InstallAsync(user, package);
        await service.ConsentAsync(user);

        // One report that reaches every level at once pays them all.
        var app = VendorRequests.Ok(await service.PlayAsync(user, package, "long", last));

        Assert.Equal((JsonValueKind.Null, 0L), (app.GetProperty("nextRewardLevel").ValueKind, app.GetProperty("remainingUntilNextReward").GetInt64()));
        Assert.Equal(levels.Sum(l => l.GetProperty("value").GetInt64()) / 100m, await service.ConsistentBalanceAsync(user));
        // The levels are booked one by one, not as a single sum, even when one report reaches them
        // together.
        Assert.Equal(levels.Count, (await service.EntriesAsync(user)).Count);
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task TotalsOfAGameAreWhatItsPlayTimeCountedAndCredited(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser(), other = ServiceUnderTest.NewUser();
        var (package, first, second) = await service.SixtySecondGameAsync(user);
        // The helper returns two levels, but this test needs the full list for the final sum and
        // the raw JSON of the first level.
        var levels = (await service.AppsAsync(user, installed: false)).Single(a => a.GetProperty("packageName").GetString() == package)
            .GetProperty("rewardConfig").EnumerateArray().ToList();

        // An unknown game and a known one that is not installed are told apart: 404 with code 12,
        // 409 with code 13.
        var unknown = await service.TotalsAsync(user, "com.nobody.nothing");
        Assert.Equal((HttpStatusCode.NotFound, 12), (unknown.Status, unknown.ErrorCode));
        var notInstalled = await service.TotalsAsync(user, package);
        Assert.Equal((HttpStatusCode.Conflict, 13), (notInstalled.Status, notInstalled.ErrorCode));

        await service.InstallAsync(user, package);
        await service.InstallAsync(other, package);
        await service.ConsentAsync(user);
        // The whole body is compared once, which fixes the field names and their order; 60 is the
        // full way to the first level.
        Assert.Equal($$"""{"packageName":"{{package}}","secondsPlayed":0,"coinsCredited":0,"nextRewardLevel":{{levels[0].GetRawText()}},"remainingUntilNextReward":60}""",
            VendorRequests.Ok(await service.TotalsAsync(user, package)).GetRawText());

        // Two sessions add up; only the levels reached count as credited.
        await service.PlayAsync(user, package, "s1", 40);
        // Neither session reaches 60 alone, but 40 + 25 = 65 does, so the level depends on the sum
        // over sessions.
        VendorRequests.Ok(await service.PlayAsync(user, package, "s2", 25));
        var totals = VendorRequests.Ok(await service.TotalsAsync(user, package));
        Assert.Equal((65L, first.Coins, 2, second.Seconds - 65),
            (totals.GetProperty("secondsPlayed").GetInt64(), totals.GetProperty("coinsCredited").GetInt64(),
                totals.GetProperty("nextRewardLevel").GetProperty("level").GetInt32(), totals.GetProperty("remainingUntilNextReward").GetInt64()));

        long last = levels[^1].GetProperty("seconds").GetInt64();
        VendorRequests.Ok(await service.PlayAsync(user, package, "s3", last));
        var done = VendorRequests.Ok(await service.TotalsAsync(user, package));
        // The third session adds its full time to the 65, and the coins include level 1, credited
        // earlier, exactly once.
        Assert.Equal((65 + last, levels.Sum(l => l.GetProperty("value").GetInt64()), JsonValueKind.Null, 0L),
            (done.GetProperty("secondsPlayed").GetInt64(), done.GetProperty("coinsCredited").GetInt64(),
                done.GetProperty("nextRewardLevel").ValueKind, done.GetProperty("remainingUntilNextReward").GetInt64()));
        // The second player has the same game installed and must see nothing of the first one's
        // coins.
        Assert.Equal(0, VendorRequests.Ok(await service.TotalsAsync(other, package)).GetProperty("coinsCredited").GetInt64());
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ConsentIsKeptPerPlayerAndReportedByInit(StoreKind kind)
    {
        // The steps run in order for one player, with init called between the changes to show that
        // it reports the stored consent and leaves it as it is. Giving or withdrawing a consent
        // twice answers the same as once.
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser(), other = ServiceUnderTest.NewUser();
        const string init = """{"subId1":"network","subId2":"channel"}""";
        (string Path, string? Body, string Expected)[] steps =
        [
            ("/init", init, """{"tosAccepted":false,"usageAccepted":false}"""),
            ("/consent/tos", null, """{"tosAccepted":true,"usageAccepted":false}"""),
            ("/init", init, """{"tosAccepted":true,"usageAccepted":false}"""),
            ("/consent/usage", null, """{"tosAccepted":true,"usageAccepted":true}"""),
            ("/consent/tos", null, """{"tosAccepted":true,"usageAccepted":true}"""),
            ("/init", """{"subId1":null}""", """{"tosAccepted":true,"usageAccepted":true}"""),
            // Usage access turned off on the phone is withdrawn; the terms stay accepted.
            ("DELETE /consent/usage", null, """{"tosAccepted":true,"usageAccepted":false}"""),
            ("/init", init, """{"tosAccepted":true,"usageAccepted":false}"""),
            ("DELETE /consent/usage", null, """{"tosAccepted":true,"usageAccepted":false}"""),
            ("/consent/usage", null, """{"tosAccepted":true,"usageAccepted":true}"""),
        ];

        foreach (var (step, body, expected) in steps)
        {
            // Entries are posted unless they start with "DELETE "; those seven characters are cut
            // off, leaving "/consent/usage" as the path.
            var (method, path) = step.StartsWith("DELETE ") ? (HttpMethod.Delete, step[7..]) : (HttpMethod.Post, step);
            Assert.Equal((step, expected), (step, VendorRequests.Ok(await service.VendorAsync(method, path, user, body)).GetRawText()));
        }
        // The other player's first init still finds both consents missing after everything the
        // first one did.
        Assert.Equal("""{"tosAccepted":false,"usageAccepted":false}""",
            VendorRequests.Ok(await service.VendorAsync(HttpMethod.Post, "/init", other, init)).GetRawText());
    }

    const string Failed = "liveness_failed", NotVerified = "not_verified", Locked = "max_attempts";

    /// <summary>Outcomes sent one after the other, and the status answered after each.</summary>
    public static TheoryData<string, string[], string[]> FaceCheckRuns => new()
    {
        { "passes at once", ["success"], ["verified"] },
        { "passes after two failures", [Failed, Failed, "success"], [NotVerified, NotVerified, "verified"] },
        { "a failure after passing changes nothing", ["success", Failed], ["verified", "verified"] },
        { "the third failure locks out", [Failed, Failed, Failed], [NotVerified, NotVerified, Locked] },
        { "nothing undoes the lock-out", [Failed, Failed, Failed, "success", Failed], [NotVerified, NotVerified, Locked, Locked, Locked] },
    };

    [Theory, MemberData(nameof(FaceCheckRuns))]
    public async Task FaceChecksMoveThroughTheirStates(string run, string[] outcomes, string[] expected)
    {
        // The stores are looped over here because the theory's rows already hold the runs. A new
        // player for each store starts without earlier attempts.
        foreach (var kind in StoreKinds())
        {
            var service = await fixture.ServiceAsync(kind);
            string user = ServiceUnderTest.NewUser();
            Assert.Equal(NotVerified, await service.FaceAsync(user));
            // A pass sent before the terms are accepted is refused and must not be kept, or the
            // runs that begin with a failure would not see "not_verified".
            var early = await service.VendorAsync(HttpMethod.Post, "/face", user, """{"outcome":"success"}""");
            Assert.Equal((run, HttpStatusCode.Conflict, 15), (run, early.Status, early.ErrorCode));
            VendorRequests.Ok(await service.VendorAsync(HttpMethod.Post, "/consent/tos", user));

            var statuses = new List<string>();
            foreach (string outcome in outcomes)
                statuses.Add(VendorRequests.Ok(await service.VendorAsync(HttpMethod.Post, "/face", user, $$"""{"outcome":"{{outcome}}"}"""))
                    .GetProperty("status").GetString()!);

            // Joined into one string, the whole sequence shows in the failure message together
            // with the run and the store.
            Assert.Equal((run, kind, string.Join(",", expected)), (run, kind, string.Join(",", statuses)));
            // The status read afterwards must match the last answer, so the state was stored and
            // not just returned.
            Assert.Equal((run, kind, expected[^1]), (run, kind, await service.FaceAsync(user)));
        }
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ConcurrentFailedFaceChecksAllCount(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser();
        VendorRequests.Ok(await service.VendorAsync(HttpMethod.Post, "/consent/tos", user));

        // Six attempts at once against a limit of three: if two of them read the same count before
        // either wrote it, more than two would come back as "not_verified".
        var replies = await Task.WhenAll(Enumerable.Range(0, 6)
            .Select(_ => service.VendorAsync(HttpMethod.Post, "/face", user, """{"outcome":"liveness_failed"}""")));

        // Counted one after the other: two attempts leave the player unverified, the third and later ones find the lock-out.
        Assert.Equal(["max_attempts", "max_attempts", "max_attempts", "max_attempts", "not_verified", "not_verified"],
            replies.Select(r => VendorRequests.Ok(r).GetProperty("status").GetString()).Order());
        // The final state is the lock-out, whichever request was handled last.
        Assert.Equal("max_attempts", await service.FaceAsync(user));
    }

    /// <summary>SQLite always; PostgreSQL as the store theories have it: when the database is set, and always under CI.</summary>
    static StoreKind[] StoreKinds() =>
        new PostgresStoreAttribute().Skip is null ? [StoreKind.Sqlite, StoreKind.Postgres] : [StoreKind.Sqlite];

    /// <summary>
    /// Fetches one media address from the catalogue and returns its bytes, after checking the
    /// address, the status and the media type.
    /// </summary>
    static async Task<byte[]> DownloadAsync(ServiceUnderTest service, string url, string mediaType)
    {
        // The catalogue must give absolute addresses on this service, so that a client can load
        // them as they are.
        Assert.StartsWith(service.BaseUrl + VendorRequests.Base + "/media/", url);
        using var response = await service.Http.GetAsync(url);
        // The address is part of both tuples to name the failing download; MediaType leaves out
        // parameters such as a charset.
        Assert.Equal((url, HttpStatusCode.OK, mediaType), (url, response.StatusCode, response.Content.Headers.ContentType?.MediaType));
        return await response.Content.ReadAsByteArrayAsync();
    }
}
