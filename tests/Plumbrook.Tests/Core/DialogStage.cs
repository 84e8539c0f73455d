using Plumbrook.Platform;
using Velmora.Corvana;
using Velmora.Frontend;

namespace Plumbrook.Tests.Core;

/// <summary>The kit started, on a canvas with a full screen and the kit's error dialog; themed dialogs are made on request.</summary>
public sealed class DialogStage : IDisposable
{
    public readonly KitHost kit = new();
    public readonly Corvana corvana;
    public readonly Transform canvas;
    public readonly DialogBase screen;
    public readonly List<string> shown = new();
    readonly Action<DialogBase> onShown;

    public DialogStage()
    {
        corvana = KitScene.AddKit(KitScene.Sandbox(InitType.ONLY_TRACKING));
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        canvas = go.transform;
        var parts = UiBuild.FullScreen(canvas, "Screen", "A screen");
        parts.root.gameObject.SetActive(false);
        screen = parts.root.gameObject.AddComponent<DialogBase>();
        screen.OnNavigateBack += () => screen.Close();
        corvana.GeneralError = ServiceDialogBuilder.GenericError(canvas).gameObject;
        Corvana.Init(PlayerBase.Create<DefaultPlayer>(), () => { }, () => { });
        kit.StepUntil(() => Corvana.IsInitialized, "start-up, whose overlay takes every tap");
        onShown = d => shown.Add(d.gameObject.name);
        Events.Dialogs.OnShown += onShown;
    }

    /// <summary>A themed dialog whose button and the back key close it.</summary>
    public DialogBase Dialog(string name)
    {
        var (parts, dialog) = PayoutDialogsBuilder.Hidden(canvas, name, name, "", "OK");
        parts.primary!.onClick.AddListener(() => dialog.Close());
        dialog.OnNavigateBack += () => dialog.Close();
        return dialog;
    }

    public DialogBase Error => corvana.GeneralError!.GetComponent<DialogBase>()!;

    public List<string> Showing() => EngineObject.FindObjectsOfType<DialogBase>(includeInactive: false)
        .Select(d => d.gameObject.name).OrderBy(n => n).ToList();

    public void Back()
    {
        kit.host.PressKey(KeyCode.Escape);
        kit.StepFrames(2);
    }

    public void Dispose()
    {
        Events.Dialogs.OnShown -= onShown;
        kit.Dispose();
    }
}
