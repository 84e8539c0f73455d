/*
 * Starts the services on loopback with a temporary data directory, then builds the offerwall
 * dialog in a headless host and feeds it a fixed list of 200 offers. Measure works in a set order:
 * timed rebuilds, a wait for the icons, then steady scrolling, so that loading pictures do not
 * disturb the scrolling figures. Run owns the services and the directory, and removes both even
 * when the measurement throws.
 */
using System.Diagnostics;
using Plumbrook.Platform;
using Plumbrook.Services;
using Velmora.Corvana;

namespace Plumbrook.Bench;

/// <summary>
/// The offerwall with 200 partner apps whose pictures come from the real vendor on loopback: the main-thread
/// time of the frame that rebuilds the list (and of the frame after, where the entries start), and, once every
/// picture is in, the time and allocations of frames that scroll the list.
/// </summary>
public sealed class OfferwallBench : IBench
{
    const int Apps = 200, ScrollFrames = 600;

    public string Name => "offerwall";

    public bool Run()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-bench-offerwall-" + Guid.NewGuid().ToString("N"));
        var tokens = ServiceTokens.LoadOrCreate(dataDir);
        var settings = new ServicesSettings
        {
            ClientToken = tokens.ClientToken, ServiceToken = tokens.ServiceToken, VendorApiKey = tokens.VendorApiKey,
            DataDir = dataDir,
        };
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start and is read back through BaseUrl.
        var services = ServicesHost.StartAsync(settings, "http://127.0.0.1:0", CancellationToken.None).GetAwaiter().GetResult();
        try { return Measure(ServicesHost.BaseUrl(services) + "/orvel/v1/media/"); }
        finally
        {
            // The services use this directory, so they are stopped before it is deleted.
            services.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    static bool Measure(string media)
    {
        using var host = new HeadlessHost(focused: false);
        host.SetScreenSize(1080, 1920);
        _ = new GameObject("EventSystem", typeof(EventSystem));
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>().referenceResolution = Theme.ReferenceResolution;
        var dialog = OfferwallScreenBuilder.Build(canvas.transform);
        var screen = dialog.GetComponent<OfferwallScreen>()!;
        var apps = Catalogue(media);
        // Replaces whatever offers the screen was about to show, so each rebuild lays out the same
        // 200 entries.
        screen.onBeforeDisplayApps = (_, offers) =>
        {
            offers.Clear();
            offers.AddRange(apps);
        };
        dialog.gameObject.SetActive(true);
        host.StepFrames(3);

        // A first rebuild lets the JIT compile the path; the measured ones follow.
        double rebuildMs = 0, startMs = 0;
        // Round 0 is thrown away; of the other three the slowest is kept, because the target is a
        // limit for each frame and not an average.
        for (int round = 0; round < 4; round++)
        {
            // The rebuild is queued for the next frame, so its cost falls inside the first timed
            // step, and the second step times the frame after it.
            screen.ExecuteNextFrame(screen.RecreateUi);
            double rebuild = Timed(host.Step), start = Timed(host.Step);
            if (round == 0) continue;
            rebuildMs = Math.Max(rebuildMs, rebuild);
            startMs = Math.Max(startMs, start);
        }
        var entries = screen.Content!.GetComponentsInChildren<PartnerAppWidget>();
        var loading = Stopwatch.StartNew();
        // The sleep gives the downloads real time to finish between frames. Running into the 60 s
        // limit does not throw: picturesIn then comes out false and the targets count as missed.
        while (entries.Any(e => e.loadingSpinner!.activeSelf) && loading.Elapsed.TotalSeconds < 60)
        {
            host.Step();
            Thread.Sleep(1);
        }
        bool picturesIn = entries.All(e => !e.loadingSpinner!.activeSelf);

        int frame = 0;
        var scroll = screen.ScrollRect!;
        var figures = SteadyState.Measure(() =>
        {
            // Moves down by 1/200 a frame and jumps back to the top after 200 frames: frame 0
            // gives 1, frame 50 gives 0.75, frame 199 gives 0.005, frame 200 gives 1 again.
            scroll.verticalNormalizedPosition = 1 - frame++ % 200 / 200f;
            host.Step();
        }, ScrollFrames, warmUpSeconds: 2);

        Console.WriteLine($"entries: {entries.Length}, every picture in after {loading.Elapsed.TotalSeconds:F1} s: {picturesIn}");
        Console.WriteLine($"rebuild frame (200 entries made and laid out): {rebuildMs:F2} ms; the frame after (entries start): {startMs:F2} ms");
        Console.WriteLine($"scrolling frame: {figures.WallMs:F3} ms, {figures.Bytes:F0} bytes per frame over {figures.Frames} frames");
        bool met = picturesIn && rebuildMs <= 16 && startMs <= 16 && figures.Bytes == 0;
        Console.WriteLine(met ? "targets met: ≤ 16 ms per frame to rebuild, 0 bytes per scrolling frame" : "TARGETS MISSED");
        return met;
    }

    static double Timed(Action step)
    {
        var clock = Stopwatch.StartNew();
        step();
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Two hundred offers over the vendor's eleven games, so each entry downloads a real icon.</summary>
    static List<IRewardedApp> Catalogue(string media)
    {
        string[] games =
        {
            "com.tinmoth.lanternhop", "com.quillfern.brickbloom", "com.saltmarrow.tidepool", "com.orbwright.gearsmith",
            "com.pebblecart.minecartdash", "com.hollowreed.skyorchard", "com.dunwick.snowpaw", "com.ambertoll.wordkiln",
            "com.fernquay.harborhaul", "com.mistvane.beetlederby", "com.glimmerly.starsort",
        };
        var levels = new List<RewardLevelRecord> { new(1, 60, 25), new(2, 300, 60) };
        // The index goes into the id and the name, so offers that share a game stay distinct:
        // offers 0 and 11 both use the first game's pictures, but their ids end in 0 and 11.
        return Enumerable.Range(0, Apps).Select(i =>
        {
            var game = games[i % games.Length];
            var record = new OrvelAppRecord(game + i, "Game " + i, "A partner game to play for a while and earn diamonds.",
                media + game + ".icon.png", media + game + ".landscape.png", "null", null, levels, levels[0], 60, 0);
            return (IRewardedApp)OrvelOfferApp.From(new OrvelPartnerApp(record));
        }).ToList();
    }
}
