using Plumbrook.Tests.Core;
using Plumbrook.Tests.Offerwall;
using Velmora.Corvana;
using Velmora.Frontend;

namespace Plumbrook.Tests.Onboarding;

/// <summary>
/// The kit laid out as the main scene lays it out (its canvas with the onboarding chain and the service dialogs,
/// the wallet manager, the kit driven on focus), against the real services on loopback and the simulated phone,
/// stepped frame by frame at the window's size. Taps go where a player's finger would.
/// </summary>
public sealed class OnboardingScene : IDisposable
{
    public const string TermsUrl = "https://plumbrook.example/terms", PrivacyUrl = "https://plumbrook.example/privacy";

    public readonly KitHost kit;
    public readonly Corvana corvana;
    public readonly DialogBase rating;
    public readonly SimulatedDevice device;
    public readonly List<string> chain = new();
    readonly Action onStart, onEnd;
    readonly Action<OnboardingDialog> onShown;

    /// <param name="dataDir">An install kept by the caller, for a second start; a fresh one when absent.</param>
    public OnboardingScene(LocalVendor vendor, string? dataDir = null)
    {
        kit = new KitHost(focused: false, dataDir: dataDir);
        ForceUpdateModule.ForgetProcessState();
        WalletManager.ForgetProcessState();
        AppUpdateStore.Reset();
        kit.host.SetScreenSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        Orvel.serverUrl = vendor.orvelUrl;
        var config = new EnvironmentConfig
        {
            OrvelSDKApiKey = vendor.tokens.VendorApiKey,
            WalletApiKey = vendor.tokens.ClientToken, WalletBaseUrl = vendor.baseUrl, PayoutBaseUrl = vendor.baseUrl,
            TermsOfServiceUrl = TermsUrl, PrivacyPolicyUrl = PrivacyUrl,
        };
        DialogBase? ratingDialog = null;
        corvana = KitScene.AddKit(config, setup: k =>
        {
            var canvas = new GameObject("Main Canvas");
            canvas.transform.SetParent(k.transform, false);
            canvas.AddComponent<Canvas>();
            k.UiMainCanvas = canvas;
            ratingDialog = KitDialogs.Build(k, canvas.transform);
            k.gameObject.AddComponent<DefaultInitializer>();
        });
        rating = ratingDialog!;
        new GameObject("WalletManager").AddComponent<WalletManager>();
        device = SimulatedDevice.Install();
        onStart = () => chain.Add("start");
        onEnd = () => chain.Add("end");
        onShown = d => chain.Add(d.gameObject.name);
        Events.Onboarding.onStart += onStart;
        Events.Onboarding.onEnd += onEnd;
        Events.Onboarding.onDialogShown += onShown;
    }

    public T Dialog<T>() where T : Component => EngineObject.FindObjectsOfType<T>(includeInactive: true).Single();

    /// <summary>The dialogs of the kit's canvas that show now, by name.</summary>
    public List<string> Showing() => EngineObject.FindObjectsOfType<DialogBase>(includeInactive: false)
        .Select(d => d.gameObject.name).ToList();

    public void Focus(bool focused = true) => kit.host.SetFocus(focused);

    // Generous: the first dialog waits for the kit's first calls to the services, slow on a loaded machine.
    public void StepUntil(Func<bool> condition, string what, double seconds = 30) => kit.StepUntil(condition, what, seconds);

    /// <summary>Steps until exactly this dialog of the kit shows (and has appeared), or fails naming what shows.</summary>
    public void StepUntilShowing(string dialog)
    {
        try
        {
            StepUntil(() => Showing().SequenceEqual([dialog]), $"\"{dialog}\" alone on screen");
        }
        catch (TimeoutException e)
        {
            // Told as they are at the time-out, not as they were when the wait began.
            throw new TimeoutException($"{e.Message}\nshowing: {string.Join(", ", Showing())}; onboarding so far: {string.Join(", ", chain)}", e);
        }
        kit.host.StepSeconds(Theme.DialogTapGuardSeconds);
    }

    /// <summary>Taps the middle of the button of that caption among the shown ones (or the phone's page).</summary>
    public void Tap(string buttonName)
    {
        var button = EngineObject.FindObjectsOfType<Button>(includeInactive: false).First(b => b.gameObject.name == buttonName);
        kit.host.Tap(button.rectTransform.screenRect.center);
        kit.StepFrames(2);
    }

    /// <summary>The first point of the label that lies on the link of that index.</summary>
    public static Vector2 PointOnLink(Text label, int link)
    {
        var area = label.rectTransform.screenRect;
        for (float y = area.y; y < area.yMax; y += 2)
            for (float x = area.x; x < area.xMax; x += 2)
                if (label.FindIntersectingLink(new Vector2(x, y)) == link) return new Vector2(x + 1, y + 1);
        throw new InvalidOperationException($"no link {link} in \"{label.text}\"");
    }

    /// <summary>What the analytics file holds, one event name per line.</summary>
    public static List<string> Reported() => File.Exists(Scoutline.eventsFile)
        ? File.ReadAllLines(Scoutline.eventsFile).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToList()
        : new();

    public void Dispose()
    {
        Events.Onboarding.onStart -= onStart;
        Events.Onboarding.onEnd -= onEnd;
        Events.Onboarding.onDialogShown -= onShown;
        ForceUpdateModule.ForgetProcessState();
        AppUpdateStore.Reset();
        kit.Dispose();
    }
}
