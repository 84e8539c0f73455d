using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

/// <summary>Lays out a kit in the test scene the way the main scene does, with fields set before it wakes.</summary>
public static class KitScene
{
    public static EnvironmentConfig Sandbox(InitType mode = InitType.COMPLETE, string walletKey = "wallet-key") => new()
    {
        InitializationMode = mode,
        WalletApiKey = walletKey,
        WalletBaseUrl = "http://127.0.0.1:1",
        PayoutBaseUrl = "http://127.0.0.1:1",
    };

    public static Corvana AddKit(EnvironmentConfig? sandbox, EnvironmentConfig? production = null,
        Action<Corvana>? setup = null, string name = "Corvana")
    {
        CorvanaResources.Register();
        var go = new GameObject(name);
        go.SetActive(false);
        var kit = go.AddComponent<Corvana>();
        kit.SandboxConfig = sandbox;
        kit.ProductionConfig = production;
        setup?.Invoke(kit);
        go.SetActive(true);
        return kit;
    }
}
