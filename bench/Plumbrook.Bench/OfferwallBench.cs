using System.Diagnostics;
using Plumbrook.Platform;
using Plumbrook.Services;
using Velmora.Corvana;

namespace Plumbrook.Bench;

/// <summary>
/// The offerwall with 200, 1,000 and 10,000 partner apps whose pictures come from the real vendor on loopback:
/// the main-thread time of the frame that rebuilds the list (and of the frame after, where the entries start),
/// and, once every picture is in, the time and allocations of frames that scroll through the middle of the list
/// and back at a brisk swipe's pace, so entries keep leaving the view and coming back for other games.
/// </summary>
public sealed class OfferwallBench : IBench
{
    // The screen copies the next rebuild's entries ahead, a few per frame: a second of frames is time enough.
    const int Rebuilds = 9, ScrollFrames = 600, PreparingFrames = 60;
    static readonly int[] Sizes = { 200, 1000, 10000 };

    // Canvas units the list moves per frame (about 3,000 a second at 60 frames), over this many entries and back.
    const float ScrollStep = 50;
    const int ScrollStretch = 40;

    public string Name => "offerwall";

    public bool Run()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-bench-offerwall-" + Guid.NewGuid().ToString("N"));
        var tokens = ServiceTokens.LoadOrCreate(dataDir, Console.WriteLine);
        var settings = new ServicesSettings
        {
            ClientToken = tokens.ClientToken, ServiceToken = tokens.ServiceToken, VendorApiKey = tokens.VendorApiKey,
            DataDir = dataDir,
        };
        var services = ServicesHost.StartAsync(settings, "http://127.0.0.1:0", CancellationToken.None).GetAwaiter().GetResult();
        try
        {
            bool met = true;
            foreach (int apps in Sizes)
            {
                Console.WriteLine($"-- {apps} partner apps (load average {LoadAverage()})");
                met &= Measure(ServicesHost.BaseUrl(services) + "/orvel/v1/media/", apps);
            }
            Console.WriteLine(met ? "targets met" : "TARGETS MISSED");
            return met;
        }
        finally
        {
            services.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    static bool Measure(string media, int count)
    {
        using var host = new HeadlessHost(focused: false);
        host.SetScreenSize(1080, 1920);
        _ = new GameObject("EventSystem", typeof(EventSystem));
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>().referenceResolution = Theme.ReferenceResolution;
        var dialog = OfferwallScreenBuilder.Build(canvas.transform);
        var screen = dialog.GetComponent<OfferwallScreen>()!;
        var apps = Catalogue(media, count);
        screen.onBeforeDisplayApps = (_, offers) =>
        {
            offers.Clear();
            offers.AddRange(apps);
        };
        dialog.gameObject.SetActive(true);
        host.StepFrames(3);

        // Rebuilds for a few seconds first, so the measured ones run the optimised code a player's device settles on.
        // Each rebuild starts once the pictures of the one before are in, as a player who opens the list again finds it.
        var warmUp = Stopwatch.StartNew();
        while (warmUp.Elapsed.TotalSeconds < SteadyState.WarmUpSeconds)
        {
            Rebuild(host, screen);
            AwaitPictures(host, screen, out _);
        }
        var collections = Collections();
        pausedFrames = 0;
        longestPauseMs = 0;
        var rebuilds = new List<double>();
        var starts = new List<double>();
        bool picturesIn = true;
        double slowestPictures = 0, worstBetween = 0;
        for (int round = 0; round < Rebuilds; round++)
        {
            var (rebuild, start) = Rebuild(host, screen);
            rebuilds.Add(rebuild);
            starts.Add(start);
            var loading = Stopwatch.StartNew();
            picturesIn &= AwaitPictures(host, screen, out double worstFrame);
            slowestPictures = Math.Max(slowestPictures, loading.Elapsed.TotalSeconds);
            worstBetween = Math.Max(worstBetween, worstFrame);
        }
        // A rebuild right after another finds hardly any entries copied ahead, like the first opening of a run.
        var unprepared = new List<double>();
        for (int round = 0; round < Rebuilds; round++)
        {
            Rebuild(host, screen);
            unprepared.Add(Rebuild(host, screen).rebuild);
            picturesIn &= AwaitPictures(host, screen, out _);
        }
        var entries = screen.Content!.GetComponentsInChildren<PartnerAppWidget>();
        collections = Collections().Zip(collections, (after, before) => after - before).ToArray();

        var scrolling = Scrolling(host, screen);
        var figures = SteadyState.Measure(scrolling, ScrollFrames, warmUpSeconds: 2);
        int made = screen.List!.GetComponentsInChildren<PartnerAppWidget>(includeInactive: true).Length;

        Console.WriteLine($"entries made at the top of the list: {entries.Length} of {count}, {made} after scrolling; " +
                          $"every picture in within {slowestPictures:F1} s of each rebuild: {picturesIn}");
        Console.WriteLine($"rebuild frame: median {Median(rebuilds):F2} ms, worst {rebuilds.Max():F2} ms " +
                          $"over {Rebuilds} rebuilds; the frame after (entries start): median {Median(starts):F2} ms, worst {starts.Max():F2} ms");
        Console.WriteLine($"rebuild frame right after another (few entries copied ahead; a run's first opening has none): " +
                          $"median {Median(unprepared):F2} ms, worst {unprepared.Max():F2} ms");
        Console.WriteLine($"collections over those frames: {collections[0]} of generation 0, {collections[1]} of 1, {collections[2]} of 2; " +
                          $"they paused {pausedFrames} frames, the longest {longestPauseMs:F1} ms");
        Console.WriteLine($"worst frame between rebuilds (pictures arriving, entries copied ahead): {worstBetween:F2} ms");
        Console.WriteLine($"scrolling frame ({ScrollStep} units a frame over {ScrollStretch} entries and back): " +
                          $"{figures.WallMs:F3} ms, {figures.Bytes:F0} bytes per frame over {figures.Frames} frames");
        double rebuildTarget = count <= 1000 ? 4 : 16;
        bool met = picturesIn && Median(rebuilds) <= rebuildTarget && rebuilds.Max() <= 16 && starts.Max() <= 16 &&
                   worstBetween <= 16 && figures.WallMs <= 1 && figures.Bytes == 0;
        Console.WriteLine((met ? "targets met" : "TARGETS MISSED") +
                          $": rebuild median ≤ {rebuildTarget} ms, every frame ≤ 16 ms, scrolling ≤ 1 ms and 0 bytes a frame");
        return met;
    }

    /// <summary>
    /// One frame of scrolling: from the middle of the list down over <see cref="ScrollStretch"/> entries, then up
    /// again, and so on (a short list is scrolled over what it has).
    /// </summary>
    static Action Scrolling(HeadlessHost host, OfferwallScreen screen)
    {
        var content = screen.ScrollRect!.content!;
        var view = screen.ScrollRect.viewport!;
        float scale = content.parentFrame.scale.Y;
        float range = (content.screenRect.height - view.screenRect.height) / scale;
        float stretch = MathF.Min(range / 2, ScrollStretch * (PartnerAppEntries.OfferHeight + Theme.Gap));
        float start = -range / 2 + stretch / 2, y = start, step = ScrollStep;
        return () =>
        {
            y -= step;
            if (y < start - stretch || y > start) step = -step;
            content.anchoredPosition = new System.Numerics.Vector2(content.anchoredPosition.X, y);
            host.Step();
        };
    }

    /// <summary>The main thread's time of the frame that rebuilds the list, and of the frame after it.</summary>
    static (double rebuild, double start) Rebuild(HeadlessHost host, OfferwallScreen screen)
    {
        screen.ExecuteNextFrame(screen.RecreateUi);
        return (Timed(host.Step), Timed(host.Step));
    }

    /// <summary>
    /// Runs frames until no entry waits for a picture any more (at most a minute) and the entries for the next
    /// rebuild are ready; false if a picture is still missing. <paramref name="worstFrame"/> is the slowest of
    /// those frames, where pictures arrive and entries are copied ahead.
    /// </summary>
    static bool AwaitPictures(HeadlessHost host, OfferwallScreen screen, out double worstFrame)
    {
        var entries = screen.Content!.GetComponentsInChildren<PartnerAppWidget>();
        var clock = Stopwatch.StartNew();
        worstFrame = 0;
        for (int frame = 0; (frame < PreparingFrames || entries.Any(e => e.loadingSpinner!.activeSelf)) &&
                            clock.Elapsed.TotalSeconds < 60; frame++)
        {
            worstFrame = Math.Max(worstFrame, Timed(host.Step));
            Thread.Sleep(1);
        }
        return entries.All(e => !e.loadingSpinner!.activeSelf);
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>Collections so far by the generation they collected.</summary>
    static int[] Collections() =>
        new[] { GC.CollectionCount(0) - GC.CollectionCount(1), GC.CollectionCount(1) - GC.CollectionCount(2), GC.CollectionCount(2) };

    // Frames a collection stopped the main thread in, and the longest such pause, once the warm-up is over.
    static int pausedFrames;
    static double longestPauseMs;

    static double Timed(Action step)
    {
        var pausedBefore = GC.GetTotalPauseDuration();
        var clock = Stopwatch.StartNew();
        step();
        double ms = clock.Elapsed.TotalMilliseconds;
        var paused = GC.GetTotalPauseDuration() - pausedBefore;
        if (paused > TimeSpan.Zero)
        {
            pausedFrames++;
            longestPauseMs = Math.Max(longestPauseMs, paused.TotalMilliseconds);
        }
        return ms;
    }

    /// <summary>Offers over the vendor's eleven games, so each entry downloads a real icon.</summary>
    static List<IRewardedApp> Catalogue(string media, int count)
    {
        string[] games =
        {
            "com.tinmoth.lanternhop", "com.quillfern.brickbloom", "com.saltmarrow.tidepool", "com.orbwright.gearsmith",
            "com.pebblecart.minecartdash", "com.hollowreed.skyorchard", "com.dunwick.snowpaw", "com.ambertoll.wordkiln",
            "com.fernquay.harborhaul", "com.mistvane.beetlederby", "com.glimmerly.starsort",
        };
        var levels = new List<RewardLevelRecord> { new(1, 60, 25), new(2, 300, 60) };
        return Enumerable.Range(0, count).Select(i =>
        {
            var game = games[i % games.Length];
            var record = new OrvelAppRecord(game + i, "Game " + i, "A partner game to play for a while and earn diamonds.",
                media + game + ".icon.png", media + game + ".landscape.png", "null", null, levels, levels[0], 60, 0);
            return (IRewardedApp)OrvelOfferApp.From(new OrvelPartnerApp(record));
        }).ToList();
    }
}
