/*
 * Sends the vendor's endpoints requests they must refuse, and reports they must store. The first
 * test tries wrong keys and user names on the listed endpoints, the second sends malformed or
 * oversized bodies, and both then read the player's state back to show that nothing was written.
 * The third posts valid reports to a service of its own and reads the rows straight from its
 * SQLite file through Rows. A new user per test keeps the shared services' earlier data out of the
 * checks.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

[Collection(ServicesCollection.Name)]
public sealed class VendorRequestCheckTests(ServicesFixture fixture)
{
    const string Game = "com.tinmoth.lanternhop";

    /// <summary>
    /// The bodies are valid, so a refusal can only come from the key or the user. The play-time
    /// report claims 5000 seconds, enough to matter if it were let through.
    /// </summary>
    static readonly (HttpMethod Method, string Path, string? Body)[] Endpoints =
    [
        (HttpMethod.Post, "/init", """{"subId1":"a","subId2":"b"}"""),
        (HttpMethod.Post, "/consent/tos", null),
        (HttpMethod.Post, "/consent/usage", null),
        (HttpMethod.Delete, "/consent/usage", null),
        (HttpMethod.Get, "/apps?installed=false", null),
        (HttpMethod.Post, $"/apps/{Game}/install", null),
        (HttpMethod.Post, $"/apps/{Game}/playtime", """{"sessionId":"s","seconds":5000}"""),
        (HttpMethod.Get, $"/apps/{Game}/totals", null),
        (HttpMethod.Post, $"/apps/{Game}/click", """{"subId1":"a","subId2":"b"}"""),
        (HttpMethod.Post, $"/apps/{Game}/view", """{"subId1":"a","subId2":"b"}"""),
        (HttpMethod.Post, "/events", """{"eventId":12}"""),
        (HttpMethod.Get, "/face", null),
        (HttpMethod.Post, "/face", """{"outcome":"success"}"""),
    ];

    /// <summary>
    /// Error code 3 with 401 means the key was refused, and code 2 with 400 the user name.
    /// </summary>
    [Fact]
    public async Task EveryEndpointRefusesAWrongKeyOrUserAndChangesNothing()
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        string user = ServiceUnderTest.NewUser();
        // Missing, empty, plainly wrong, in the wrong case, one character short, and the two
        // tokens that belong to other callers.
        string?[] keys = [null, "", "wrong", ServiceUnderTest.VendorApiKey.ToUpperInvariant(), ServiceUnderTest.VendorApiKey[..^1],
            ServiceUnderTest.ClientToken, ServiceUnderTest.ServiceToken];
        // The last name has 65 characters, one more than the 64 that the final assertion of this
        // test shows to be accepted.
        string?[] users = [null, "", "a b", "../etc", "x;DROP TABLE vendor_users", new string('a', 65)];

        foreach (var (method, path, body) in Endpoints)
        {
            foreach (string? key in keys)
            {
                var reply = await service.VendorAsync(method, path, user, body, key);
                // Path and key stand on both sides only so that a failed comparison says which
                // request it was.
                Assert.Equal((path, key, HttpStatusCode.Unauthorized, 3), (path, key, reply.Status, reply.ErrorCode));
            }
            foreach (string? bad in users)
            {
                var reply = await service.VendorAsync(method, path, bad, body);
                Assert.Equal((path, bad, HttpStatusCode.BadRequest, 2), (path, bad, reply.Status, reply.ErrorCode));
            }
        }
        // The wrong keys were sent with this valid user, so an install, a consent or a face check
        // that slipped through would show in the reads that follow.
        Assert.Empty(await service.AppsAsync(user, installed: true));
        Assert.Equal("""{"tosAccepted":false,"usageAccepted":false}""",
            VendorRequests.Ok(await service.VendorAsync(HttpMethod.Post, "/init", user, "{}")).GetRawText());
        Assert.Equal("not_verified", await service.FaceAsync(user));
        // A name of exactly 64 characters still passes, which fixes the limit from the other side.
        Assert.Equal(HttpStatusCode.OK, (await service.VendorAsync(HttpMethod.Get, "/face", new string('a', 64))).Status);
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task BadBodiesAnswer4xxAndWriteNothing(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser();
        await service.InstallAsync(user, Game);
        // Without the terms, /face would answer 409 before its body mattered. Usage access is left
        // ungranted, so the 400 and 404 cases of /playtime also show that body and game are
        // checked before that consent.
        VendorRequests.Ok(await service.VendorAsync(HttpMethod.Post, "/consent/tos", user));
        // The 65 and 129 characters are too long for their fields and give 400; the 20,000 make
        // the whole body too large and give 413.
        string padding = new('x', 20_000), longId = new('s', 65), longSub = new('n', 129);
        (string Path, string Body, HttpStatusCode Status)[] cases =
        [
            ("/init", "", HttpStatusCode.BadRequest),
            ("/init", "[]", HttpStatusCode.BadRequest),
            ("/init", $$"""{"subId1":"{{longSub}}"}""", HttpStatusCode.BadRequest),
            ("/init", $$"""{"subId1":"{{padding}}"}""", HttpStatusCode.RequestEntityTooLarge),
            ($"/apps/{Game}/playtime", "{", HttpStatusCode.BadRequest),
            ($"/apps/{Game}/playtime", "null", HttpStatusCode.BadRequest),
            ($"/apps/{Game}/playtime", """{"sessionId":"s"}""", HttpStatusCode.BadRequest),
            ($"/apps/{Game}/playtime", """{"seconds":5000}""", HttpStatusCode.BadRequest),
            ($"/apps/{Game}/playtime", """{"sessionId":"s","seconds":"5000"}""", HttpStatusCode.BadRequest),
            ($"/apps/{Game}/playtime", """{"sessionId":"s","seconds":5000.5}""", HttpStatusCode.BadRequest),
            ($"/apps/{Game}/playtime", """{"sessionId":"s","seconds":-1}""", HttpStatusCode.BadRequest),
            ($"/apps/{Game}/playtime", """{"sessionId":"s","seconds":86401}""", HttpStatusCode.BadRequest),
            ($"/apps/{Game}/playtime", """{"sessionId":"s","seconds":1e30}""", HttpStatusCode.BadRequest),
            ($"/apps/{Game}/playtime", """{"sessionId":"","seconds":5000}""", HttpStatusCode.BadRequest),
            ($"/apps/{Game}/playtime", """{"sessionId":"a b","seconds":5000}""", HttpStatusCode.BadRequest),
            ($"/apps/{Game}/playtime", $$"""{"sessionId":"{{longId}}","seconds":5000}""", HttpStatusCode.BadRequest),
            ($"/apps/{Game}/playtime", $$"""{"sessionId":"s","seconds":5000,"pad":"{{padding}}"}""", HttpStatusCode.RequestEntityTooLarge),
            ("/apps/com.nobody.nothing/playtime", """{"sessionId":"s","seconds":5000}""", HttpStatusCode.NotFound),
            ($"/apps/{Game}/click", "not json", HttpStatusCode.BadRequest),
            ($"/apps/{Game}/view", $$"""{"subId2":"{{longSub}}"}""", HttpStatusCode.BadRequest),
            ("/apps/com.nobody.nothing/view", "{}", HttpStatusCode.NotFound),
            ("/events", "{}", HttpStatusCode.BadRequest),
            ("/events", """{"eventId":"twelve"}""", HttpStatusCode.BadRequest),
            ("/events", """{"eventId":99999999999}""", HttpStatusCode.BadRequest),
            ("/face", """{"outcome":"maybe"}""", HttpStatusCode.BadRequest),
            ("/face", """{"outcome":1}""", HttpStatusCode.BadRequest),
            ("/face", "{}", HttpStatusCode.BadRequest),
        ];

        foreach (var (path, body, status) in cases)
        {
            var reply = await service.VendorAsync(HttpMethod.Post, path, user, body);
            // The body's length stands in for its text, which would flood the failure message when
            // it holds 20,000 characters of padding.
            Assert.Equal((path, body.Length, status, "application/json"), (path, body.Length, reply.Status, reply.ContentType));
            Assert.True(reply.Json.TryGetProperty("error", out _));
        }
        // The installed parameter must be present and exactly "true" or "false" in lower case; a
        // capital T is enough for a 400.
        foreach (string query in new[] { "", "?installed=yes", "?installed=True" })
            Assert.Equal((query, HttpStatusCode.BadRequest), (query, (await service.VendorAsync(HttpMethod.Get, "/apps" + query, user)).Status));
        // The one install made above is still the only one, with no seconds counted, no money paid
        // and no face check recorded.
        var game = Assert.Single(await service.AppsAsync(user, installed: true));
        Assert.Equal(0, game.GetProperty("secondsPlayed").GetInt64());
        Assert.Equal(0m, await service.ConsistentBalanceAsync(user));
        Assert.Equal("not_verified", await service.FaceAsync(user));
    }

    [Fact]
    public async Task EventsClicksAndViewsAreRecordedWithTheirSubIds()
    {
        // A service of its own gives the test a known SQLite file, which Rows opens directly
        // because the rows are checked in the table itself.
        await using var own = await OwnService.StartAsync(_ => { });
        string user = ServiceUnderTest.NewUser();
        (string Path, string Body)[] reports =
        [
            ("/events", """{"eventId":13,"subId1":"net","subId2":"chan"}"""),
            ("/events", """{"eventId":12}"""),
            ($"/apps/{Game}/click", """{"subId1":"net","subId2":"chan"}"""),
            ($"/apps/{Game}/view", """{"subId1":"net","subId2":null}"""),
            ($"/apps/{Game}/view", """{"subId1":"net","subId2":"chan"}"""),
        ];

        foreach (var (path, body) in reports)
            Assert.Equal((path, HttpStatusCode.NoContent), (path, (await own.Service.VendorAsync(HttpMethod.Post, path, user, body)).Status));

        // A sub id that is left out or null is stored as an empty string, hence "12||". Were it
        // stored as NULL, the SQL concatenation would be NULL and GetString would throw. The query
        // sets no order, so the rows are sorted here.
        Assert.Equal(["12||", "13|net|chan"], Rows(own, "SELECT event_id || '|' || sub_id1 || '|' || sub_id2 FROM vendor_events WHERE user_id = @user", user).Order());
        Assert.Equal([$"click|{Game}|chan", $"view|{Game}|", $"view|{Game}|chan"],
            Rows(own, "SELECT kind || '|' || package_name || '|' || sub_id2 FROM vendor_app_reports WHERE user_id = @user", user).Order());
    }

    static List<string> Rows(OwnService own, string sql, string user)
    {
        // Pooling is off so that disposing the connection closes the file at once instead of
        // leaving a pooled handle on it.
        using var connection = new SqliteConnection($"Data Source={own.DatabaseFile};Pooling=False");
        connection.Open();
        using var command = new SqliteCommand(sql, connection);
        command.Parameters.AddWithValue("@user", user);
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add(reader.GetString(0));
        return rows;
    }
}
