using Plumbrook.Backend;
using Plumbrook.Tests.Core;
using Velmora.Corvana;
using Velmora.Frontend;

namespace Plumbrook.Tests.Game;

/// <summary>
/// The real main scene on a fresh install with its services embedded on loopback and the simulated phone,
/// headless at the window's size; <see cref="Onboard"/> taps through the onboarding to the room as a player would.
/// </summary>
public sealed class RoomScene : IDisposable
{
    public readonly KitHost kit;
    readonly LocalServices services;

    /// <param name="dataDir">The install's data directory, kept afterwards; a fresh temporary one when absent.</param>
    public RoomScene(string? dataDir = null)
    {
        kit = new KitHost(focused: false, dataDir);
        ForceUpdateModule.ForgetProcessState();
        WalletManager.ForgetProcessState();
        AppUpdateStore.Reset();
        kit.host.SetScreenSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        services = LocalServices.Start(EnvironmentConfigFile.LoadShipped().Sandbox, kit.host.dataDir);
        SceneManager.RegisterScene(AppScenes.Main, MainScene.Build);
        SceneManager.LoadScene(AppScenes.Main);
        SimulatedDevice.Install();
    }

    public GameScreen screen => GameManager.active!.gameCanvas!.GetComponent<GameScreen>()!;

    /// <summary>Terms, usage access on the phone's page, the welcome bonus and a character; then the room shows.</summary>
    public void Onboard()
    {
        kit.host.SetFocus(true);
        TapWhenShown("Terms Of Service Dialog/Card/Accept Button");
        TapWhenShown("Usage Permission Dialog/Card/Go to settings Button");
        TapWhenShown("Row/ Button");
        kit.host.PressKey(KeyCode.Escape);
        TapWhenShown("PB Welcome Dialog/Card/Collect Button");
        TapWhenShown("Female Option");
        TapWhenShown("Character Selection/Card/Let's go Button");
        // The welcome bonus buys the first piece once the wallet's entries are in: its level-up is read and closed.
        StepUntil(() => GameManager.Total > 0, "the welcome bonus in the progress total");
        kit.StepFrames(10);
        var levelUp = GameManager.active!.levelUp!;
        if (levelUp.gameObject.activeSelf) TapWhenShown(PathOf(levelUp.PrimaryButton!.transform));
        StepUntil(() => OnScreen.Visible("Game Screen/Bottom Bar") && DialogBase.activeDialogs == 0, "the room with no dialog");
    }

    public void StepUntil(Func<bool> condition, string what, double seconds = 20)
    {
        try
        {
            kit.StepUntil(condition, what, seconds);
        }
        catch (TimeoutException e)
        {
            // What shows at the time-out, not when the wait began.
            throw new TimeoutException($"{e.Message}\nshowing: {string.Join(", ", Showing())}", e);
        }
    }

    /// <summary>
    /// Waits until the control shows, its dialog has appeared and no loading overlay (which takes every tap) covers
    /// it, then taps its middle.
    /// </summary>
    public void TapWhenShown(string control)
    {
        StepUntil(() => OnScreen.Visible(control) && !OnScreen.Busy(), $"\"{control}\" on screen");
        kit.host.StepSeconds(Theme.DialogTapGuardSeconds);
        kit.host.Tap(OnScreen.Centre(control));
        kit.StepFrames(2);
    }

    /// <summary>The dialogs and full screens that show now, by name.</summary>
    public static List<string> Showing() => EngineObject.FindObjectsOfType<DialogBase>(includeInactive: false)
        .Select(d => d.gameObject.name).ToList();

    public static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    public void Dispose()
    {
        ForceUpdateModule.ForgetProcessState();
        AppUpdateStore.Reset();
        kit.Dispose();
        services.Dispose();
    }
}
