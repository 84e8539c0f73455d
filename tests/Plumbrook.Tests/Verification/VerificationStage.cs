using Plumbrook.Tests.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Verification;

/// <summary>
/// The built verification module with the offerwall SDK talking to a scripted vendor, and a camera that ends
/// the face check the way a case says. Records the module's and the hub's events, debug and error lines.
/// </summary>
public sealed class VerificationStage : IDisposable
{
    sealed class Camera : IOrvelDevice
    {
        public FaceCheckOutcome outcome;
        public int opened;

        public void OpenFaceCheck(Action<FaceCheckOutcome> closed)
        {
            opened++;
            closed(outcome);
        }

        public bool HasUsageAccess() => true;

#pragma warning disable CS0067 // usage access never changes here
        public event Action<bool>? UsageAccessChanged;
#pragma warning restore CS0067

        public void OpenUsageAccessSettings(bool bringBackAfterAccept, Action<bool> closed) => closed(true);

        public void OpenPartnerApp(OrvelPartnerApp app) { }
    }

    readonly StubServer vendor = new();
    readonly Camera camera = new();
    public readonly BackendHost backend = new();
    public readonly IdentityVerificationModule module;
    public readonly List<string> events = new(), debug = new(), errors = new();
    readonly PlayerBase player;

    /// <summary>The statuses the vendor answers to the status query, in turn; the last one repeats.</summary>
    public readonly Queue<string> statuses = new();
    /// <summary>What the vendor answers after a check: a status, or "500" for a failure.</summary>
    public string afterCheck = "verified";
    public bool tosAccepted = true;

    public VerificationStage()
    {
        player = backend.StartKit(PlayerBase.Create<DefaultPlayer>(), vendor.BaseUrl, "token");
        vendor.answer = Answer;
        Orvel.serverUrl = vendor.BaseUrl + "/orvel/v1";
        Orvel.device = camera;
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>().referenceResolution = Theme.ReferenceResolution;
        _ = new GameObject("EventSystem").AddComponent<EventSystem>();
        module = IdentityVerificationBuilder.Build(canvas.transform);
        module.OnSuccess += () => events.Add("OnSuccess");
        module.OnCancel += () => events.Add("OnCancel");
        module.OnFailure += () => events.Add("OnFailure");
        module.OnCompleted += () => events.Add("OnCompleted");
        Events.IdentityVerification.OnShown = () => events.Add("hub shown");
        Events.IdentityVerification.OnVerificationStarted = () => events.Add("hub started");
        Events.IdentityVerification.OnVerificationSuccessful = () => events.Add("hub successful");
        Log.OnLog += debug.Add;
        Log.OnError += RecordError;
        backend.host.StepFrames(2);
    }

    void RecordError(string? message, Exception? _) => errors.Add(message ?? "");

    StubAnswer Answer(SeenRequest request)
    {
        if (request.Path.EndsWith("/init"))
            return StubAnswer.Json($$"""{"tosAccepted":{{(tosAccepted ? "true" : "false")}},"usageAccepted":true}""");
        if (request.Path.EndsWith("/face") && request.Method == "GET")
        {
            string status;
            lock (statuses) status = statuses.Count > 1 ? statuses.Dequeue() : statuses.Count == 1 ? statuses.Peek() : "not_verified";
            return status == "500" ? StubAnswer.Json("{}", 500) : StubAnswer.Json($$"""{"status":"{{status}}"}""");
        }
        if (request.Path.EndsWith("/face"))
            return afterCheck == "500" ? StubAnswer.Json("{}", 500) : StubAnswer.Json($$"""{"status":"{{afterCheck}}"}""");
        return StubAnswer.Json("{}");
    }

    /// <summary>Starts the offerwall SDK for the player, as the kit's start-up does.</summary>
    public void StartSdk()
    {
        bool done = false;
        Orvel.Init("key", new OrvelOptions { userId = player.Uuid }, "Organic", "Organic", () => done = true,
            e => throw new InvalidOperationException("the SDK did not start", e));
        backend.StepUntil(() => done, "the SDK start");
    }

    public void SetCamera(FaceCheckOutcome outcome) => camera.outcome = outcome;

    /// <summary>Steps until a dialog of the module shows, then a little more for anything that must not follow.</summary>
    public void Settle() => backend.Settle();

    /// <summary>The one dialog of the module that shows, by its object's name, or null.</summary>
    public string? Showing()
    {
        var shown = new[] { module.MainDialog, module.ErrorDialog, module.SuccessDialog, module.TryAgainLaterDialog }
            .Where(d => d!.gameObject.activeSelf).Select(d => d!.name).ToList();
        Assert.True(shown.Count <= 1, "more than one dialog shows: " + string.Join(", ", shown));
        return shown.SingleOrDefault();
    }

    public void Dispose()
    {
        Log.OnLog -= debug.Add;
        Log.OnError -= RecordError;
        Events.IdentityVerification.OnShown = Events.IdentityVerification.OnVerificationStarted =
            Events.IdentityVerification.OnVerificationSuccessful = null;
        backend.Dispose();
        vendor.Dispose();
    }
}
