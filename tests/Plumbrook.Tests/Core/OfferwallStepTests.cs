/*
 * Covers the start-up step that runs the Orvel SDK, against a local VendorStub or with no server
 * address at all. Orvel keeps static state, so it is reset before and after each test, and the
 * server address must be set before Init.
 */
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

public class OfferwallStepTests : IDisposable
{
    public OfferwallStepTests() => Orvel.Reset();

    public void Dispose()
    {
        Orvel.Reset();
        Orvel.serverUrl = "";
    }

    /// <summary>
    /// Both callbacks set the flag, so this waits for the end of start-up and does not tell success
    /// from failure.
    /// </summary>
    static void InitToEnd(KitHost kit, PlayerBase player)
    {
        bool done = false;
        Corvana.Init(player, () => done = true, () => done = true);
        kit.StepUntil(() => done, "start-up to end");
    }

    [Fact]
    public void TheSdkStartsOnEveryRunButTheAppOpenEventGoesOnlyOnce()
    {
        using var kit = new KitHost();
        using var vendor = new VendorStub(tosAccepted: true, usageAccepted: false);
        Orvel.serverUrl = vendor.url;
        KitScene.AddKit(KitScene.Sandbox(walletKey: ""));
        var player = PlayerBase.Create<DefaultPlayer>();
        // Values before the SDK runs; the stub is set to the opposite of both, so the later checks
        // can tell the two sources apart.
        Assert.False(Corvana.ToSAccepted);
        Assert.True(Corvana.HasAppUsagePermission);

        InitToEnd(kit, player);
        Assert.Contains("orvel SDK: initialized successfully", kit.Lines());
        kit.StepUntil(() => vendor.Events().Count == 1, "the app-open event");
        Assert.Equal("{\"eventId\":12}", vendor.Events()[0]);
        // Once the SDK runs, its own consent state counts, whatever the player record says.
        Assert.False(player.HasToSAccepted);
        Assert.True(Corvana.ToSAccepted);
        Assert.False(Corvana.HasAppUsagePermission);

        // Drops the first run's lines, so the messages checked next must come from the second run.
        kit.ClearLines();
        InitToEnd(kit, player);
        Assert.Contains("init orvel sdk", kit.Lines());
        Assert.Contains("orvel SDK: initialized successfully", kit.Lines());
        // A missing event can't be waited for, so frames are stepped for 300 ms to give a second
        // one time to arrive.
        var settle = DateTime.UtcNow.AddMilliseconds(300);
        while (DateTime.UtcNow < settle) { kit.Step(); Thread.Sleep(5); }
        Assert.Single(vendor.Events());
    }

    [Fact]
    public void AFailingSdkIsLoggedAndStartUpStillSucceeds()
    {
        using var kit = new KitHost();
        Orvel.serverUrl = "";
        KitScene.AddKit(KitScene.Sandbox(walletKey: ""));
        bool succeeded = false;
        // Only the success callback sets the flag; a failed start-up could not end the wait.
        Corvana.Init(PlayerBase.Create<DefaultPlayer>(), () => succeeded = true, () => { });
        kit.StepUntil(() => succeeded, "start-up to end");
        Assert.Contains(kit.LevelledLines(), l => l.level == Debug.Level.Error && l.text.Contains("no valid server address"));
        Assert.DoesNotContain("orvel SDK: initialized successfully", kit.Lines());
        Assert.False(Orvel.IsInitialized());
    }
}
