/*
 * Loads the registered main scene and steps frames until the kit has started by itself, then
 * checks its sandbox configuration, its default player and the hidden overlay.
 */
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

public class MainSceneTests
{
    [Fact]
    public void TheMainSceneStartsTheKitWithTheShippedSandboxRecordOnFocus()
    {
        using var kit = new KitHost();
        SceneManager.RegisterScene(AppScenes.Main, MainScene.Build);
        SceneManager.LoadScene(AppScenes.Main);
        var corvana = Corvana.Get()!;
        Assert.Equal("http://127.0.0.1:5180", corvana.SandboxConfig!.WalletBaseUrl);
        Assert.NotNull(corvana.ProductionConfig);

        // The test never calls Init, so only the scene's own objects can satisfy this wait.
        kit.StepUntil(() => Corvana.IsInitialized, "the kit's first start-up");
        Assert.IsType<DefaultPlayer>(Corvana.Player);
        Assert.NotEqual("", Corvana.Player!.Uuid);
        Assert.False(corvana.loadingOverlay!.activeSelf);
        Assert.Contains(kit.Lines(), l => l.StartsWith("scoutline SDK: initialized successfully (uuid: "));
    }
}
