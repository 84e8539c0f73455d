using Plumbrook.Platform;
using Velmora.Corvana;
using Velmora.Frontend;

namespace Plumbrook.Tests.Core;

/// <summary>The kit started, on a canvas with a full screen; themed dialogs and the kit's error dialog are made on request.</summary>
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

    /// <summary>
    /// The kit's error dialog, given to the kit only by the tests that show it: a late answer to an earlier test's
    /// request could show it in any other.
    /// </summary>
    public DialogBase Error
    {
        get
        {
            corvana.GeneralError ??= ServiceDialogBuilder.GenericError(canvas).gameObject;
            return corvana.GeneralError.GetComponent<DialogBase>()!;
        }
    }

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
