/*
 * Runs the app in a process of its own on a display, opens a market address and checks a few
 * pixels of the screenshot that the run saves. The screenshot goes into a fresh temporary
 * directory that is also the app's data directory, and Dispose deletes it after the test.
 */
using Plumbrook.Tests.Support;
using Raylib_cs;

namespace Plumbrook.Tests.Device;

public class StorePageWindowTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run that fails early may never create the directory, and Delete throws on a missing
        // one.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [WindowFact]
    public void A_store_address_shows_the_partner_apps_page_with_its_icon_and_install_button()
    {
        Assert.True(Display.Name != null, "no display: Xvfb could not be started");
        var shot = Path.Combine(dataDir, "store.png");
        var run = AppProcess.Run(["--frames", "480", "--open", "market://details?id=com.tinmoth.lanternhop",
            "--screenshot", shot, "--data-dir", dataDir], Display.Name);
        Assert.True(run.ExitCode == 0, run.Errors);

        // The points sampled below are fixed pixels of a run without --window or --scale, so a
        // change of default size or page layout moves them.
        var image = Raylib.LoadImage(shot);
        try
        {
            static (int, int, int) Rgb(Raylib_cs.Color c) => (c.R, c.G, c.B);
            // The install button spans the page in the accent blue; the icon is the vendor's picture, its title band in the game's ink.
            AssertNear((26, 115, 232), Rgb(Raylib.GetImageColor(image, 470, 342)), "install button");
            AssertNear((26, 115, 232), Rgb(Raylib.GetImageColor(image, 30, 342)), "install button's left end");
            AssertNear((42, 26, 16), Rgb(Raylib.GetImageColor(image, 84, 193)), "partner icon");
            AssertNear((247, 247, 250), Rgb(Raylib.GetImageColor(image, 10, 800)), "page background");
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Adds up the differences of the three channels and wants less than 30, so 10 off in each is
    /// already too much.
    /// </summary>
    static void AssertNear((int r, int g, int b) expected, (int r, int g, int b) actual, string what) =>
        Assert.True(Math.Abs(expected.r - actual.r) + Math.Abs(expected.g - actual.g) + Math.Abs(expected.b - actual.b) < 30,
            $"{what}: expected about {expected}, found {actual}");
}
