/*
 * Checks the loading overlay of the kit: where start-up puts it, that the error dialogs take it
 * down, and that it swallows clicks while it is up. Each test builds a scene through
 * KitScene.AddKit, whose setup callback wires the objects under test into the kit component, and
 * KitHost then steps frames and sends taps.
 */
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

public class LoadingOverlayTests
{
    [Fact]
    public void InitPutsTheOverlayOnTopOfTheMainCanvasAndAddsAnEventSystem()
    {
        using var kit = new KitHost();
        GameObject? canvas = null;
        // Inside the callback `kit` is the component being set up and hides the outer KitHost of
        // the same name.
        var corvana = KitScene.AddKit(KitScene.Sandbox(), setup: kit =>
        {
            canvas = new GameObject("Main Canvas", typeof(Canvas));
            canvas.transform.SetParent(kit.transform);
            new GameObject("Screen").transform.SetParent(canvas.transform);
            kit.UiMainCanvas = canvas;
        });
        // Shows that the event system found after Init was added by it and did not come from the
        // scene.
        Assert.Null(EventSystem.current);
        Corvana.Init(PlayerBase.Create<DefaultPlayer>(), () => { }, () => { });

        var overlay = corvana.loadingOverlay!;
        Assert.True(overlay.activeInHierarchy);
        Assert.Same(canvas!.transform, overlay.transform.parent);
        // The last sibling draws on top: with Screen at index 0 and the overlay at 1, childCount -
        // 1 is 1.
        Assert.Equal(canvas.transform.childCount - 1, overlay.transform.GetSiblingIndex());
        Assert.Equal(8, overlay.GetComponentInChildren<LoadingSpinner>()!.dots.Length);
        Assert.Same(corvana.transform, EventSystem.current!.transform.parent);

        kit.StepUntil(() => Corvana.IsInitialized, "start-up");
        Assert.False(overlay.activeSelf);
        // A second Init has to reuse the overlay and the event system; a duplicate of either would
        // fail the checks below.
        Corvana.Init(Corvana.Player!, () => { }, () => { });
        Assert.Same(overlay, corvana.loadingOverlay);
        Assert.Single(EngineObject.FindObjectsOfType<EventSystem>());
        // The isLoaded filter leaves out spinners that belong to no loaded scene.
        Assert.Single(EngineObject.FindObjectsOfType<LoadingSpinner>(), s => s.gameObject.scene.isLoaded);
    }

    [Fact]
    public void ErrorDialogsShowAndTakeTheOverlayAway()
    {
        using var kit = new KitHost();
        GameObject? general = null, fatal = null;
        var corvana = KitScene.AddKit(KitScene.Sandbox(), setup: kit =>
        {
            general = new GameObject("General Error");
            general.SetActive(false);
            fatal = new GameObject("Fatal Error");
            fatal.SetActive(false);
            kit.GeneralError = general;
            kit.FatalError = fatal;
        });
        corvana.ShowLoadingOverlay();
        corvana.ShowGenericErrorDialog();
        Assert.True(general!.activeSelf);
        Assert.False(corvana.loadingOverlay!.activeSelf);
        // Shown again because the first dialog has hidden it; otherwise the last check would hold
        // without the fatal dialog doing anything.
        corvana.ShowLoadingOverlay();
        corvana.ShowFatalErrorDialog();
        Assert.True(fatal!.activeSelf);
        Assert.False(corvana.loadingOverlay.activeSelf);
    }

    [Fact]
    public void TheOverlayTakesTheClicksMeantForWhatLiesBelow()
    {
        using var kit = new KitHost();
        Button? below = null;
        var corvana = KitScene.AddKit(KitScene.Sandbox(), setup: kit =>
        {
            var canvas = new GameObject("Main Canvas", typeof(Canvas));
            canvas.GetComponent<Canvas>()!.referenceResolution = System.Numerics.Vector2.Zero;
            canvas.transform.SetParent(kit.transform);
            var button = new GameObject("Button");
            button.transform.SetParent(canvas.transform, false);
            button.AddComponent<RectTransform>().Stretch();
            button.AddComponent<Image>();
            below = button.AddComponent<Button>();
            kit.UiMainCanvas = canvas;
        });
        int clicks = 0;
        below!.onClick.AddListener(() => clicks++);
        var centre = new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f);
        corvana.ShowLoadingOverlay();
        // Init never runs in this test, so the event system that taps need is added by hand.
        new GameObject("Events", typeof(EventSystem));
        kit.Step();
        kit.host.Tap(centre);
        kit.StepFrames(3);
        Assert.Equal(0, clicks);

        // The same tap now counts, which proves that the zero above came from the overlay and not
        // from a tap that missed the button.
        corvana.HideLoadingOverlay();
        kit.Step();
        kit.host.Tap(centre);
        kit.StepFrames(3);
        Assert.Equal(1, clicks);
    }
}
