using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;
using Plumbrook.Services.Tests.Support;
using Xunit.Abstractions;

namespace Plumbrook.Services.Tests;

/// <summary>
/// Malformed and hostile requests to every route, written byte for byte: each answers 4xx, none 500, and the
/// books do not change. PLUMBROOK_HOSTILE_REQUESTS sets how many (10,000 by default).
/// </summary>
public sealed class HostileRequestTests(ITestOutputHelper output)
{
    enum Auth { Client, Service, Vendor, Open }

    /// <summary>A route, the body it would take, and bodies with values it must refuse.</summary>
    sealed record Route(string Method, string Path, Auth Auth, string? Body, params string[] Hostile);

    const string Game = "com.tinmoth.lanternhop";

    static readonly string[] LevelBodies =
        ["""{"level":"1"}""", """{"level":1e309}""", """{"level":NaN}""", """{"level":-1}""", """{"level":99999999999999999999999}""", """{"level":1.5}"""];

    static readonly string[] SubIdBodies =
        ["""{"subId1":"a\u0000","subId2":"b"}""", $$"""{"subId1":"{{new string('s', 129)}}","subId2":"b"}""", """{"subId1":1e309,"subId2":"b"}""", """{"subId1":["a"],"subId2":"b"}"""];

    static readonly Route[] Routes =
    [
        new("GET", "/wallet/v0/balance", Auth.Client, null),
        new("GET", "/wallet/v0/entries", Auth.Client, null),
        new("POST", "/reward/v0/level", Auth.Client, """{"level":1}""", LevelBodies),
        new("POST", "/reward/v0/preview/level", Auth.Client, """{"level":1}""", LevelBodies),
        new("POST", "/reward/v0/start-bonus", Auth.Client, null),
        new("GET", "/payout/v0/options", Auth.Client, null),
        new("POST", "/payout/v0/request", Auth.Client, """{"mail":"a@example.com","campaignType":null,"option":{"type":"donation","id":1}}""",
            """{"mail":"a@example.com","option":{"type":"donation","id":1e309}}""",
            """{"mail":"a@example.com","option":{"type":"donation","id":-1}}""",
            """{"mail":"a@example.com","option":{"type":"donation","id":"1"}}""",
            """{"mail":"a@example.com\u0000","option":{"type":"donation","id":1}}""",
            """{"mail":"'; DROP TABLE payouts;--@x.com","option":{"type":"donation","id":1}}""",
            """{"mail":"a@example.com","option":{"type":"donation' OR '1'='1","id":1}}""",
            """{"mail":"a@example.com","campaignType":"\u0000","option":{"type":"donation","id":1}}"""),
        new("GET", "/payout/v0/history", Auth.Client, null),
        new("GET", "/payout/v0/images/{name}", Auth.Open, null),
        new("POST", "/internal/v0/credit", Auth.Service, """{"userId":"victim","amount":1,"type":"orvel","idempotencyKey":"k"}""",
            """{"userId":"victim","amount":1e309,"type":"orvel","idempotencyKey":"k"}""",
            """{"userId":"victim","amount":-5,"type":"orvel","idempotencyKey":"k"}""",
            """{"userId":"victim","amount":NaN,"type":"orvel","idempotencyKey":"k"}""",
            """{"userId":"victim","amount":1e30,"type":"orvel","idempotencyKey":"k"}""",
            """{"userId":"victim","amount":0,"type":"orvel","idempotencyKey":"k"}""",
            """{"userId":"victim","amount":"1","type":"orvel","idempotencyKey":"k"}""",
            """{"userId":"1' OR '1'='1","amount":1,"type":"orvel","idempotencyKey":"k"}""",
            """{"userId":"victim","amount":1,"type":"payout","idempotencyKey":"k"}""",
            """{"userId":"victim","amount":1,"type":"orvel","idempotencyKey":""}"""),
        new("POST", "/orvel/v1/init", Auth.Vendor, """{"subId1":"a","subId2":"b"}""", SubIdBodies),
        new("POST", "/orvel/v1/consent/tos", Auth.Vendor, null),
        new("POST", "/orvel/v1/consent/usage", Auth.Vendor, null),
        new("DELETE", "/orvel/v1/consent/usage", Auth.Vendor, null),
        new("GET", "/orvel/v1/apps?installed=true", Auth.Vendor, null),
        new("POST", $"/orvel/v1/apps/{Game}/install", Auth.Vendor, null),
        new("POST", $"/orvel/v1/apps/{Game}/playtime", Auth.Vendor, """{"sessionId":"s","seconds":60}""",
            """{"sessionId":"s","seconds":1e309}""", """{"sessionId":"s","seconds":-86400}""", """{"sessionId":"s","seconds":86401}""",
            """{"sessionId":"s","seconds":"60"}""", """{"sessionId":"../../s","seconds":60}""", """{"sessionId":"' OR 1=1","seconds":60}"""),
        new("GET", $"/orvel/v1/apps/{Game}/totals", Auth.Vendor, null),
        new("POST", $"/orvel/v1/apps/{Game}/click", Auth.Vendor, """{"subId1":"a","subId2":"b"}""", SubIdBodies),
        new("POST", $"/orvel/v1/apps/{Game}/view", Auth.Vendor, """{"subId1":"a","subId2":"b"}""", SubIdBodies),
        new("POST", "/orvel/v1/events", Auth.Vendor, """{"eventId":12,"subId1":"a","subId2":"b"}""",
            """{"eventId":"12"}""", """{"eventId":1e309}""", """{"eventId":12,"subId1":"\u0000"}"""),
        new("GET", "/orvel/v1/face", Auth.Vendor, null),
        new("POST", "/orvel/v1/face", Auth.Vendor, """{"outcome":"success"}""",
            """{"outcome":"success\u0000"}""", """{"outcome":5}""", """{"outcome":"passed"}"""),
        new("GET", "/orvel/v1/media/{name}", Auth.Open, null),
    ];

    static readonly string[] HostileUsers =
    [
        "1' OR '1'='1", "'; DROP TABLE accounts;--", "victim\" OR 1=1 --", "../../etc/passwd", "", " ", "a b",
        new string('u', 129), "victim%00", "victim\u0001", "ユーザー", "victim;",
    ];

    static readonly string[] HostileNames =
    [
        "..%2F..%2Fservices.db", "..%2f..%2f..%2fetc%2fpasswd", "%2e%2e%2fservices.db", "....//....//services.db",
        "services.db", "%00", "a%00.png", "..%5C..%5Cservices.db", new string('x', 300) + ".png", "%252e%252e%252f",
        "..", ".%2e", "nothing.png",
    ];

    /// <summary>Bodies that no route takes: broken JSON, no object, nesting without end, too large, bad bytes.</summary>
    static readonly Func<Random, string>[] HostileBodies =
    [
        _ => "",
        _ => "null",
        _ => "[]",
        _ => "\"text\"",
        _ => "{",
        _ => """{"level":""",
        _ => """{"a":"\u0000"}""",
        _ => new string('[', 10_000) + new string(']', 10_000),
        _ => string.Concat(Enumerable.Repeat("{\"a\":", 5_000)) + "1" + new string('}', 5_000),
        r => "{\"level\":1,\"pad\":\"" + new string('x', r.Next(20_000, 1 << 20)) + "\"}",
        r => Encoding.Latin1.GetString(RandomBytes(r, r.Next(1, 512))),
    ];

    static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public async Task HostileRequestsToEveryRouteAnswer4xxAndChangeNothing()
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("PLUMBROOK_HOSTILE_REQUESTS"), out int n) ? n : 10_000;
        await using var own = await OwnService.StartAsync(_ => { });
        var service = own.Service;
        string victim = "victim";
        Assert.Equal(System.Net.HttpStatusCode.OK, (await service.CreditAsync(victim, 3m, "seed")).Status);
        var before = await BooksAsync(own.DatabaseFile);
        var victimBefore = await service.EntriesAsync(victim);

        var random = new Random(15);
        var requests = Enumerable.Range(0, count).Select(_ => Hostile(random)).ToList();
        var statuses = new Dictionary<string, int>();
        var wrong = new List<string>();
        var address = new Uri(service.BaseUrl);
        await Parallel.ForEachAsync(requests, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (request, ct) =>
        {
            var (status, what) = (await SendAsync(address, request.Bytes), request.What);
            lock (statuses)
            {
                statuses[status] = statuses.GetValueOrDefault(status) + 1;
                if (!(status.StartsWith('4') || status == "cut before the answer" && request.Huge))
                    wrong.Add($"{status} for {what}");
            }
        });

        output.WriteLine($"{count} hostile requests over {Routes.Length} routes; answers: " +
                         string.Join(", ", statuses.OrderBy(s => s.Key).Select(s => $"{s.Key} × {s.Value}")));
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Distinct().Take(40)));
        Assert.Equal(before, await BooksAsync(own.DatabaseFile));
        Assert.Equal(victimBefore, await service.EntriesAsync(victim));
        Assert.Equal(3m, await service.ConsistentBalanceAsync(victim));
    }

    sealed record Request(byte[] Bytes, string What, bool Huge);

    static Request Hostile(Random random)
    {
        var route = Routes[random.Next(Routes.Length)];
        string path = route.Path.Replace("{name}", "card.png");
        string? body = route.Body;
        string user = "victim", token = route.Auth switch
        {
            Auth.Client => ServiceUnderTest.ClientToken,
            Auth.Service => ServiceUnderTest.ServiceToken,
            Auth.Vendor => ServiceUnderTest.VendorApiKey,
            _ => "",
        };
        var extraHeaders = new List<string>();
        string what;
        // Open routes only have their names to break; a body only breaks a route that reads one.
        int kind = route.Auth == Auth.Open ? 3 : random.Next(route.Body is null ? 3 : 5);
        switch (kind)
        {
            case 0:
                token = random.Next(3) switch { 0 => "", 1 => token + "x", _ => "' OR '1'='1" };
                what = $"{route.Method} {route.Path} with token '{token}'";
                break;
            case 1 when route.Auth != Auth.Service && random.Next(2) == 0:
                user = HostileUsers[random.Next(HostileUsers.Length)];
                what = $"{route.Method} {route.Path} as user '{user}'";
                break;
            case 1:
            case 2:
                // Header injection: a line break inside a value, a folded line, or the user sent twice.
                string userHeader = route.Auth == Auth.Vendor ? "X-ORVEL-USER" : route.Auth == Auth.Client ? "X-USER-ID" : tokenHeaderOf(route);
                switch (random.Next(4))
                {
                    case 0: user = "victim\u0000X-USER-ID: other"; break;
                    case 1: user = "victim\rX-USER-ID: other"; break;
                    case 2: user = "victim\r\n other"; break;
                    default: extraHeaders.Add($"{userHeader}: other"); break;
                }
                if (route.Auth == Auth.Service) { token += user == "victim" ? "" : user[6..]; user = "victim"; }
                what = $"{route.Method} {route.Path} with injected header {Escape(user)} {string.Join(" ", extraHeaders)}";
                break;
            case 3:
                path = route.Path.Contains("{name}")
                    ? route.Path.Replace("{name}", HostileNames[random.Next(HostileNames.Length)])
                    : route.Path + "/../../payout/v0/images/%2e%2e%2fservices.db";
                if (route.Auth != Auth.Open) token = "";
                what = $"{route.Method} {path}";
                break;
            default:
                bool own = route.Hostile.Length > 0 && random.Next(2) == 0;
                int pick = random.Next(own ? route.Hostile.Length : HostileBodies.Length);
                body = own ? route.Hostile[pick] : HostileBodies[pick](random);
                what = $"{route.Method} {route.Path} with {(own ? "its own" : "any route's")} body #{pick}";
                break;
        }
        var head = new StringBuilder($"{route.Method} {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n");
        string tokenHeader = tokenHeaderOf(route);
        if (tokenHeader != "") head.Append($"{tokenHeader}: {token}\r\n");
        if (route.Auth == Auth.Client) head.Append($"X-USER-ID: {user}\r\n");
        if (route.Auth == Auth.Vendor) head.Append($"X-ORVEL-USER: {user}\r\n");
        foreach (var header in extraHeaders) head.Append(header).Append("\r\n");
        byte[] content = body is null ? [] : kind == 4 && body.Length < 600 && !body.StartsWith('{') ? Encoding.Latin1.GetBytes(body) : Encoding.UTF8.GetBytes(body);
        if (body is not null) head.Append($"Content-Type: application/json\r\nContent-Length: {content.Length}\r\n");
        head.Append("\r\n");
        return new Request([.. Encoding.UTF8.GetBytes(head.ToString()), .. content], what, content.Length > 64 * 1024);
    }

    static string tokenHeaderOf(Route route) => route.Auth switch
    {
        Auth.Client => "X-CLIENT-TOKEN",
        Auth.Service => "X-SERVICE-TOKEN",
        Auth.Vendor => "X-ORVEL-API-KEY",
        _ => "",
    };

    static string Escape(string text) => text.Replace("\r", "\\r").Replace("\n", "\\n");

    /// <summary>The status the server answered, read off its first line.</summary>
    static async Task<string> SendAsync(Uri address, byte[] request)
    {
        using var client = new TcpClient();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        await client.ConnectAsync(address.Host, address.Port, timeout.Token);
        var stream = client.GetStream();
        try
        {
            await stream.WriteAsync(request, timeout.Token);
        }
        catch (IOException) { } // the server may answer and close before a large body is in
        var answer = new MemoryStream();
        var buffer = new byte[4096];
        try
        {
            int read;
            while ((read = await stream.ReadAsync(buffer, timeout.Token)) > 0 && answer.Length < 64)
                answer.Write(buffer, 0, read);
        }
        catch (IOException) { }
        string text = Encoding.Latin1.GetString(answer.ToArray());
        return text.StartsWith("HTTP/1.1 ") && text.Length >= 12 ? text[9..12] : "cut before the answer";
    }

    /// <summary>Every table's row count, the books as a whole.</summary>
    static async Task<string> BooksAsync(string file)
    {
        await using var connection = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        await connection.OpenAsync();
        var tables = new List<string>();
        await using (var list = connection.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
            await using var reader = await list.ExecuteReaderAsync();
            while (await reader.ReadAsync()) tables.Add(reader.GetString(0));
        }
        var counts = new List<string>();
        foreach (string table in tables)
        {
            await using var count = connection.CreateCommand();
            count.CommandText = $"SELECT COUNT(*) FROM \"{table}\"";
            counts.Add($"{table}={await count.ExecuteScalarAsync()}");
        }
        return string.Join(", ", counts);
    }
}
