/*
 * Covers the usage-access step of onboarding, from the dialog through the phone's settings page
 * and back, and the callback object that carries Android's answer into the app. AtUsage brings a
 * new player to the dialog and ToSettings moves on to the page; each test then grants, refuses,
 * declines or revokes and checks the dialogs, the saved record and the analytics events. The app
 * learns the outcome only when focus returns, so the tests step frames until the expected dialog
 * shows. The callback tests need neither vendor nor scene.
 */
using Plumbrook.Tests.Offerwall;
using Velmora.Corvana;
using Velmora.Frontend;

namespace Plumbrook.Tests.Onboarding;

/// <summary>The usage-access dialog: granting on the phone's settings page, refusing there, declining, revoking.</summary>
public class UsagePermissionTests : IAsyncLifetime
{
    const string Usage = "Usage Permission Dialog";
    LocalVendor vendor = null!;

    public async Task InitializeAsync() => vendor = await LocalVendor.StartAsync();

    public async Task DisposeAsync() => await vendor.DisposeAsync();

    /// <summary>A new player who accepted the terms and now sees the usage dialog.</summary>
    static OnboardingScene AtUsage(LocalVendor vendor)
    {
        // The caller owns the returned scene and has to dispose it, since it holds static event
        // handlers and the host.
        var scene = new OnboardingScene(vendor);
        scene.Focus();
        scene.StepUntilShowing("Terms Of Service Dialog");
        scene.Tap("Accept Button");
        scene.StepUntilShowing(Usage);
        return scene;
    }

    static void ToSettings(OnboardingScene scene)
    {
        scene.Tap("Go to settings Button");
        // Waits for both the page and the loss of focus, because the dialog is expected to be gone
        // only once the app is in the background.
        scene.StepUntil(() => scene.device.current is UsageAccessScreen && !Application.isFocused, "the usage-access page");
        scene.kit.Step();
        Assert.Empty(scene.Showing());
    }

    [Fact]
    public void Granted_on_the_settings_page_the_app_comes_back_records_it_and_the_chain_goes_on()
    {
        using var scene = AtUsage(vendor);
        ToSettings(scene);
        scene.Tap(" Button");
        scene.StepUntilShowing("PB Welcome Dialog");
        // Waited for rather than asserted, so the test does not depend on the record being written
        // before the welcome dialog shows.
        scene.StepUntil(() => PlayerPrefs.GetInt("HasGrantedUsagePermission") == 1, "the record saved");
        Assert.True(Orvel.HasAcceptedUsagePermission());
        // The filter drops the events of other dialogs, so this compares the exact order and
        // number of the usage events.
        Assert.Equal(["usage_request_show", "usage_request_accept", "usage_permission_grant"],
            OnboardingScene.Reported().Where(n => n.StartsWith("usage_")));
    }

    [Fact]
    public void Back_from_the_settings_with_access_still_off_asks_again_instead_of_failing()
    {
        using var scene = AtUsage(vendor);
        ToSettings(scene);
        scene.kit.host.PressKey(KeyCode.Escape); // the phone's back button leaves the page
        scene.StepUntil(() => Application.isFocused, "the app back");
        scene.StepUntilShowing(Usage);
        // Thirty more frames prove that the dialog stays up and that no other one joins it.
        scene.kit.StepFrames(30);
        Assert.Equal([Usage], scene.Showing());
        Assert.Contains(scene.kit.Lines(), l => l.StartsWith("usage access is still off"));
        Assert.False(Corvana.Player!.HasGrantedUsagePermission);
    }

    public static TheoryData<string, bool> WaysOut() => new() { { "decline button", true }, { "back key", false } };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Declining_or_the_back_key_quits_and_only_declining_reports_it(string way, bool reportsDecline)
    {
        using var scene = AtUsage(vendor);
        int declined = 0;
        Action count = () => declined++;
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on counting after a failed test.
        UsagePermissionDialog.OnDeclined += count;
        try
        {
            if (reportsDecline) scene.Tap("Decline Button");
            else
            {
                scene.kit.host.PressKey(KeyCode.Escape);
                scene.kit.StepFrames(2);
            }
        }
        finally { UsagePermissionDialog.OnDeclined -= count; }
        // The way out is passed as the message, so a failure names the case that broke.
        Assert.True(scene.kit.host.quitRequested, way);
        Assert.Equal(reportsDecline ? 1 : 0, declined);
        Assert.Equal(reportsDecline, OnboardingScene.Reported().Contains("usage_request_decline"));
        Assert.False(Orvel.HasAcceptedUsagePermission());
    }

    [Fact]
    public void Access_switched_off_after_it_was_granted_is_reported_missing_and_asked_for_again()
    {
        using var scene = AtUsage(vendor);
        ToSettings(scene);
        scene.Tap(" Button");
        scene.StepUntilShowing("PB Welcome Dialog");
        scene.StepUntil(() => Corvana.Player!.HasGrantedUsagePermission, "the grant recorded");

        // Access is switched off while the app is in the background, as a player would do it; the
        // return of focus makes the app look again.
        scene.Focus(false);
        scene.kit.Step();
        DeviceSettings.usageAccess = false;
        scene.Focus();
        scene.StepUntilShowing(Usage);
        Assert.Contains("usage_permission_required", OnboardingScene.Reported());
    }

    [Fact]
    public void The_picture_switches_between_on_and_off_once_per_interval()
    {
        using var scene = AtUsage(vendor);
        var dialog = scene.Dialog<UsagePermissionDialog>();
        dialog.SwitchIntervalInS = 1;
        const float Frame = 0.1f;
        scene.kit.host.frameTime = Frame;
        var shown = new List<Sprite?> { dialog.Image!.sprite };
        var changedAt = new List<double>();
        // 35 frames of 0.1 s cover 3.5 s. With a change per second that gives four changes if the
        // first comes at 0.4 s (0.4, 1.4, 2.4, 3.4) and three if it comes at 0.8 s.
        for (int frame = 0; frame < 35; frame++)
        {
            scene.kit.Step();
            // Only a picture different from the last one recorded counts as a change, so
            // neighbours in the list always differ.
            if (dialog.Image!.sprite == shown[^1]) continue;
            shown.Add(dialog.Image.sprite);
            changedAt.Add(Time.timeAsDouble);
        }
        // The watch runs from app start, so where in the interval the dialog appeared depends on how long start-up
        // took; from then on the picture changes once per second, give or take a frame.
        Assert.InRange(changedAt.Count, 3, 4);
        // A change is seen only at a frame's end, so a gap may be up to one frame longer than the
        // interval: 0.999 to 1.101 s, with a millisecond for rounding.
        for (int i = 1; i < changedAt.Count; i++)
            Assert.InRange(changedAt[i] - changedAt[i - 1], 1 - 1e-3, 1 + Frame + 1e-3);
        Assert.All(shown, s => Assert.True(s == dialog.Granted || s == dialog.Ungranted));
        Assert.NotEqual(shown[0], shown[1]);
        Assert.Equal(shown[0], shown[2]);
    }
}

/// <summary>
/// Calls the bridge by method name, as the Android side does, from a thread of its own, and records
/// which callback ran and where.
/// </summary>
public class UsagePermissionCallbackTests
{
    [Fact]
    public void The_bridge_implements_the_android_interface_and_forwards_each_call_on_the_callers_thread()
    {
        var calls = new List<(string call, int thread)>();
        var bridge = new UsagePermissionCallback(() => calls.Add(("success", Environment.CurrentManagedThreadId)),
            message => calls.Add(("failure: " + message, Environment.CurrentManagedThreadId)));
        // The dollar sign is Java's separator for a nested type; the name has to match the Java
        // interface exactly for a proxy to be bound to it.
        Assert.Equal("io.velmora.tallyframe.UsagePermissionHandler$UsagePermissionCallback", bridge.javaInterface);

        int android = 0;
        var thread = new Thread(() =>
        {
            android = Environment.CurrentManagedThreadId;
            bridge.Invoke("onSuccess");
            bridge.Invoke("onFailure", "user denied access");
        });
        thread.Start();
        // The list has no lock; joining the thread first ensures that both entries are written
        // before they are read.
        thread.Join();
        Assert.Equal([("success", android), ("failure: user denied access", android)], calls);

        Assert.Throws<MissingMethodException>(() => bridge.Invoke("onCancel"));
        // A known name with an argument of the wrong type is refused like an unknown name, and
        // neither reaches a callback, so the count stays at two.
        Assert.Throws<MissingMethodException>(() => bridge.Invoke("onFailure", 3));
        Assert.Equal(2, calls.Count);
    }
}
