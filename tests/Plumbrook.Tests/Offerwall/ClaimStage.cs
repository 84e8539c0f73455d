using Microsoft.Extensions.DependencyInjection;
using Plumbrook.Services;
using Plumbrook.Services.Claims;
using Plumbrook.Services.Claims.Storage;
using Plumbrook.Services.Vendor;
using Plumbrook.Services.Vendor.Storage;
using Plumbrook.Tests.Sdk;
using Plumbrook.Tests.Support;
using Velmora.Corvana;

namespace Plumbrook.Tests.Offerwall;

/// <summary>
/// A player of Lantern Hop on the real vendor, whose sessions are timed by a clock the test moves, and the phone's
/// usage records on a clock of their own.
/// </summary>
public sealed class ClaimStage : IAsyncDisposable
{
    public const string LanternHop = "com.tinmoth.lanternhop";
    static readonly DateTimeOffset Start = new(2027, 1, 2, 9, 0, 0, TimeSpan.Zero);

    public readonly HandClock vendorClock = new(Start), phoneClock = new(Start);
    public LocalVendor vendor = null!;
    public string player = "";
    readonly TimeProvider phoneBefore = DeviceUsage.clock, sheetBefore = MissingCoinsSheet.clock;

    public static async Task<ClaimStage> StartAsync()
    {
        var stage = new ClaimStage();
        Orvel.Reset();
        stage.vendor = await LocalVendor.StartAsync(playClock: stage.vendorClock);
        Orvel.serverUrl = stage.vendor.orvelUrl;
        DeviceUsage.clock = MissingCoinsSheet.clock = stage.phoneClock;
        stage.player = "player-" + Guid.NewGuid().ToString("N")[..12];
        await stage.vendor.GiveConsentAsync(stage.player);
        DeviceSettings.usageAccess = true;
        var init = new CallbackProbe();
        Orvel.Init(stage.vendor.tokens.VendorApiKey, new OrvelOptions { userId = stage.player }, "n", "c", init.Named("success"),
            init.Failure());
        Assert.Equal("success", init.Single().name);
        await Orvel.InstallPartnerApp(LanternHop);
        return stage;
    }

    /// <summary>A session as the phone timed it, beginning now on the phone's clock.</summary>
    public void Played(string sessionId, long seconds)
    {
        DeviceUsage.Began(LanternHop, sessionId);
        phoneClock.Advance(TimeSpan.FromSeconds(seconds));
        DeviceUsage.Lasted(sessionId, seconds);
        phoneClock.Advance(TimeSpan.FromMinutes(1));
    }

    public Task Reported(string sessionId, long seconds) => Orvel.ReportPlayTime(LanternHop, sessionId, seconds);

    /// <summary>What an operator does with a claim that waits: approve it, or turn it down with a reason.</summary>
    public async Task DecideAsync(string claimId, bool approve, string reason = "")
    {
        var services = vendor.services;
        var outcome = await WaitingClaims.DecideAsync(player, claimId, new OperatorDecision("ops", approve, reason, 0),
            services.GetRequiredService<IClaimStore>(), services.GetRequiredService<IVendorStore>(),
            services.GetRequiredService<WalletCreditClient>(), services.GetRequiredService<ServicesSettings>(), null, CancellationToken.None);
        Assert.Null(outcome.Refusal);
    }

    public async ValueTask DisposeAsync()
    {
        DeviceUsage.clock = phoneBefore;
        MissingCoinsSheet.clock = sheetBefore;
        Orvel.Reset();
        await vendor.DisposeAsync();
    }
}
