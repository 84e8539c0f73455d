using System.Globalization;
using Plumbrook.Tests.Core;
using Velmora.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Backend;

/// <summary>
/// A headless engine with the dispatcher running, for the service clients: steps frames until callbacks come
/// back, checks they came once and on the main thread, and puts the clients' static state back afterwards.
/// </summary>
public sealed class BackendHost : IDisposable
{
    readonly HttpClient walletClient = WalletAPI.Client, payoutClient = PayoutAPI.Client;

    public readonly KitHost kit;

    /// <summary>The thread that steps the frames is the engine's main thread (after an await, a new one).</summary>
    public static int mainThread => Environment.CurrentManagedThreadId;

    public BackendHost(string? dataDir = null)
    {
        WalletManager.ForgetProcessState();
        kit = new KitHost(dataDir: dataDir);
        // Numbers in the records' text forms follow the current culture; the kit host puts it back.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Dispatcher.Initialize();
    }

    public HeadlessHost host => kit.host;

    public void PointClientsAt(string baseUrl, string token)
    {
        WalletAPI.BaseUrl = PayoutAPI.BaseUrl = baseUrl;
        WalletAPI.ApiKey = PayoutAPI.ApiKey = token;
    }

    /// <summary>Clients whose requests give up after <paramref name="seconds"/>.</summary>
    public void UseTimeout(double seconds)
    {
        WalletAPI.Client = new HttpClient { Timeout = TimeSpan.FromSeconds(seconds) };
        PayoutAPI.Client = new HttpClient { Timeout = TimeSpan.FromSeconds(seconds) };
    }

    public void StepUntil(Func<bool> condition, string what, double seconds = 10) => kit.StepUntil(condition, what, seconds);

    /// <summary>
    /// Steps until the call has reported, then a while longer so a second report would show; checks it came
    /// exactly once, on the main thread, in a frame after the call.
    /// </summary>
    public void Deliver<T>(Outcome<T> outcome)
    {
        int calledIn = Time.frameCount;
        Assert.True(outcome.calls == 0, "the callback ran before the call returned");
        StepUntil(() => outcome.calls > 0, "the callback");
        Settle();
        Assert.Equal(1, outcome.calls);
        Assert.Equal(mainThread, outcome.thread);
        Assert.True(outcome.frame > calledIn, "the callback ran in the frame of the call");
    }

    /// <summary>A few frames with pauses, time for anything still in flight to arrive.</summary>
    public void Settle()
    {
        for (int i = 0; i < 10; i++)
        {
            Thread.Sleep(10);
            host.Step();
        }
    }

    /// <summary>
    /// The kit in the scene with its clients pointed at <paramref name="baseUrl"/>, started with
    /// <paramref name="player"/> in the tracking-only mode: the record becomes the current player, with a user id
    /// from the tracking SDK, and the wallet is left to the test.
    /// </summary>
    public T StartKit<T>(T player, string baseUrl, string token) where T : PlayerBase
    {
        var sandbox = KitScene.Sandbox(InitType.ONLY_TRACKING, token);
        sandbox.WalletBaseUrl = sandbox.PayoutBaseUrl = baseUrl;
        sandbox.PayoutApiKey = token;
        KitScene.AddKit(sandbox);
        bool started = false;
        Corvana.Init(player, () => started = true, () => Assert.Fail("kit start-up failed"));
        StepUntil(() => started, "kit start-up");
        Assert.Same(player, Corvana.Player);
        Assert.False(string.IsNullOrEmpty(player.Uuid));
        return player;
    }

    /// <summary>The wallet manager's scene instance, which drives the polling.</summary>
    public WalletManager AddWalletManager() => new GameObject("WalletManager").AddComponent<WalletManager>();

    public void Dispose()
    {
        WalletAPI.Client = walletClient;
        PayoutAPI.Client = payoutClient;
        PointClientsAt("", "");
        Events.Wallet.onBalanceUpdated = null;
        WalletManager.ForgetProcessState();
        kit.Dispose();
    }
}
