/*
 * Drives the simulated phone's own pages (usage access, store, face check) through the SDK, with
 * the host, device and vendor taken from the base class. A test opens a page by an SDK request or
 * a settings or market address, steps frames so that it appears, then taps buttons or presses
 * Escape as the back key. SDK answers land in a CallbackProbe under a name, and arrive on another
 * thread, so the helpers alternate frames with short sleeps until one is there. Consent is
 * compared in up to three places: the page, the SDK and the vendor.
 */
using Plumbrook.Tests.Offerwall;
using Plumbrook.Tests.Sdk;

namespace Plumbrook.Tests.Device;

/// <summary>The usage-access page and the face check's camera, driven by taps as a player would.</summary>
public class DevicePagesTests : PhoneOnLocalVendor
{
    /// <summary>
    /// Starts the request and steps two frames so its page can open. It returns without waiting for
    /// the SDK's answer; Answer does that once the test has acted on the page.
    /// </summary>
    CallbackProbe Await(Func<CallbackProbe, bool> started)
    {
        var probe = new CallbackProbe();
        Assert.True(started(probe));
        host.StepFrames(2);
        return probe;
    }

    /// <summary>
    /// Finds the button by its object name, not its visible text, so an empty caption looks for "
    /// Button". It throws when no page is open or no button matches. The two frames afterwards let
    /// the page react.
    /// </summary>
    void Tap(string caption)
    {
        var button = device.current!.GetComponentsInChildren<Button>()
            .First(b => b.gameObject.name == caption + " Button");
        host.Tap(button.rectTransform.screenRect.center);
        host.StepFrames(2);
    }

    /// <summary>Steps frames until the SDK's answer has arrived on its own thread.</summary>
    (string name, int thread, Exception? error) Answer(CallbackProbe probe)
    {
        // Up to 100 rounds of one frame and 20 ms, so about two seconds at least before Single is
        // asked without an answer.
        for (int i = 0; i < 100 && !probe.HasArrived; i++)
        {
            host.Step();
            Thread.Sleep(20);
        }
        return probe.Single();
    }

    [Fact]
    public void Switching_usage_access_on_brings_the_app_back_and_records_the_permission()
    {
        var probe = Await(p => { Orvel.RequestUsagePermission(true, p.Named("success"), p.Failure()); return true; });
        Assert.IsType<UsageAccessScreen>(device.current);
        Assert.False(Application.isFocused);

        Tap("");   // the switch is a button without a caption
        // No back press is needed here: once the switch is on, the page closes by itself within
        // this second.
        host.StepSeconds(1);
        Assert.Null(device.current);
        Assert.Equal("success", Answer(probe).name);
        Assert.True(Orvel.HasAcceptedUsagePermission());
        host.Step();
        Assert.True(Application.isFocused);
    }

    /// <summary>
    /// Stands in for the app's own back handling: it counts the frames in which a back press gets
    /// through to the app.
    /// </summary>
    sealed class BackKeyCounter : Behaviour
    {
        public int presses;

        protected internal override void Update()
        {
            if (Input.backPressed) presses++;
        }
    }

    [Fact]
    public void A_back_press_just_after_the_page_brought_the_app_back_stays_with_the_page()
    {
        var app = new GameObject("App").AddComponent<BackKeyCounter>();
        Await(p => { Orvel.RequestUsagePermission(true, p.Named("success"), p.Failure()); return true; });
        Tap("");
        // Long enough for the page to have closed, yet still inside the time in which the phone
        // keeps keys from the app, so the Escape below must not be counted.
        host.StepSeconds(0.8f);
        Assert.Null(device.current);
        Assert.True(Application.isFocused);

        host.PressKey(KeyCode.Escape);
        host.StepFrames(2);
        Assert.Equal(0, app.presses);

        // Lets the hold run out; the same key then reaches the app.
        host.StepSeconds(SimulatedDevice.KeysHeldBackSeconds);
        host.PressKey(KeyCode.Escape);
        host.StepFrames(2);
        Assert.Equal(1, app.presses);
    }

    [Fact]
    public void After_leaving_a_page_by_the_back_key_the_next_back_press_is_the_apps()
    {
        var app = new GameObject("App").AddComponent<BackKeyCounter>();
        Await(p => { Orvel.RequestUsagePermission(true, p.Named("success"), p.Failure()); return true; });
        host.PressKey(KeyCode.Escape);
        host.StepFrames(3);
        Assert.Null(device.current);
        Assert.Equal(0, app.presses);

        // Leaving by the back key starts no such hold, so three frames after the first press the
        // second one already counts.
        host.PressKey(KeyCode.Escape);
        host.StepFrames(2);
        Assert.Equal(1, app.presses);
    }

    [Fact]
    public void Leaving_usage_access_off_reports_that_it_was_not_granted()
    {
        var probe = Await(p => { Orvel.RequestUsagePermission(true, p.Named("success"), p.Failure()); return true; });
        host.PressKey(KeyCode.Escape);
        host.StepFrames(3);
        var answer = Answer(probe);
        Assert.Equal("failure", answer.name);
        Assert.Contains("not granted", answer.error!.Message);
        Assert.False(Orvel.HasAcceptedUsagePermission());
    }

    /// <summary>
    /// Reads the state from the label shown on the page. Single makes it throw if neither or both
    /// of the texts are there.
    /// </summary>
    string SwitchState() => device.current!.GetComponentsInChildren<Text>()
        .Select(t => t.text).Single(t => t is "Permitted" or "Not permitted");

    /// <summary>
    /// Starts the SDK for the same player, so what the vendor and the phone remember meets again.
    /// The answer is expected by the time Init returns, as no frame is stepped before Single.
    /// </summary>
    void InitAgain()
    {
        var init = new CallbackProbe();
        Orvel.Init(vendor.tokens.VendorApiKey, new OrvelOptions { userId = PlayerId }, "n", "c",
            init.Named("success"), init.Failure());
        Assert.Equal("success", init.Single().name);
    }

    [Fact]
    public async Task Usage_access_turned_off_in_the_settings_is_off_for_the_sdk_the_vendor_and_the_page()
    {
        var grant = Await(p => { Orvel.RequestUsagePermission(true, p.Named("success"), p.Failure()); return true; });
        Tap("");
        host.StepSeconds(1);
        Assert.Equal("success", Answer(grant).name);
        Assert.True((await vendor.ConsentAsync(PlayerId)).usage);

        Application.OpenURL("settings://usage-access");
        host.StepFrames(2);
        Assert.IsType<UsageAccessScreen>(device.current);
        Assert.Equal("Permitted", SwitchState());
        Tap("");
        Assert.Equal("Not permitted", SwitchState());
        Assert.False(Orvel.HasAcceptedUsagePermission());
        Assert.False(Velmora.Corvana.Corvana.HasAppUsagePermission);
        // The page and the SDK change at once, but the vendor is told in the background, so its
        // record is polled.
        await WaitFor(async () => !(await vendor.ConsentAsync(PlayerId)).usage);

        host.PressKey(KeyCode.Escape);
        host.StepFrames(3);
        Assert.Null(device.current);
        // A new start must not bring the earlier grant back, neither in the SDK nor on the page.
        InitAgain();
        Assert.False(Orvel.HasAcceptedUsagePermission());
        Application.OpenURL("settings://usage-access");
        host.StepFrames(2);
        Assert.Equal("Not permitted", SwitchState());
    }

    [Fact]
    public async Task A_switch_changed_while_the_sdk_was_down_reaches_the_vendor_at_the_next_start()
    {
        // After the reset the server address and device are set again but Init is not called, so
        // the switch below changes only the phone and the vendor still answers false.
        Orvel.Reset();
        Orvel.serverUrl = vendor.orvelUrl;
        Orvel.device = device;
        Application.OpenURL("settings://usage-access");
        host.StepFrames(2);
        Tap("");
        Assert.False((await vendor.ConsentAsync(PlayerId)).usage);

        InitAgain();

        Assert.True(Orvel.HasAcceptedUsagePermission());
        Assert.True((await vendor.ConsentAsync(PlayerId)).usage);
    }

    [Fact]
    public void Asking_for_usage_access_that_is_already_on_succeeds_when_the_player_goes_back()
    {
        Application.OpenURL("settings://usage-access");
        host.StepFrames(2);
        Tap("");
        host.PressKey(KeyCode.Escape);
        host.StepFrames(3);

        // The page opens even though access is on. Going back then reports success, where the same
        // key with the switch off reports failure.
        var probe = Await(p => { Orvel.RequestUsagePermission(true, p.Named("success"), p.Failure()); return true; });
        Assert.Equal("Permitted", SwitchState());
        host.PressKey(KeyCode.Escape);
        host.StepFrames(3);
        Assert.Equal("success", Answer(probe).name);
    }

    string[] Texts() => device.current!.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();

    /// <summary>
    /// Lists visible captions, with an empty string for a button that has no text, so such a button
    /// still shows up in a comparison.
    /// </summary>
    string[] Buttons() => device.current!.GetComponentsInChildren<Button>()
        .Select(b => b.GetComponentInChildren<Text>()?.text ?? "").ToArray();

    [Theory]
    [InlineData("com.nobody.nothing", "Game not found", "The store has no game with this name.")]
    [InlineData("com.tinmoth.lanternhop", "Lantern Hop", "")]
    public async Task A_store_address_looks_the_game_up_and_offers_an_install_only_for_a_game_the_store_has(
        string package, string title, string status)
    {
        Application.OpenURL("market://details?id=" + package);
        host.StepFrames(2);
        // The page opens with a placeholder while the store is asked; checking earlier would read
        // that text instead of the result.
        await WaitFor(() => Task.FromResult(!Texts().Contains("Looking for this game…")));

        Assert.Contains(title, Texts());
        Assert.Contains(status, Texts());
        // The empty status marks the game the store has: Lantern Hop must offer Install, the
        // unknown package must not.
        Assert.Equal(status.Length == 0, Buttons().Contains("Install"));
    }

    [Fact]
    public void Our_own_store_page_shows_installed_as_a_state_not_a_button()
    {
        Application.OpenURL("market://details?id=" + Application.identifier);
        host.StepFrames(2);

        Assert.Contains("✓ Installed", Texts());
        Assert.Equal(["◀"], Buttons());
    }

    /// <summary>
    /// Steps a frame between tries so the phone keeps running while the vendor is asked, and fails
    /// the test after 100 tries.
    /// </summary>
    async Task WaitFor(Func<Task<bool>> condition)
    {
        for (int i = 0; i < 100; i++)
        {
            if (await condition()) return;
            host.Step();
            await Task.Delay(20);
        }
        Assert.Fail("the condition never held");
    }

    /// <summary>
    /// Gives each outcome its own name, so a test can compare one string to learn which callback
    /// came.
    /// </summary>
    FaceVerificationListener Listener(CallbackProbe p) => new()
    {
        onSuccess = p.Named("success"), onCancelled = p.Named("cancelled"),
        onLivenessCheckFailed = p.Named("liveness failed"), onMaxAttempts = p.Named("max attempts"),
        onAlreadyVerified = p.Named("already verified"), onTermsNotAccepted = p.Named("terms not accepted"),
        onPendingReview = p.Named("pending"), onNotInitialized = p.Named("not initialised"), onError = p.Failure("error"),
    };

    /// <summary>
    /// The check may answer without opening the camera page, so the wait ends on either. The action
    /// runs only if the page opened; tests that expect an immediate answer pass an empty one.
    /// </summary>
    string FaceCheck(Action act)
    {
        var probe = new CallbackProbe();
        Orvel.FaceVerification(Listener(probe));
        for (int i = 0; i < 100 && device.current is not FaceCheckScreen && !probe.HasArrived; i++)
        {
            host.Step();
            Thread.Sleep(20);
        }
        if (device.current is FaceCheckScreen) act();
        return Answer(probe).name;
    }

    /// <summary>
    /// Steps until the screen has the wanted colour, then blinks; green passes the check, any other
    /// moment fails it.
    /// </summary>
    void BlinkWhile(bool green)
    {
        var screen = (FaceCheckScreen)device.current!;
        while (screen.isGreen != green) host.Step();
        Tap("Blink");
    }

    [Fact]
    public void The_face_check_needs_the_terms_then_follows_how_the_player_blinks()
    {
        // The order matters, as all the checks share one player: terms first, then a cancel and a
        // single failure that do not block the success, after which no further check is made.
        Assert.Equal("terms not accepted", FaceCheck(() => { }));
        var tos = new CallbackProbe();
        Orvel.SetTosAccepted(tos.Named("success"), tos.Failure());
        Assert.Equal("success", tos.Single().name);

        Assert.Equal("cancelled", FaceCheck(() => Tap("Cancel")));
        Assert.Equal("liveness failed", FaceCheck(() => BlinkWhile(green: false)));
        Assert.Equal("success", FaceCheck(() => BlinkWhile(green: true)));
        Assert.Equal("already verified", FaceCheck(() => { }));
    }

    [Fact]
    public void Three_failed_liveness_checks_lock_the_face_check()
    {
        var tos = new CallbackProbe();
        Orvel.SetTosAccepted(tos.Named("success"), tos.Failure());
        tos.Single();
        Assert.Equal("liveness failed", FaceCheck(() => BlinkWhile(green: false)));
        Assert.Equal("liveness failed", FaceCheck(() => BlinkWhile(green: false)));
        // The third failure is itself reported as max attempts, not as another failed liveness
        // check, and the next request gets the same answer with no blink.
        Assert.Equal("max attempts", FaceCheck(() => BlinkWhile(green: false)));
        Assert.Equal("max attempts", FaceCheck(() => { }));
    }
}
