/*
 * Builds the kit's service dialogs on a bare canvas and works them by invoking their buttons or
 * pressing the back key. Handlers on the rating and error events write to one list, so a test can
 * compare exactly what was reported and in which order. These events are static, so Dispose has to
 * take the handlers off again.
 */
using Plumbrook.Tests.Core;
using Velmora.Corvana;
using Velmora.Frontend;

namespace Plumbrook.Tests.Onboarding;

/// <summary>The error dialogs and the rating prompt: what each button and the back key do.</summary>
public class ServiceDialogTests : IDisposable
{
    readonly KitHost kit = new();
    readonly List<string> storePages = new(), heard = new();
    /// <summary>
    /// Kept in fields because removing a handler needs the same delegate that was added; an equal
    /// lambda written again in Dispose would remove nothing.
    /// </summary>
    readonly Action onAccepted, onDeclined, toMain;
    Corvana corvana = null!;
    DialogBase rating = null!;
    PlayerBase player = null!;

    public ServiceDialogTests()
    {
        kit.host.SetScreenSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        corvana = KitScene.AddKit(KitScene.Sandbox(walletKey: ""), setup: k =>
        {
            var canvas = new GameObject("Main Canvas");
            canvas.transform.SetParent(k.transform, false);
            canvas.AddComponent<Canvas>();
            rating = KitDialogs.Build(k, canvas.transform);
        });
        player = PlayerBase.Create<DefaultPlayer>();
        Corvana.Init(player, () => { }, () => { });
        kit.StepFrames(2);
        // Notes the saved rating flag at the moment the address opens. The entry says 1 only if
        // the choice was stored before the store page was called.
        Application.RegisterUrlScheme("market", url =>
            storePages.Add($"{url} (rated: {PlayerPrefs.GetInt("HasRatedApp")})"));
        onAccepted = () => heard.Add("accepted");
        onDeclined = () => heard.Add("declined");
        toMain = () => heard.Add("to main screen");
        Events.Rating.OnAccepted += onAccepted;
        Events.Rating.OnDeclined += onDeclined;
        GenericErrorDialog.ToMainScreen += toMain;
    }

    public void Dispose()
    {
        Events.Rating.OnAccepted -= onAccepted;
        Events.Rating.OnDeclined -= onDeclined;
        GenericErrorDialog.ToMainScreen -= toMain;
        kit.Dispose();
    }

    /// <summary>
    /// Escape plays the phone's back key, and the two frames let the dialog handle the press.
    /// </summary>
    void Back()
    {
        kit.host.PressKey(KeyCode.Escape);
        kit.StepFrames(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fatal_dialog_quits_by_its_button_and_by_the_back_key(bool byBackKey)
    {
        // The overlay is put up first so that the check below shows the fatal dialog taking it
        // down.
        corvana.ShowLoadingOverlay();
        corvana.ShowFatalErrorDialog();
        Assert.True(corvana.FatalError!.activeInHierarchy);
        Assert.False(corvana.loadingOverlay!.activeSelf);
        kit.Step();
        if (byBackKey) Back();
        else corvana.FatalError.GetComponent<DialogBase>()!.PrimaryButton!.onClick.Invoke();
        Assert.True(kit.host.quitRequested);
        // The fatal dialog leaves the app and must not also lead to the main screen.
        Assert.Empty(heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_generic_dialog_closes_by_its_button_or_the_back_key_and_leads_back_to_the_main_screen(bool byBackKey)
    {
        corvana.ShowGenericErrorDialog();
        kit.Step();
        if (byBackKey) Back();
        else corvana.GeneralError!.GetComponent<DialogBase>()!.PrimaryButton!.onClick.Invoke();
        Assert.False(corvana.GeneralError!.activeInHierarchy);
        Assert.Equal(["to main screen"], heard);
        Assert.False(kit.host.quitRequested);

        // Takes off the test's own handler to try closing without it. Dispose removes it once
        // more, which does nothing for a handler that is no longer there.
        GenericErrorDialog.ToMainScreen -= toMain;
        corvana.ShowGenericErrorDialog();
        corvana.GeneralError.GetComponent<GenericErrorDialog>()!.Close(); // no listener of its own left: still fine
        Assert.False(corvana.GeneralError.activeInHierarchy);
    }

    [Fact]
    public void Agreeing_to_rate_saves_the_choice_before_the_store_page_of_the_app_opens()
    {
        var seenOnClose = new List<bool>();
        // Reads the player's flag while the dialog is closing. The single true expected below
        // means one close, with the choice already recorded by then.
        rating.OnClose += () => seenOnClose.Add(player.HasRatedApp);
        rating.Show();
        kit.Step();
        rating.PrimaryButton!.onClick.Invoke();
        Assert.False(rating.gameObject.activeSelf);
        Assert.Equal(["accepted"], heard);
        Assert.Equal([true], seenOnClose);
        Assert.Equal([$"market://details?id={Application.identifier} (rated: 1)"], storePages);
    }

    /// <summary>
    /// "Not now" reports a decline while the back key reports neither answer, which the null stands
    /// for.
    /// </summary>
    [Theory]
    [InlineData("Not now", "declined")]
    [InlineData("back key", null)]
    public void Declining_or_going_back_closes_the_prompt_without_rating(string way, string? reported)
    {
        rating.Show();
        kit.Step();
        if (way == "back key") Back();
        else rating.SecondaryButton!.onClick.Invoke();
        Assert.False(rating.gameObject.activeSelf);
        Assert.Equal(reported == null ? [] : [reported], heard);
        Assert.False(player.HasRatedApp);
        Assert.Empty(storePages);
        // The event is in the analytics file on both ways out, though no rating was given.
        Assert.Contains("user_rating_provide", OnboardingScene.Reported());
    }
}
