using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

// Start-up and shut-down of the app against its floor, a bare Raylib-cs window (bench/Plumbrook.Startup.Floor), run
// interleaved on one display so both see the same machine:
//   dotnet run -c Release --project bench/Plumbrook.Startup.Bench [-- --runs N] [--published] [--against REPOSITORY | --history]
// By default both are development builds, the app as the README's run command starts it (embedded services). With
// --published both are `dotnet publish -c Release`, and the app's production settings point at services the
// benchmark publishes and starts beside it. Every counted run of the app is a returning player's: a first start,
// not counted, is played by the scripted player through the onboarding into the room. Times run from the exec to
// the line each program prints; once it has settled, SIGTERM, timed to its exit. --against also runs the app of
// another checkout in turn (as "before"); --history runs two returning players of this build in turn, one with 10
// wallet entries and one with 1,000,000, and compares their rooms.

int runs = 9;
bool published = false, history = false;
string? against = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) runs = n;
    else if (args[i] == "--published") published = true;
    else if (args[i] == "--history") history = true;
    else if (args[i] == "--against" && i + 1 < args.Length && Directory.Exists(args[i + 1])) against = Path.GetFullPath(args[++i]);
    else
    {
        Console.Error.WriteLine("usage: Plumbrook.Startup.Bench [--runs N] [--published] [--against REPOSITORY] [--history]");
        return 2;
    }
}
if (history && against != null)
{
    Console.Error.WriteLine("Plumbrook.Startup.Bench: --history compares two players of one build; leave out --against");
    return 2;
}

const string FirstFrame = "startup: first frame", Kit = "startup: kit initialised", Room = "startup: room shown",
    FirstDialog = "startup: first onboarding dialog";
double roomGoal = published ? 1.3 : 1.5;
const double FirstFrameGoal = 1.2, ExitGoalMs = 50, HistoryGoal = 1.05;
const int FewEntries = 10, ManyEntries = 1_000_000;

string root = FindRoot();
string work = Directory.CreateTempSubdirectory("plumbrook-startup-").FullName;
using var display = StartupDisplay.Open();
Process? services = null;
try
{
    string floor = Build(root, "bench/Plumbrook.Startup.Floor", "Plumbrook.Startup.Floor", published, Path.Combine(work, "floor"));
    // Each app measured: this repository's (or, with --against, that one's first, as "before"), each with a player of its own.
    var apps = new List<(string name, string exe, string data)>();
    if (against != null) apps.Add(("before", Build(against, "src/Plumbrook", "Plumbrook", published, Path.Combine(work, "app-before")), Path.Combine(work, "data-before")));
    string here = Build(root, "src/Plumbrook", "Plumbrook", published, Path.Combine(work, "app"));
    if (history)
    {
        apps.Add(($"{FewEntries:N0} entries", here, Path.Combine(work, "data-few")));
        apps.Add(($"{ManyEntries:N0} entries", here, Path.Combine(work, "data-many")));
    }
    else apps.Add((against != null ? "after" : "app", here, Path.Combine(work, "data")));
    var environment = new Dictionary<string, string>();
    if (published)
    {
        string servicesExe = Build(root, "src/Plumbrook.Services", "Plumbrook.Services", true, Path.Combine(work, "services"));
        (services, environment) = StartServices(servicesExe, Path.Combine(work, "services-data"));
        foreach (var app in apps) PointOfferwallAt(environment["PLUMBROOK_PRODUCTION_WALLET_BASE_URL"], Path.GetDirectoryName(app.exe)!);
    }

    // Unmeasured: fills the disk cache; the scripted player takes a fresh install into the room, and one more start
    // of that returning player compiles what the next ones read from the start-up profile.
    Launch.Measure(floor, [], display.Name, [FirstFrame]);
    foreach (var (name, exe, data) in apps)
    {
        Launch.Measure(exe, ["--autoplay", Path.Combine(work, "autoplay-" + apps.FindIndex(a => a.data == data)), "--data-dir", data], display.Name, [Room], environment);
        if (history) WalletHistory.Fill(published ? Path.Combine(work, "services-data") : data, data, name.StartsWith($"{ManyEntries:N0}") ? ManyEntries : FewEntries);
        Launch.Measure(exe, ["--data-dir", data], display.Name, [FirstFrame, Kit, Room], environment, forbidden: FirstDialog);
    }

    var floorRuns = new List<Launch.Result>();
    var appRuns = apps.ConvertAll(_ => new List<Launch.Result>());
    Console.WriteLine($"{(published ? "published Release" : "development")} builds, {runs} interleaved runs, display {display.Name}");
    Console.WriteLine("run   load   floor first frame   floor exit   app              first frame   kit initialised   room shown   app exit");
    for (int run = 1; run <= runs; run++)
    {
        // Turns in a rotating order keep a warming machine from favouring one side.
        int sides = apps.Count + 1;
        string load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
        var results = new Launch.Result?[sides];
        for (int turn = 0; turn < sides; turn++)
        {
            int side = (turn + run) % sides;
            results[side] = side == 0
                ? Launch.Measure(floor, [], display.Name, [FirstFrame])
                : Launch.Measure(apps[side - 1].exe, ["--data-dir", apps[side - 1].data], display.Name, [FirstFrame, Kit, Room], environment, forbidden: FirstDialog);
        }
        var f = results[0]!;
        floorRuns.Add(f);
        for (int a = 0; a < apps.Count; a++)
        {
            var r = results[a + 1]!;
            if (r.exitCode != 143) throw new InvalidOperationException($"the app exited with {r.exitCode} on SIGTERM, not 143\n{r.output}");
            appRuns[a].Add(r);
            string floorColumns = a == 0 ? $"{f.milestonesMs[FirstFrame],14:F0} ms   {f.exitMs,7:F0} ms" : new string(' ', 30);
            Console.WriteLine($"{(a == 0 ? run.ToString() : ""),3}   {(a == 0 ? load : ""),4}   {floorColumns}   {apps[a].name,-17}{r.milestonesMs[FirstFrame],7:F0} ms   " +
                              $"{r.milestonesMs[Kit],12:F0} ms   {r.milestonesMs[Room],7:F0} ms   {r.exitMs,5:F0} ms");
        }
    }
    Console.WriteLine($"load after the runs {File.ReadAllText("/proc/loadavg").Trim()}");
    double floorFrame = Median(floorRuns.Select(r => r.milestonesMs[FirstFrame])), floorExit = Median(floorRuns.Select(r => r.exitMs));
    Console.WriteLine($"median floor first frame      {floorFrame:F0} ms, exit after SIGTERM {floorExit:F0} ms");
    bool met = true;
    var rooms = new List<double>();
    for (int a = 0; a < apps.Count; a++)
    {
        var r = appRuns[a];
        double appFrame = Median(r.Select(x => x.milestonesMs[FirstFrame])), kit = Median(r.Select(x => x.milestonesMs[Kit]));
        double room = Median(r.Select(x => x.milestonesMs[Room])), appExit = Median(r.Select(x => x.exitMs));
        double frameRatio = appFrame / floorFrame, roomRatio = room / floorFrame;
        rooms.Add(room);
        Console.WriteLine($"{apps[a].name}:");
        Console.WriteLine($"  median first frame          {appFrame:F0} ms   ratio {frameRatio:F2} (goal ≤ {FirstFrameGoal:F2})");
        Console.WriteLine($"  median kit initialised      {kit:F0} ms   ratio {kit / floorFrame:F2}");
        Console.WriteLine($"  median room shown           {room:F0} ms   ratio {roomRatio:F2} to the floor's first frame (goal ≤ {roomGoal:F2})");
        Console.WriteLine($"  median exit after SIGTERM   {appExit:F0} ms (goal ≤ {ExitGoalMs:F0} ms)");
        // Only the app as it stands now counts for the goals; the build it is compared with is only reported.
        if (against == null || a == apps.Count - 1) met &= frameRatio <= FirstFrameGoal && roomRatio <= roomGoal && appExit <= ExitGoalMs;
    }
    if (history)
    {
        double historyRatio = rooms[1] / rooms[0];
        Console.WriteLine($"room shown with {ManyEntries:N0} entries against {FewEntries:N0}: ratio {historyRatio:F3} (goal ≤ {HistoryGoal:F2})");
        met = historyRatio <= HistoryGoal;
    }
    Console.WriteLine(met ? "goals met" : "GOALS MISSED");
    return met ? 0 : 1;
}
finally
{
    if (services is { HasExited: false })
    {
        services.Kill(entireProcessTree: true);
        services.WaitForExit();
    }
    Directory.Delete(work, recursive: true);
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToList();
    int mid = sorted.Count / 2;
    return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
}

static string FindRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Plumbrook.slnx"))) return dir.FullName;
    throw new InvalidOperationException("run the benchmark from inside the repository");
}

/// <summary>The program's executable: the development build where `dotnet build` puts it, or a fresh publish.</summary>
static string Build(string root, string project, string name, bool published, string publishDir)
{
    var dotnet = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
    dotnet.ArgumentList.Add(published ? "publish" : "build");
    dotnet.ArgumentList.Add(Path.Combine(root, project));
    dotnet.ArgumentList.Add("-c");
    dotnet.ArgumentList.Add(published ? "Release" : "Debug");
    dotnet.ArgumentList.Add("-v:q");
    if (published)
    {
        dotnet.ArgumentList.Add("-o");
        dotnet.ArgumentList.Add(publishDir);
    }
    using var process = Process.Start(dotnet)!;
    string output = process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    if (process.ExitCode != 0) throw new InvalidOperationException($"building {project} failed:\n{output}");
    return published
        ? Path.Combine(publishDir, name)
        : Path.Combine(root, project, "bin", "Debug", "net10.0", name);
}

/// <summary>
/// The services on a free loopback port with tokens of their own, answering their health check, and the release
/// app's production settings for them.
/// </summary>
static (Process, Dictionary<string, string>) StartServices(string exe, string dataDir)
{
    string url = $"http://127.0.0.1:{FreePort()}";
    string client = Guid.NewGuid().ToString("N"), service = Guid.NewGuid().ToString("N"), vendor = Guid.NewGuid().ToString("N");
    var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var arg in new[] { "--urls", url, $"--Services:ClientToken={client}", $"--Services:ServiceToken={service}",
                 $"--Services:VendorApiKey={vendor}", $"--Services:DataDir={dataDir}" })
        start.ArgumentList.Add(arg);
    Directory.CreateDirectory(dataDir);
    var process = Process.Start(start)!;
    process.OutputDataReceived += (_, _) => { };
    process.ErrorDataReceived += (_, _) => { };
    process.BeginOutputReadLine();
    process.BeginErrorReadLine();
    using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
    for (var waited = Stopwatch.StartNew(); ; Thread.Sleep(100))
    {
        if (process.HasExited) throw new InvalidOperationException($"the services exited with {process.ExitCode} before answering");
        try
        {
            if (http.GetAsync(url + "/healthz").GetAwaiter().GetResult().StatusCode == HttpStatusCode.OK) break;
        }
        catch (HttpRequestException) { }
        catch (TaskCanceledException) { }
        if (waited.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("the services did not answer their health check");
    }
    return (process, new Dictionary<string, string>
    {
        ["PLUMBROOK_PRODUCTION_WALLET_BASE_URL"] = url,
        ["PLUMBROOK_PRODUCTION_WALLET_API_KEY"] = client,
        ["PLUMBROOK_PRODUCTION_PAYOUT_BASE_URL"] = url,
        ["PLUMBROOK_PRODUCTION_PAYOUT_API_KEY"] = client,
        ["PLUMBROOK_PRODUCTION_ORVEL_SDK_API_KEY"] = vendor,
    });
}

/// <summary>The offerwall SDK's server address in a published copy's settings: the services at <paramref name="url"/>.</summary>
static void PointOfferwallAt(string url, string appDir)
{
    string orvel = Path.Combine(appDir, "config", "orvel.json");
    var settings = JsonNode.Parse(File.ReadAllText(orvel))!;
    settings["serverUrl"] = url + "/orvel/v1";
    File.WriteAllText(orvel, settings.ToJsonString());
}

static int FreePort()
{
    using var listener = new TcpListener(IPAddress.Loopback, 0);
    listener.Start();
    return ((IPEndPoint)listener.LocalEndpoint).Port;
}
