using Plumbrook.Tests.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Cashout;

/// <summary>
/// The payout screen as the main scene builds it, on a 1080 × 1920 headless screen, with the kit started for a
/// fresh player against the given services. Records the payout and verification events and the error lines.
/// </summary>
public sealed class PayoutStage : IDisposable
{
    public readonly BackendHost backend;
    public readonly PayoutScreen screen;
    public readonly DefaultPlayer player;
    public readonly GameObject generalError = new("General Error");
    public readonly List<string> events = new();
    public readonly List<string> errors = new();

    public PayoutStage(string baseUrl, string token, bool grouped = true, bool verification = false, string? dataDir = null)
    {
        backend = new BackendHost(dataDir);
        backend.host.SetScreenSize(1080, 1920);
        Orvel.Reset();
        player = backend.StartKit(PlayerBase.Create<DefaultPlayer>(), baseUrl, token);
        player.CurrencySymbol = "$";
        generalError.SetActive(false);
        Corvana.Instance!.GeneralError = generalError;
        _ = new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>().referenceResolution = Theme.ReferenceResolution;
        screen = PayoutScreenBuilder.Build(canvas.transform, grouped);
        if (!verification) screen.IdentityVerificationModule = null;
        Log.OnError += RecordError;
        Events.Payout.OnShown = () => events.Add("shown");
        Events.Payout.OnClickedPayout = o => events.Add("clicked " + o.Name);
        Events.Payout.OnRequestedPayout = o => events.Add("requested " + o.Name);
        Events.Payout.OnSuccessfulPayout = o => events.Add("paid " + o.Name);
        Events.IdentityVerification.OnShown = () => events.Add("verification shown");
        Events.IdentityVerification.OnVerificationStarted = () => events.Add("verification started");
        Events.IdentityVerification.OnVerificationSuccessful = () => events.Add("verification successful");
    }

    // A scripted server's pictures are no pictures: their decoding errors are not the flow's.
    void RecordError(string? message, Exception? _)
    {
        if (message?.StartsWith("payout picture") != true) errors.Add(message ?? "");
    }

    public HeadlessHost host => backend.host;

    public bool loading => screen.LoadingSpinner!.activeSelf;

    /// <summary>Opens the screen and waits until its list is filled.</summary>
    public void Open()
    {
        screen.gameObject.SetActive(true);
        backend.StepUntil(() => !loading, "the payout options");
        host.StepFrames(2);
    }

    public List<PayoutWidget> Widgets() =>
        screen.ScrollRect!.content!.gameObject.GetComponentsInChildren<PayoutWidget>().Where(w => !w.destroying).ToList();

    public PayoutWidget Widget(string name) => Widgets().Single(w => w.payoutOption?.Name == name);

    /// <summary>Taps the middle of the control once it has finished appearing, as a person would.</summary>
    public void Tap(Component target)
    {
        while (TapGuard.Holds(target.gameObject)) host.Step();
        host.Tap(((RectTransform)target.transform).screenRect.center);
        host.StepFrames(2);
    }

    public void Tap(string buttonName) => Tap(GameObject.Find(buttonName)!.transform);

    /// <summary>Taps a dialog's button once it shows and the dialog has finished appearing.</summary>
    public void TapWhenShown(string buttonName)
    {
        StepUntil(() => GameObject.Find(buttonName) != null, buttonName);
        host.StepFrames(20);
        Tap(buttonName);
    }

    /// <summary>Confirms the payout on the sheet that asks before it is sent.</summary>
    public void Confirm() => TapWhenShown("Confirm Button");

    public bool Showing(DialogBase? dialog) => dialog != null && dialog.gameObject.activeInHierarchy;

    /// <summary>Steps until the condition holds, with pauses for answers from other threads.</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 10) => backend.StepUntil(condition, what, seconds);

    public void Dispose()
    {
        Log.OnError -= RecordError;
        Events.Payout.OnShown = null;
        Events.Payout.OnClickedPayout = Events.Payout.OnRequestedPayout = Events.Payout.OnSuccessfulPayout = null;
        Events.IdentityVerification.OnShown = Events.IdentityVerification.OnVerificationStarted =
            Events.IdentityVerification.OnVerificationSuccessful = null;
        backend.Dispose();
    }
}
