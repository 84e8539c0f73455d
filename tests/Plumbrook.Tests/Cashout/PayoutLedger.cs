/*
 * Queries the services over plain HTTP, past the app's own client, so that tests can hold the
 * screen's figures against the server's.
 */
using System.Text.Json;
using Plumbrook.Tests.Backend;

namespace Plumbrook.Tests.Cashout;

/// <summary>What the payout service has booked for a user, read through its history endpoint as the app would.</summary>
public static class PayoutLedger
{
    static readonly HttpClient http = new();

    public static async Task<List<JsonElement>> PayoutsAsync(string baseUrl, string user) =>
        (await GetAsync(baseUrl + "/payout/v0/history", user)).EnumerateArray().ToList();

    public static async Task<decimal> BalanceAsync(string baseUrl, string user) =>
        (await GetAsync(baseUrl + "/wallet/v0/balance", user)).GetProperty("balance").GetDecimal();

    static async Task<JsonElement> GetAsync(string url, string user)
    {
        // The client is shared, so the user's headers go on the request and not on the client,
        // where they would carry over to other users.
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Add("X-CLIENT-TOKEN", LiveServices.ClientToken);
        request.Headers.Add("X-USER-ID", user);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // The document is disposed on return; the clone keeps the element readable for the caller.
        return json.RootElement.Clone();
    }
}
