/*
 * Exercises the start-up version check and the in-app update service against a simulated store.
 * The constructor clears their process-wide state, builds a kit whose canvas holds the update
 * dialog between two onboarding dialogs, and keeps the module and its store service. A test then
 * sets a minimum version, a store offer or a store failure, triggers the check through RunStep or
 * by giving the app focus, and steps frames until the effect shows. The minimum and the store's
 * answers are static, so they have to be set before the trigger.
 */
using Plumbrook.Tests.Core;
using Velmora.Corvana;
using Velmora.Frontend;

namespace Plumbrook.Tests.Onboarding;

/// <summary>The forced-update step and the store's in-app update service, with the store's answers set by each test.</summary>
public class ForceUpdateTests : IDisposable
{
    readonly KitHost kit = new();
    readonly List<string> storePages = new();
    ForceUpdateModule module = null!;
    AppUpdateService store = null!;

    public ForceUpdateTests()
    {
        // Both keep static state that outlives a test, so they are cleared before the kit is
        // built; an offer left by an earlier test would otherwise count here.
        ForceUpdateModule.ForgetProcessState();
        AppUpdateStore.Reset();
        kit.host.SetScreenSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        KitScene.AddKit(KitScene.Sandbox(walletKey: ""), setup: k =>
        {
            var canvas = new GameObject("Main Canvas");
            canvas.transform.SetParent(k.transform, false);
            canvas.AddComponent<Canvas>();
            OnboardingBuilder.Terms(canvas.transform);
            module = ServiceDialogBuilder.ForceUpdate(canvas.transform);
            // Built after the module so that the module is not already the last child; the
            // sibling-index check on the blocking dialog proves something only because of this.
            OnboardingBuilder.Character(canvas.transform);
        });
        store = module.GetComponent<AppUpdateService>()!;
        Corvana.Init(PlayerBase.Create<DefaultPlayer>(), () => { }, () => { });
        // Opening a market: address lands in this list instead of leaving the test, so a test can
        // read which pages were asked for.
        Application.RegisterUrlScheme("market", storePages.Add);
    }

    public void Dispose()
    {
        ForceUpdateModule.ForgetProcessState();
        AppUpdateStore.Reset();
        kit.Dispose();
    }

    /// <summary>
    /// Replaces the whole options object, so every other option goes back to its default.
    /// </summary>
    static void RequireVersion(long code) => AppOptions.current = new AppOptions { minVersion = code };

    bool DialogShows => module.ForceUpdateDialog!.gameObject.activeInHierarchy;

    /// <summary>Runs the check as the kit's start-up step does, and says how it ended.</summary>
    string RunStep()
    {
        // Either callback overwrites this value, so the wait below ends on success and on failure
        // alike; a step that calls neither runs into the time-out.
        string outcome = "running";
        var step = new Initializer(ForceUpdateModule.CheckAndHandleAppUpdate);
        step.RunAsync(HostBehaviour.Create(), () => outcome = "success", () => outcome = "failure");
        Assert.Null(step.result); // the check itself waits for the main thread's queue
        kit.StepUntil(() => outcome != "running", "the step to end");
        return outcome;
    }

    [Fact]
    public void Without_a_minimum_the_step_succeeds_in_a_later_frame_and_nothing_shows()
    {
        Assert.Equal(-1, ForceUpdateModule.MinimumRequiredVersion);
        Assert.Equal("success", RunStep());
        Assert.False(DialogShows);
        Assert.False(ForceUpdateModule.UpdateAvailable);
    }

    [Fact]
    public void A_minimum_above_the_installed_version_blocks_with_the_dialog_on_top_but_starts_no_store_flow_unasked()
    {
        // One above the installed version is the smallest minimum that blocks.
        RequireVersion(Application.versionCode + 1);
        Assert.Equal("failure", RunStep());
        Assert.True(DialogShows);
        Assert.True(ForceUpdateModule.UpdateAvailable);
        var canvas = module.transform.parent!;
        // The last sibling is drawn over the others, so the dialog must have moved itself behind
        // none of them.
        Assert.Equal(canvas.childCount - 1, module.transform.GetSiblingIndex());
        Assert.NotEqual(AppUpdateStatus.Downloading, store.status);
        Assert.Equal(0, store.totalBytesToDownload);
    }

    [Fact]
    public void A_newer_version_in_the_store_of_an_outdated_install_starts_its_download_until_it_is_done()
    {
        RequireVersion(Application.versionCode + 1);
        AppUpdateStore.Offer(Application.versionCode + 3);
        // At half the download per second the whole takes about two seconds, so the one-second
        // step below lands in the middle, with some bytes loaded but not all.
        AppUpdateStore.bytesPerSecond = AppUpdateStore.downloadBytes / 2;
        // RunStep is not used here: gaining focus is what sets the store check going.
        kit.host.SetFocus(true);
        kit.StepUntil(() => store.status == AppUpdateStatus.Downloading, "the store's flow");
        // The version reported is the store's offer (+3), not the required minimum (+1).
        Assert.Equal(Application.versionCode + 3, ForceUpdateModule.AvailableVersion);
        Assert.True(DialogShows);
        Assert.True(ForceUpdateModule.UpdateAvailable);

        kit.host.StepSeconds(1);
        Assert.InRange(store.bytesDownloaded, 1, store.totalBytesToDownload - 1);
        kit.StepUntil(() => store.status == AppUpdateStatus.Downloaded, "the download");
        Assert.Equal(store.totalBytesToDownload, store.bytesDownloaded);
        Assert.False(ForceUpdateModule.UpdateAvailable);
    }

    [Fact]
    public void A_newer_version_for_an_install_that_meets_the_minimum_changes_nothing_visible()
    {
        AppUpdateStore.Offer(Application.versionCode + 1);
        kit.host.SetFocus(true);
        kit.StepUntil(() => ForceUpdateModule.AvailableVersion != null, "the store's report");
        // A few frames more give a wrongly opened dialog or a wrongly started flow time to appear.
        kit.StepFrames(5);
        Assert.False(DialogShows);
        Assert.Equal(AppUpdateStatus.Available, store.status);
    }

    [Fact]
    public void Store_errors_change_nothing_and_a_flow_without_a_listed_update_is_refused()
    {
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        store.UpdateError += errors.Enqueue;
        AppUpdateStore.failure = "the store is not reachable";
        kit.host.SetFocus(true);
        kit.StepUntil(() => !errors.IsEmpty, "the store's error");
        Assert.Equal(AppUpdateStatus.Failed, store.status);
        Assert.Null(ForceUpdateModule.AvailableVersion);
        Assert.False(DialogShows);

        AppUpdateStore.failure = null;
        // The store answers again but nothing was offered, so the flow ends in a second error,
        // which joins the first in the queue.
        store.StartUpdateFlow();
        kit.StepUntil(() => errors.Count == 2, "the refusal");
        Assert.Contains("lists no update", errors.Last());
        Assert.Equal(0, store.bytesDownloaded);
    }

    [Fact]
    public void The_dialog_leads_only_to_the_store_page_or_out_and_the_update_button_works_again_after_a_visit()
    {
        RequireVersion(Application.versionCode + 1);
        RunStep();
        kit.host.StepSeconds(Theme.DialogTapGuardSeconds);
        var dialog = module.ForceUpdateDialog!;
        dialog.PrimaryButton!.onClick.Invoke();
        // Comparing the whole list also proves that the page was opened only once.
        Assert.Equal(["market://details?id=" + Application.identifier], storePages);
        Assert.False(dialog.PrimaryButton.interactable);

        // Leaving and returning each get a frame of their own, so that the app notices both
        // changes; the return is what enables the button again.
        kit.host.SetFocus(false);
        kit.Step();
        kit.host.SetFocus(true);
        kit.Step();
        Assert.True(dialog.PrimaryButton.interactable);

        kit.host.PressKey(KeyCode.Escape);
        kit.StepFrames(2);
        Assert.True(kit.host.quitRequested);
    }

    /// <summary>
    /// Without the option the minimum stays null, which is different from a minimum of zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--min-version", "20001" }, 20001L)]
    [InlineData(new string[0], null)]
    public void The_development_option_raises_the_minimum(string[] args, long? minimum) =>
        Assert.Equal(minimum, AppOptions.Parse(args).minVersion);

    [Fact]
    public void A_minimum_that_is_not_a_whole_number_is_refused_by_name() =>
        Assert.Contains("--min-version", Assert.Throws<FormatException>(() => AppOptions.Parse(["--min-version", "soon"])).Message);
}
