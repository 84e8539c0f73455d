using Velmora.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Backend;

/// <summary>With nobody listening, every service call of both clients ends in one failure on the main thread.</summary>
public sealed class TransportFailureTests : IDisposable
{
    readonly BackendHost backend = new();
    readonly string baseUrl = $"http://127.0.0.1:{StubServer.FreePort()}";

    public TransportFailureTests() => backend.PointClientsAt(baseUrl, "client-token");

    public void Dispose() => backend.Dispose();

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
            default: throw new ArgumentException(call);
        }
    }
}
