/*
 * Runs Corvana.Init with a wallet manager in the scene, once with the live wallet service
 * answering and once with a local port where no server was started. StartUp builds the sandbox,
 * adds the kit and then the wallet manager, and steps the host until the success callback has run.
 * The tests then read the manager's static state, the player record and the kit's log lines.
 */
using Plumbrook.Tests.Core;
using Velmora.Corvana;

namespace Plumbrook.Tests.Backend;

/// <summary>The kit's start-up runs the wallet manager against the real services.</summary>
public sealed class WalletStepTests : IClassFixture<LiveServices>, IDisposable
{
    readonly LiveServices services;
    readonly BackendHost backend = new();

    public WalletStepTests(LiveServices services) => this.services = services;

    public void Dispose() => backend.Dispose();

    void StartUp(string walletUrl)
    {
        var sandbox = KitScene.Sandbox(InitType.COMPLETE, LiveServices.ClientToken);
        sandbox.WalletBaseUrl = sandbox.PayoutBaseUrl = walletUrl;
        KitScene.AddKit(sandbox);
        backend.AddWalletManager();
        bool started = false;
        Corvana.Init(PlayerBase.Create<DefaultPlayer>(), () => started = true, () => Assert.Fail("start-up failed"));
        backend.StepUntil(() => started, "start-up");
    }

    [Fact]
    public void Start_up_records_the_start_bonus_and_the_first_fetch_stores_the_balance()
    {
        var raised = new List<decimal>();
        // Subscribed before start-up so that the first balance cannot slip past; the list must end
        // up holding that one value.
        Events.Wallet.onBalanceUpdated += raised.Add;
        StartUp(services.BaseUrl);
        Assert.True(WalletManager.Initialized);
        Assert.True(WalletManager.HasWelcomeBonus);
        Assert.Equal(0.10m, Corvana.Player!.WelcomeBonus_Amount);
        Assert.Contains(backend.kit.Lines(), l => l.StartsWith("PROFILING - wallet-api took", StringComparison.Ordinal));

        backend.StepUntil(() => raised.Count > 0, "the first balance");
        Assert.Equal(new[] { 0.1m }, raised);
        Assert.Equal(0.1m, Corvana.Player.Currency);
    }

    [Fact]
    public void A_wallet_that_cannot_be_reached_fails_only_its_step()
    {
        // StartUp fails the test if Init reports failure, so getting past this call already shows
        // that an unreachable wallet does not stop the kit.
        StartUp($"http://127.0.0.1:{StubServer.FreePort()}");
        Assert.False(WalletManager.Initialized);
        // Log lines are cut at " - " and the first piece must equal the text in full.
        Assert.Contains("velmora backend init failed", backend.kit.Lines().Select(l => l.Split(" - ")[0]));
    }
}
