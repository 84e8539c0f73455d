using Plumbrook.Tests.Core;
using Velmora.Corvana;

namespace Plumbrook.Tests.Offerwall;

/// <summary>
/// A started kit on a scripted vendor, a 1080 × 1920 screen with an event system and a canvas for the screen under
/// test, and a generic error dialog that counts its showings.
/// </summary>
public sealed class OfferwallStage : IDisposable
{
    public readonly KitHost kit = new();
    public readonly ScriptedVendor vendor = new();
    public readonly Corvana corvana;
    public readonly RectTransform canvas;
    readonly ShowCounter errors;

    public OfferwallStage(Action<ScriptedVendor>? script = null)
    {
        script?.Invoke(vendor);
        kit.host.SetScreenSize(1080, 1920);
        Orvel.serverUrl = vendor.orvelUrl;
        var error = new GameObject("General Error");
        error.SetActive(false);
        errors = error.AddComponent<ShowCounter>();
        corvana = KitScene.AddKit(KitScene.Sandbox(walletKey: ""), setup: k => k.GeneralError = error);
        _ = new GameObject("EventSystem").AddComponent<EventSystem>();
        var root = new GameObject("Canvas", typeof(RectTransform));
        root.AddComponent<Canvas>().referenceResolution = Theme.ReferenceResolution;
        canvas = (RectTransform)root.transform;
        bool started = false;
        Corvana.Init(PlayerBase.Create<DefaultPlayer>(), () => started = true, () => started = true);
        kit.StepUntil(() => started && Orvel.IsInitialized(), "the kit's start-up", 30);
    }

    /// <summary>How often the generic error dialog was shown.</summary>
    public int errorsShown => errors.count;

    public bool errorShowing => errors.gameObject.activeSelf;

    public void StepUntil(Func<bool> condition, string what) => kit.StepUntil(condition, what, 30);

    /// <summary>Steps frames of game time, letting answers from other threads arrive on the way.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / kit.host.frameTime);
        for (int i = 0; i < frames; i++)
        {
            kit.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs frames without moving the clock until the condition holds: answers arrive, timers stand still.</summary>
    public void Await(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"timed out waiting for {what}");
            kit.host.Step(0);
            Thread.Sleep(1);
        }
    }

    /// <summary>Lets whatever is on its way arrive, with the clock standing still.</summary>
    public void Settle(int milliseconds = 300)
    {
        var end = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < end)
        {
            kit.host.Step(0);
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        vendor.Dispose();
        kit.Dispose();
    }

    sealed class ShowCounter : Behaviour
    {
        public int count;

        protected internal override void OnEnable() => count++;
    }
}
