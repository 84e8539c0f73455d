/*
 * Runs the offerwall screen against a scripted vendor and checks its list, its retries, its
 * reports and the way it closes. A test scripts the vendor's answers through Start, which builds
 * the stage and the screen, then shows the dialog and steps frames until the answers have arrived.
 * What the screen announces through the static offerwall events is collected as text in one log,
 * while requests, log lines and error dialogs are read from the stage. The clock moves only as a
 * test steps it, but answers arrive in their own time, so checks that depend on an answer wait for
 * it first.
 */
using Velmora.Corvana;

namespace Plumbrook.Tests.Offerwall;

/// <summary>
/// xUnit makes a new instance for each test case, so the log and the stage start empty every time;
/// only static state such as the events and the vendor session can carry over.
/// </summary>
public sealed class OfferwallScreenTests : IDisposable
{
    /// <summary>
    /// Stays null in a test that never calls Start, which is why Dispose checks it.
    /// </summary>
    OfferwallStage? stage;
    DialogBase dialog = null!;
    OfferwallScreen screen = null!;
    /// <summary>
    /// Event lines in the order raised, such as "loaded 2" or "viewed com.offer0 0". Tests filter
    /// them by their first word, so changing the wording of a line changes what the filters find.
    /// </summary>
    readonly List<string> hub = new();
    /// <summary>
    /// The handlers are kept in fields because unsubscribing needs the same delegate that was
    /// added; a lambda written again in Dispose would not match it.
    /// </summary>
    readonly Action onOpen;
    readonly Action<List<IRewardedApp>, double> onLoaded;
    readonly Action<IRewardedApp, int> onViewed, onClicked;

    public OfferwallScreenTests()
    {
        // The session is static, so one left open by an earlier test would make the checks of
        // SessionActive depend on the order of the tests.
        OrvelSdkHelper.EndSession();
        onOpen = () => hub.Add("open");
        onLoaded = (apps, _) => hub.Add($"loaded {apps.Count}");
        onViewed = (app, position) => hub.Add($"viewed {app.packageName} {position}");
        onClicked = (app, position) => hub.Add($"clicked {app.packageName} {position}");
    }

    public void Dispose()
    {
        // The events outlive this instance: a handler left on them would go on logging into a
        // finished test's list.
        Events.Offerwall.OnOpen -= onOpen;
        Events.Offerwall.OnLoaded -= onLoaded;
        Events.Offerwall.OnAppViewed -= onViewed;
        Events.Offerwall.OnAppClicked -= onClicked;
        stage?.Dispose();
    }

    /// <summary>
    /// The script is handed over before the screen exists, so the first request already meets it.
    /// The setup runs after the build but before anything is shown, which lets it set options and
    /// callbacks in time for the first list.
    /// </summary>
    void Start(Action<ScriptedVendor> script, Action<OfferwallScreen>? setup = null)
    {
        stage = new OfferwallStage(script);
        // After the kit woke: its default logging replaces the slots' lists then.
        Events.Offerwall.OnOpen += onOpen;
        Events.Offerwall.OnLoaded += onLoaded;
        Events.Offerwall.OnAppViewed += onViewed;
        Events.Offerwall.OnAppClicked += onClicked;
        dialog = OfferwallScreenBuilder.Build(stage!.canvas);
        screen = dialog.GetComponent<OfferwallScreen>()!;
        setup?.Invoke(screen);
    }

    /// <summary>Shows the screen and runs until the list has been rebuilt from both answers.</summary>
    void OpenUntilBuilt()
    {
        // Counted before showing, so that a second opening waits for its own load: with one
        // "loaded" line already logged, the wait ends at the second.
        int loads = hub.Count(h => h.StartsWith("loaded"));
        dialog.Show();
        stage!.StepUntil(() => hub.Count(h => h.StartsWith("loaded")) > loads, "both lists");
        stage!.kit.StepFrames(3);
    }

    /// <summary>The entries made now, in list order.</summary>
    List<PartnerAppWidget> Entries() =>
        screen.List!.Shown().Select(e => e.entry.GetComponent<PartnerAppWidget>()!).ToList();

    /// <summary>
    /// Names count up from zero, so Offers(v, 3) gives com.offer0 to com.offer2, and an offer's
    /// number equals the position the tests expect for it.
    /// </summary>
    static string[] Offers(ScriptedVendor v, int count, int from = 0) =>
        Enumerable.Range(from, count).Select(i => v.App("com.offer" + i, levels: (60, 10))).ToArray();

    static string[] Installed(ScriptedVendor v, int count) =>
        Enumerable.Range(0, count).Select(i => v.App("com.installed" + i, installed: true, levels: (60, 10))).ToArray();

    /// <summary>
    /// With two installed apps and three offers, the first offer is third in the whole list but
    /// first of its kind, hence (2,0). With installed apps hidden both counts start together, hence
    /// (0,0).
    /// </summary>
    [Theory]
    [InlineData(true, "(0,0) (1,1)", "(2,0) (3,1) (4,2)", "com.installed0 com.installed1 com.offer0 com.offer1 com.offer2")]
    [InlineData(false, "", "(0,0) (1,1) (2,2)", "com.offer0 com.offer1 com.offer2")]
    public void Installed_apps_come_first_and_offers_are_numbered_after_them(bool showInstalled, string installedCalls,
        string offerCalls, string order)
    {
        var created = new List<string>();
        Start(v =>
        {
            v.Script(installed: true, ScriptedVendor.Reply.Apps(Installed(v, 2)));
            v.Script(installed: false, ScriptedVendor.Reply.Apps(Offers(v, 3)));
        }, s =>
        {
            s.showInstalledApps = showInstalled;
            s.onInstalledWidgetCreated = (all, own, _) => created.Add($"installed ({all},{own})");
            s.onOfferWidgetCreated = (all, own, _) => created.Add($"offer ({all},{own})");
        });
        OpenUntilBuilt();

        // Cuts off "installed " with its ten characters, and the next line "offer " with its six,
        // leaving just the pair of numbers.
        Assert.Equal(installedCalls, string.Join(" ", created.Where(c => c.StartsWith("installed")).Select(c => c[10..])));
        Assert.Equal(offerCalls, string.Join(" ", created.Where(c => c.StartsWith("offer")).Select(c => c[6..])));
        var entries = Entries();
        Assert.Equal(order, string.Join(" ", entries.Select(e => e.app!.packageName)));
        // An entry's position counts offers alone: the first offer is 0 even below two installed
        // apps, and installed entries stay at 0.
        Assert.Equal(new[] { 0, 1, 2 }, entries.Where(e => !e.app!.installed).Select(e => e.position));
        Assert.All(entries.Where(e => e.app!.installed), e => Assert.Equal(0, e.position));
        Assert.Equal(1f, screen.ScrollRect!.verticalNormalizedPosition);
    }

    [Fact]
    public void Zero_offers_still_load_and_show_the_installed_apps_without_the_campaigns_shown_event()
    {
        // Only the installed list is scripted; the unscripted offers come back as an empty list,
        // which still counts as loaded.
        Start(v => v.Script(installed: true, ScriptedVendor.Reply.Apps(Installed(v, 1))));
        OpenUntilBuilt();

        Assert.Contains("loaded 0", hub);
        Assert.Equal(new[] { "com.installed0" }, Entries().Select(e => e.app!.packageName));
        // Lets outstanding requests reach the vendor first; otherwise the absence checked below
        // could just mean that an event was still on its way.
        stage!.Settle();
        var events = stage!.vendor.Requests().Where(r => r.StartsWith("POST /orvel/v1/events")).ToList();
        Assert.Contains(events, e => e.Contains("\"eventId\":13"));
        Assert.DoesNotContain(events, e => e.Contains("\"eventId\":10"));
    }

    [Fact]
    public void Failed_offers_are_asked_again_each_second_with_one_error_dialog_and_then_listed()
    {
        // The replies are used up in order, one per request: two failures, then two offers.
        Start(v => v.Script(installed: false, ScriptedVendor.Reply.Failure(), ScriptedVendor.Reply.Failure(),
            ScriptedVendor.Reply.Apps(Offers(v, 2))));
        dialog.Show();
        // The steps add up to 1.1, 1.6 and 2.2 seconds: one request has gone out by the first two
        // marks, and the second failure follows the third.
        stage!.StepSeconds(1.1f);
        stage!.Await(() => stage!.errorsShown == 1, "the first failure");
        Assert.Equal(1, stage!.vendor.ListRequests(installed: false));

        // No second request before the next second has passed, whatever the answers did meanwhile.
        stage!.StepSeconds(0.5f);
        Assert.Equal(1, stage!.vendor.ListRequests(installed: false));
        stage!.StepSeconds(0.6f);
        stage!.Await(() => stage!.kit.Lines().Count(l => l.StartsWith("failed to fetch orvel campaigns: ")) == 2, "the second failure");
        stage!.StepUntil(() => Entries().Count == 2, "the list after the third answer");

        Assert.Equal(3, stage!.vendor.ListRequests(installed: false));
        // Shown once for the run of failures, it goes by itself once the offers have come.
        Assert.Equal(1, stage!.errorsShown);
        Assert.False(stage!.errorShowing);
        // The retries concern the offers alone; the installed list, which did not fail, is not
        // fetched again with them.
        Assert.Equal(1, stage!.vendor.ListRequests(installed: true));
    }

    [Fact]
    public void A_failed_installed_list_keeps_the_last_one_and_is_asked_again_only_at_the_next_opening()
    {
        Start(v =>
        {
            // The first opening gets the app and the second gets the failure, so an installed
            // entry seen after the second can only come from the list kept earlier.
            v.Script(installed: true, ScriptedVendor.Reply.Apps(Installed(v, 1)), ScriptedVendor.Reply.Failure());
            v.Script(installed: false, ScriptedVendor.Reply.Apps(Offers(v, 1)));
        });
        OpenUntilBuilt();
        screen.Close();
        OpenUntilBuilt();

        Assert.Contains(stage!.kit.Lines(), l => l.StartsWith("failed to fetch installed orvel apps: "));
        Assert.Equal("com.installed0 com.offer0", string.Join(" ", Entries().Select(e => e.app!.packageName)));
        // Three seconds would be time enough for several retries if this list were asked again
        // each second as failed offers are.
        stage!.StepSeconds(3);
        Assert.Equal(2, stage!.vendor.ListRequests(installed: true));
        Assert.Equal(0, stage!.errorsShown);

        // Regaining focus asks for the list too. The frame between lets the screen run once while
        // unfocused, and the 1.2 seconds cover its once-a-second check; two openings made two
        // requests, so this is the third.
        stage!.kit.host.SetFocus(false);
        stage!.kit.Step();
        stage!.kit.host.SetFocus(true);
        stage!.StepSeconds(1.2f);
        stage!.Await(() => stage!.vendor.ListRequests(installed: true) == 3, "the installed list after coming back");
    }

    [Fact]
    public void Missing_templates_are_named_in_the_error_log_and_leave_the_list_without_what_they_would_show()
    {
        Start(v =>
        {
            v.Script(installed: true, ScriptedVendor.Reply.Apps(Installed(v, 1)));
            v.Script(installed: false, ScriptedVendor.Reply.Apps(Offers(v, 2)));
        });
        var offerTemplate = screen.PartnerAppPrototype;
        // A null offer template stops the build before any entry, so the installed app is missing
        // as well. A template without the widget is noticed only when the offers are reached.
        screen.PartnerAppPrototype = null;
        OpenUntilBuilt();
        Assert.Contains(stage!.kit.Lines(), l => l.EndsWith(".PartnerAppPrototype is null!"));
        Assert.Empty(Entries());

        screen.PartnerAppPrototype = new GameObject("Bare Entry", typeof(RectTransform));
        screen.PartnerAppPrototype.SetActive(false);
        // Rebuilds at once from the answers already held, so the log and the entries can be
        // checked without stepping a frame.
        screen.RecreateUi();
        Assert.Contains(stage!.kit.Lines(),
            l => l.EndsWith(".PartnerAppPrototype does not contain a PartnerAppWidget component at root level!"));
        // The installed entries come before the offers and still show.
        Assert.Equal(new[] { "com.installed0" }, Entries().Select(e => e.app!.packageName));
        // Shows that the builder had set a template, so the null reported above was the one put
        // there by this test.
        Assert.NotNull(offerTemplate);
    }

    [Fact]
    public void Each_rebuild_shows_fresh_entries_of_the_template_it_is_given_that_report_their_views_again()
    {
        Start(v => v.Script(installed: false, ScriptedVendor.Reply.Apps(Offers(v, 3))));
        OpenUntilBuilt();
        stage!.kit.StepFrames(5);
        var first = Entries();
        Assert.All(first, e => Assert.True(e.IsViewEventTriggered));

        screen.RecreateUi();
        stage!.kit.StepFrames(3);
        var second = Entries();
        Assert.Equal(3, second.Count);
        Assert.All(second, e => Assert.DoesNotContain(e, first));
        Assert.All(first, e => Assert.True(e.destroyed));
        // Three offers seen in each of two builds make six: the view is remembered by the entry,
        // not by the app.
        Assert.Equal(6, hub.Count(h => h.StartsWith("viewed")));

        // A new template takes effect at once, even over entries already copied from the old one.
        screen.PartnerAppPrototype = screen.InstalledAppPrototype;
        screen.RecreateUi();
        // No frame has run since the rebuild, so entries on their way to destruction are filtered
        // out. The name tells which template was copied.
        Assert.Equal(Enumerable.Repeat("Installed Entry(Clone)", 3),
            Entries().Where(e => !e.gameObject.destroying).Select(e => e.name));
    }

    [Fact]
    public void An_entry_reports_its_view_once_it_is_scrolled_into_sight_and_only_once()
    {
        Start(v => v.Script(installed: false, ScriptedVendor.Reply.Apps(Offers(v, 5))));
        OpenUntilBuilt();
        stage!.kit.StepFrames(2);
        // The screen shows the first entries; the last two lie below the visible part of the list.
        Assert.Equal(new[] { "viewed com.offer0 0", "viewed com.offer1 1", "viewed com.offer2 2" },
            hub.Where(h => h.StartsWith("viewed")));

        // Zero is the bottom of the list and one the top. Going down, up and down again brings
        // entries back into sight, which must add no second report.
        screen.ScrollRect!.verticalNormalizedPosition = 0;
        stage!.kit.StepFrames(3);
        screen.ScrollRect.verticalNormalizedPosition = 1;
        stage!.kit.StepFrames(3);
        screen.ScrollRect.verticalNormalizedPosition = 0;
        stage!.kit.StepFrames(3);

        // Reads the position from the last character alone, which works while positions have a
        // single digit.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, hub.Where(h => h.StartsWith("viewed")).Select(h => int.Parse(h[^1..])));
        Assert.All(Entries(), e => Assert.True(e.IsViewEventTriggered));
    }

    [Fact]
    public void Tapping_an_offer_reports_the_click_and_an_installed_app_opens_without_any_report()
    {
        var opened = new List<string>();
        Start(v =>
        {
            v.Script(installed: true, ScriptedVendor.Reply.Apps(Installed(v, 1)));
            v.Script(installed: false, ScriptedVendor.Reply.Apps(Offers(v, 1)));
        });
        // Records the package instead of launching anything, and answers true as a successful
        // launch would.
        AndroidRuntime.launchApp = package => { opened.Add(package); return true; };
        OpenUntilBuilt();
        var (installed, offer) = (Entries()[0], Entries()[1]);
        // The entry's spinner also waits for its pictures; let them arrive first.
        stage!.Await(() => offer.iconImage!.sprite != null && !offer.loadingSpinner!.activeSelf, "the offer's pictures");

        stage!.kit.host.Tap(installed.Title!.rectTransform.screenRect.center);
        stage!.kit.StepFrames(2);
        Assert.Equal(new[] { "com.installed0" }, opened);
        Assert.DoesNotContain(hub, h => h.StartsWith("clicked"));
        // By keys: from the card just pressed, Tab stops on its Play pill, and Enter plays as the card does.
        stage!.kit.host.PressKey(KeyCode.Tab);
        stage!.kit.StepFrames(2);
        Assert.Equal("Play Button", EventSystem.current!.keyboardFocus?.name);
        stage!.kit.host.PressKey(KeyCode.Return);
        stage!.kit.StepFrames(2);
        Assert.Equal(new[] { "com.installed0", "com.installed0" }, opened);

        stage!.kit.host.Tap(offer.Title!.rectTransform.screenRect.center);
        stage!.kit.StepFrames(2);
        stage!.Await(() => stage!.vendor.Count("POST /orvel/v1/apps/com.offer0/click") == 1, "the click report");
        stage!.Await(() => !offer.loadingSpinner!.activeSelf, "the spinner to go");
        Assert.Equal(new[] { "clicked com.offer0 0" }, hub.Where(h => h.StartsWith("clicked")));
        Assert.Equal(0, stage!.vendor.Count("POST /orvel/v1/apps/com.installed0/"));

        // From here the vendor refuses clicks. The spinner must go after a refusal too, or the
        // entry would look busy for good.
        stage!.vendor.clickStatus = 500;
        stage!.kit.host.Tap(offer.Title.rectTransform.screenRect.center);
        stage!.kit.StepFrames(2);
        stage!.Await(() => stage!.vendor.Count("POST /orvel/v1/apps/com.offer0/click") == 2, "the second click report");
        stage!.Await(() => stage!.errorsShown == 1, "the error dialog after a refused click");
        Assert.False(offer.loadingSpinner!.activeSelf);
    }

    [Fact]
    public void The_back_key_and_the_back_button_close_the_screen_and_end_the_session()
    {
        Start(_ => { });
        dialog.Show();
        stage!.kit.Step();
        // Opening pauses the game and starts a session; closing must undo both, whichever way the
        // player leaves.
        Assert.True(Corvana.Player!.GamePlayPaused);
        Assert.True(OrvelSdkHelper.SessionActive);

        stage!.kit.host.PressKey(KeyCode.Escape);
        stage!.kit.StepFrames(2);
        Assert.False(dialog.gameObject.activeSelf);
        Assert.False(Corvana.Player.GamePlayPaused);
        Assert.False(OrvelSdkHelper.SessionActive);

        dialog.Show();
        stage!.kit.Step();
        // Found by object names, so renaming any of these three in the builder breaks this lookup.
        var back = dialog.transform.Find("Header")!.Find("Back")!.Find("Back Button")!;
        stage!.kit.host.Tap(((RectTransform)back).screenRect.center);
        stage!.kit.StepFrames(2);
        Assert.False(dialog.gameObject.activeSelf);
    }

    [Fact]
    public void The_kit_finds_the_offerwall_among_its_children_asleep()
    {
        // Uses a host of its own without the stage, because the screen has to be under the kit
        // while the kit is being set up.
        using var host = new Core.KitHost();
        var kit = Core.KitScene.AddKit(Core.KitScene.Sandbox(walletKey: ""), setup: k =>
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform));
            canvas.transform.SetParent(k.transform);
            OfferwallScreenBuilder.Build(canvas.transform);
        });
        Assert.NotNull(kit.Offerwall);
        // The dialog is inactive when the kit looks for it, so a search that skipped inactive
        // children would leave Offerwall null.
        Assert.False(kit.Offerwall!.gameObject.activeSelf);
        Assert.NotNull(kit.Offerwall.GetComponent<OfferwallScreen>());
        Assert.Same(kit.Offerwall.GetComponent<OfferwallScreen>(), kit.Offerwall.GetComponent<HRO_Offerwall>()!.offerwall);
    }
}
