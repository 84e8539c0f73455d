/*
 * Drives the wallet and payout calls against two kinds of broken connection: a port that refuses,
 * and a server whose answer has no end. Start maps a call name from Calls to the client method and
 * funnels its typed result into one object outcome, so both theories cover the same calls. The
 * constructor points the clients at the refusing port, and the second theory points them at its
 * own listener before it starts the call.
 */
using Velmora.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Backend;

/// <summary>With nobody listening, every service call of both clients ends in one failure on the main thread.</summary>
public sealed class TransportFailureTests : IDisposable
{
    readonly BackendHost backend = new();
    /// <summary>
    /// FreePort closes its probe before returning, so a connection to this port is refused as long
    /// as nothing else takes it.
    /// </summary>
    readonly string baseUrl = $"http://127.0.0.1:{StubServer.FreePort()}";

    public TransportFailureTests() => backend.PointClientsAt(baseUrl, "client-token");

    public void Dispose() => backend.Dispose();

    /// <summary>
    /// Each name must have a case in Start; the path is what the error message has to mention.
    /// </summary>
    public static TheoryData<string, string> Calls => new()
    {
        { "balance", "/wallet/v0/balance" },
        { "entries", "/wallet/v0/entries" },
        { "start bonus", "/reward/v0/start-bonus" },
        { "level reward", "/reward/v0/level" },
        { "next level reward", "/reward/v0/preview/level" },
        { "payout options", "/payout/v0/options" },
        { "payout request", "/payout/v0/request" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_refused_connection_is_one_failure_carrying_the_transport_error(string call, string path)
    {
        var outcome = new Outcome<object?>();
        Start(call, outcome.Success, outcome.Failure);
        backend.Deliver(outcome);
        var error = outcome.Failed();
        Assert.Contains(baseUrl + path, error.Message);
        Assert.IsType<HttpRequestException>(error.InnerException);
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void An_answer_that_never_ends_is_cut_off_at_its_limit_and_is_one_failure(string call, string path)
    {
        using var server = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        server.Start();
        _ = StreamWithoutEnd(server);
        // Replaces the address set in the constructor, so this has to run before Start.
        backend.PointClientsAt($"http://127.0.0.1:{((System.Net.IPEndPoint)server.LocalEndpoint).Port}", "client-token");
        var outcome = new Outcome<object?>();
        Start(call, outcome.Success, outcome.Failure);
        backend.Deliver(outcome);
        var error = outcome.Failed();
        Assert.Contains(path, error.Message);
        // The byte limit is looked for in ToString, which also covers inner exceptions, and not
        // just in Message.
        Assert.Contains(HttpClients.MaxJsonBytes.ToString(), error.ToString());
    }

    /// <summary>Answers 200 with a JSON array that goes on for ever, the way a broken server might.</summary>
    static async Task StreamWithoutEnd(System.Net.Sockets.TcpListener server)
    {
        // 8192 repeats of two characters make chunks of 16384 bytes.
        var chunk = System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("1,", 8192)));
        try
        {
            using var client = await server.AcceptTcpClientAsync();
            var stream = client.GetStream();
            _ = await stream.ReadAsync(new byte[8192]);
            // With no Content-Length and Connection: close, the body ends only when the connection
            // does. The opening bracket makes the stream a valid start of a JSON array, so it is
            // the size that stops the read and not a syntax error.
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n["u8.ToArray());
            while (true) await stream.WriteAsync(chunk);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or System.Net.Sockets.SocketException) { }
    }

    static void Start(string call, Action<object?> success, Action<Exception> failure)
    {
        const string uuid = "player-1";
        switch (call)
        {
            case "balance": WalletAPI.GetWalletBalance(uuid, r => success(r), failure); break;
            case "entries": WalletAPI.GetWalletList(uuid, r => success(r), failure); break;
            case "start bonus": WalletAPI.GetStartBonus(uuid, r => success(r), failure); break;
            case "level reward": WalletAPI.GetLevelReward(uuid, 1, r => success(r), failure); break;
            case "next level reward": WalletAPI.GetNextLevelReward(uuid, 1, r => success(r), failure); break;
            case "payout options": PayoutAPI.GetPayoutOptions(uuid, r => success(r), failure); break;
            case "payout request":
                PayoutAPI.RequestPayout(new PayoutOption { Id = new PayoutId { Type = "shop", Id = 1 } }, uuid,
                    "player@example.com", null, r => success(r), failure);
                break;
            // A name in Calls without a case here fails the test instead of passing with no call
            // made.
            default: throw new ArgumentException(call);
        }
    }
}
