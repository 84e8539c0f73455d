/*
 * Gives device tests their phone: xUnit awaits InitializeAsync before each test and DisposeAsync
 * after it, so each test gets its own host, vendor and device.
 */
using Plumbrook.Tests.Offerwall;
using Plumbrook.Tests.Sdk;

namespace Plumbrook.Tests.Device;

/// <summary>The simulated phone on a headless host whose SDK has started against a fresh local vendor.</summary>
public abstract class PhoneOnLocalVendor : IAsyncLifetime
{
    protected const string PlayerId = "player-pages";

    protected HeadlessHost host = null!;
    protected LocalVendor vendor = null!;
    protected SimulatedDevice device = null!;

    public async Task InitializeAsync()
    {
        host = new HeadlessHost { frameTime = 0.1f };
        Orvel.Reset();
        vendor = await LocalVendor.StartAsync();
        // The address comes from the vendor just started, so this follows StartAsync and precedes
        // Init.
        Orvel.serverUrl = vendor.orvelUrl;
        device = SimulatedDevice.Install();
        _ = new GameObject("EventSystem").AddComponent<EventSystem>();
        var init = new CallbackProbe();
        Orvel.Init(vendor.tokens.VendorApiKey, new OrvelOptions { userId = PlayerId }, "n", "c",
            init.Named("success"), init.Failure());
        // No frame has been stepped since Init, so the success callback has to come without one.
        Assert.Equal("success", init.Single().name);
        host.Step();
    }

    public async Task DisposeAsync()
    {
        Orvel.Reset();
        await vendor.DisposeAsync();
        host.Dispose();
    }
}
