/*
 * Drives the update demo screen on a headless host against a store whose state is static. The
 * constructor loads the screen through the scene registry and steps once, so the first test
 * follows a download already set going by the screen itself. The second test injects a store
 * failure, builds another screen and asks that one by hand. Both tests poll the label texts
 * through StepUntil, and Dispose resets the store before the host goes.
 */
using Velmora.Frontend;

namespace Plumbrook.Tests.Onboarding;

/// <summary>The in-app update demo: the download of the store's next version shown as it runs, and the store's errors.</summary>
public class UpdateDemoTests : IDisposable
{
    readonly HeadlessHost host = new() { frameTime = 0.1f };
    readonly UpdateDemoScreen demo;

    public UpdateDemoTests()
    {
        host.SetScreenSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        ScreenBrowser.RegisterAll();
        SceneManager.LoadScene(ScreenBrowser.Resolve("update-demo"));
        host.Step();
        demo = EngineObject.FindObjectsOfType<UpdateDemoScreen>(includeInactive: false).Single();
    }

    public void Dispose()
    {
        AppUpdateStore.Reset();
        host.Dispose();
    }

    /// <summary>
    /// Steps frames until the condition holds, with a limit of ten seconds of real time, not game
    /// time. The short sleep gives work on other threads a chance between frames.
    /// </summary>
    void StepUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("timed out waiting for " + what);
            host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void The_next_version_downloads_with_its_byte_counts_until_the_status_says_downloaded()
    {
        // 24 x 1024 x 1024 bytes, written with the group separators that the label shows.
        const string total = "25,165,824";
        StepUntil(() => demo.status!.text == "Status: Downloading update", "the download to start");
        Assert.Equal($"In the store: version {Application.versionCode + 1}", demo.storeVersion!.text);
        host.StepSeconds(2);
        var halfway = demo.downloaded!.text;
        Assert.Matches($@"^Downloaded: [\d,]+ / {total} bytes$", halfway);
        Assert.NotEqual($"Downloaded: {total} / {total} bytes", halfway);
        // Two seconds are about 20 frames of 0.1 s. The wide range proves a partial download
        // without pinning its exact speed.
        Assert.InRange(demo.progress!.fillAmount, 0.2f, 0.8f);

        StepUntil(() => demo.status!.text == "Status: Update downloaded", "the download to end");
        Assert.Equal($"Downloaded: {total} / {total} bytes", demo.downloaded.text);
        Assert.Equal(1, demo.progress.fillAmount);
    }

    [Fact]
    public void A_store_that_cannot_answer_shows_its_error_and_the_failed_status()
    {
        AppUpdateStore.failure = "the store is not reachable";
        // The screen from the constructor was loaded before the failure was set, so a fresh one is
        // built and checked explicitly.
        var failing = UpdateDemoBuilder.Build(ScreenBrowser.Stage("Failing Store"));
        failing.CheckForUpdate();
        StepUntil(() => failing.error!.text.Length > 0, "the error");
        Assert.Equal("the store is not reachable", failing.error!.text);
        Assert.Equal("Status: Update failed", failing.status!.text);
    }
}
