using System.Net;
using System.Text;
using System.Text.Json;

namespace Plumbrook.Services.Tests.Support;

/// <summary>Requests as the app's offerwall SDK sends them to the vendor's server.</summary>
public static class VendorRequests
{
    public const string Base = "/orvel/v1";

    /// <summary>API key and user set unless given as null.</summary>
    public static async Task<Reply> VendorAsync(this ServiceUnderTest service, HttpMethod method, string path, string? user,
        string? body = null, string? key = ServiceUnderTest.VendorApiKey)
    {
        var request = new HttpRequestMessage(method, Base + path);
        if (key is not null)
            request.Headers.TryAddWithoutValidation("X-ORVEL-API-KEY", key);
        if (user is not null)
            request.Headers.TryAddWithoutValidation("X-ORVEL-USER", user);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await service.Http.SendAsync(request);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// Plays a session for <paramref name="seconds"/> as the SDK reports it: a report when the session begins,
    /// then, once that much time has passed on the services' clock, the report of the seconds.
    /// </summary>
    public static async Task<Reply> PlayAsync(this ServiceUnderTest service, string user, string package, string session, long seconds)
    {
        await service.ReportPlayAsync(user, package, session, 0);
        service.Clock!.Advance(TimeSpan.FromSeconds(seconds));
        return await service.ReportPlayAsync(user, package, session, seconds);
    }

    /// <summary>One play-time report, at once.</summary>
    public static Task<Reply> ReportPlayAsync(this ServiceUnderTest service, string user, string package, string session, long seconds) =>
        service.VendorAsync(HttpMethod.Post, $"/apps/{package}/playtime", user, $$"""{"sessionId":"{{session}}","seconds":{{seconds}}}""");

    /// <summary>Accepts the terms and grants usage access, without which play time is not counted.</summary>
    public static async Task ConsentAsync(this ServiceUnderTest service, string user)
    {
        Ok(await service.VendorAsync(HttpMethod.Post, "/consent/tos", user));
        Ok(await service.VendorAsync(HttpMethod.Post, "/consent/usage", user));
    }

    public static Task<Reply> TotalsAsync(this ServiceUnderTest service, string user, string package) =>
        service.VendorAsync(HttpMethod.Get, $"/apps/{package}/totals", user);

    public static async Task<JsonElement> InstallAsync(this ServiceUnderTest service, string user, string package) =>
        Ok(await service.VendorAsync(HttpMethod.Post, $"/apps/{package}/install", user));

    /// <summary>The apps of GET /apps, checked to answer 200.</summary>
    public static async Task<List<JsonElement>> AppsAsync(this ServiceUnderTest service, string user, bool installed) =>
        Ok(await service.VendorAsync(HttpMethod.Get, $"/apps?installed={(installed ? "true" : "false")}&subId1=net&subId2=chan", user))
            .GetProperty("apps").EnumerateArray().ToList();

    public static async Task<string> FaceAsync(this ServiceUnderTest service, string user) =>
        Ok(await service.VendorAsync(HttpMethod.Get, "/face", user)).GetProperty("status").GetString()!;

    /// <summary>A claim of one session's play time, as the phone recorded it ending now.</summary>
    public static Task<Reply> ClaimAsync(this ServiceUnderTest service, string user, string claimId, string package, string session,
        long seconds)
    {
        long ended = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        return service.VendorAsync(HttpMethod.Post, "/claims", user,
            $$"""{"claimId":"{{claimId}}","packageName":"{{package}}","sessionId":"{{session}}","startedAt":{{ended - seconds * 1000}},"endedAt":{{ended}},"seconds":{{seconds}}}""");
    }

    public static async Task<List<JsonElement>> ClaimsAsync(this ServiceUnderTest service, string user) =>
        Ok(await service.VendorAsync(HttpMethod.Get, "/claims", user)).GetProperty("claims").EnumerateArray().ToList();

    public static JsonElement Ok(Reply reply)
    {
        Assert.True(reply.Status == HttpStatusCode.OK, $"{(int)reply.Status}: {reply.Text}");
        return reply.Json;
    }

    /// <summary>The catalogue's game whose first level asks exactly 60 seconds, with its first two levels.</summary>
    public static async Task<(string Package, (long Seconds, long Coins) First, (long Seconds, long Coins) Second)> SixtySecondGameAsync(
        this ServiceUnderTest service, string user)
    {
        var game = (await service.AppsAsync(user, installed: false))
            .First(a => a.GetProperty("rewardConfig")[0].GetProperty("seconds").GetInt64() == 60);
        var levels = game.GetProperty("rewardConfig");
        (long, long) Level(int i) => (levels[i].GetProperty("seconds").GetInt64(), levels[i].GetProperty("value").GetInt64());
        return (game.GetProperty("packageName").GetString()!, Level(0), Level(1));
    }
}
