/*
 * Checks how a dialog disables and restores its buttons: a pressed primary button stays off until
 * the dialog is shown again, and a button that was unusable when the dialog woke is left that way.
 * DialogWithButtons builds a kit, a canvas and a hidden dialog. One test then taps through the
 * host with frames stepped in between, while the other invokes the click directly and needs no
 * frames.
 */
using System.Numerics;
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

public class DialogButtonTests
{
    /// <summary>A full-screen dialog on a canvas with a full-screen primary button and a small secondary one.</summary>
    static (DialogBase dialog, Button primary, Button secondary) DialogWithButtons(bool secondaryUsable)
    {
        KitScene.AddKit(KitScene.Sandbox());
        Corvana.Init(PlayerBase.Create<DefaultPlayer>(), () => { }, () => { });
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>().referenceResolution = Vector2.Zero;

        var go = new GameObject("Dialog");
        // The object stays inactive while it is assembled, so the dialog wakes at its first Show,
        // when both buttons are assigned and the secondary one already has its final interactable
        // state.
        go.SetActive(false);
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<RectTransform>().Stretch();
        var primary = ButtonUnder(go, "OK");
        var secondary = ButtonUnder(go, "Later");
        var corner = secondary.rectTransform;
        // ButtonUnder stretches each button over the whole parent. Shrinking this one to a 40 by
        // 40 corner leaves the screen centre to the primary button, which is where the test taps.
        corner.anchorMin = corner.anchorMax = Vector2.Zero;
        corner.sizeDelta = new Vector2(40, 40);
        secondary.interactable = secondaryUsable;
        var dialog = go.AddComponent<DialogBase>();
        dialog.PrimaryButton = primary;
        dialog.SecondaryButton = secondary;
        return (dialog, primary, secondary);
    }

    static Button ButtonUnder(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    [Fact]
    public void APressedButtonWorksOncePerShowing()
    {
        using var kit = new KitHost();
        var (dialog, primary, _) = DialogWithButtons(secondaryUsable: true);
        int presses = 0;
        primary.onClick.AddListener(() => presses++);
        kit.StepUntil(() => Corvana.IsInitialized, "start-up, whose overlay takes every click");
        dialog.Show();
        kit.StepFrames(2);

        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        kit.host.Tap(centre);
        kit.StepFrames(3);
        // The second tap hits a button that the first one disabled, so presses stays at 1.
        kit.host.Tap(centre);
        kit.StepFrames(3);
        Assert.Equal(1, presses);
        Assert.False(primary.interactable);

        dialog.Close();
        dialog.Show();
        // Show restores the button at once, before a frame has run.
        Assert.True(primary.interactable);
        kit.StepFrames(2);
        kit.host.Tap(centre);
        kit.StepFrames(3);
        Assert.Equal(2, presses);
    }

    [Fact]
    public void AButtonUnusableAtWakeStaysUnusableAndAReShowingRestoresTheOthers()
    {
        using var kit = new KitHost();
        var (dialog, primary, secondary) = DialogWithButtons(secondaryUsable: false);
        dialog.Show();
        Assert.False(secondary.interactable);
        primary.onClick.Invoke();
        Assert.False(primary.interactable);

        // A close listener that shows the dialog again gives it a fresh showing with its buttons back.
        int shown = 0;
        // Counting starts after the first Show, and other dialogs are filtered out, so the
        // expected 1 is the showing made from inside Close.
        Action<DialogBase> onShown = d => { if (d == dialog) shown++; };
        Events.Dialogs.OnShown += onShown;
        Action again = dialog.Show;
        // Show now runs in the middle of Close. Close must not hide the dialog afterwards, which
        // is why it is expected to be active below.
        dialog.OnClose += again;
        try { dialog.Close(); }
        finally { Events.Dialogs.OnShown -= onShown; }
        dialog.OnClose -= again;
        Assert.Equal(1, shown);
        Assert.True(dialog.gameObject.activeSelf);
        Assert.True(primary.interactable);
        Assert.False(secondary.interactable);
    }
}
