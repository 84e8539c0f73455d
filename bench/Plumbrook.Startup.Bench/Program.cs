using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

// Start-up and shut-down of the app against its floor, a bare Raylib-cs window (bench/Plumbrook.Startup.Floor), run
// interleaved on one display so both see the same machine:
//   dotnet run -c Release --project bench/Plumbrook.Startup.Bench [-- --runs N] [--published]
// By default both are development builds, the app as the README's run command starts it (embedded services). With
// --published both are `dotnet publish -c Release`, and the app's production settings point at services the
// benchmark publishes and starts beside it. Every counted run of the app is a returning player's: a first start,
// not counted, is played by the scripted player through the onboarding into the room. Times run from the exec to
// the line each program prints; once it has settled, SIGTERM, timed to its exit.

int runs = 9;
bool published = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) runs = n;
    else if (args[i] == "--published") published = true;
    else
    {
        Console.Error.WriteLine("usage: Plumbrook.Startup.Bench [--runs N] [--published]");
        return 2;
    }
}

const string FirstFrame = "startup: first frame", Kit = "startup: kit initialised", Room = "startup: room shown",
    FirstDialog = "startup: first onboarding dialog";
double roomGoal = published ? 1.3 : 1.5;
const double FirstFrameGoal = 1.2, ExitGoalMs = 50;

string root = FindRoot();
string work = Directory.CreateTempSubdirectory("plumbrook-startup-").FullName;
using var display = StartupDisplay.Open();
Process? services = null;
try
{
    string app = Build(root, "src/Plumbrook", "Plumbrook", published, Path.Combine(work, "app"));
    string floor = Build(root, "bench/Plumbrook.Startup.Floor", "Plumbrook.Startup.Floor", published, Path.Combine(work, "floor"));
    var environment = new Dictionary<string, string>();
    if (published)
    {
        string servicesExe = Build(root, "src/Plumbrook.Services", "Plumbrook.Services", true, Path.Combine(work, "services"));
        (services, environment) = StartServices(servicesExe, Path.Combine(work, "services-data"), Path.Combine(work, "app"));
    }
    string data = Path.Combine(work, "data");
    string[] appArgs = ["--data-dir", data];

    // Unmeasured: fills the disk cache; the scripted player takes a fresh install into the room, and one more start
    // of that returning player compiles what the next ones read from the start-up profile.
    Launch.Measure(floor, [], display.Name, [FirstFrame]);
    Launch.Measure(app, ["--autoplay", Path.Combine(work, "autoplay"), "--data-dir", data], display.Name, [Room], environment);
    Launch.Measure(app, appArgs, display.Name, [FirstFrame, Kit, Room], environment, forbidden: FirstDialog);

    var floorRuns = new List<Launch.Result>();
    var appRuns = new List<Launch.Result>();
    Console.WriteLine($"{(published ? "published Release" : "development")} builds, {runs} interleaved runs, display {display.Name}, " +
                      $"load {File.ReadAllText("/proc/loadavg").Trim()}");
    Console.WriteLine("run   floor first frame   floor exit   app first frame   kit initialised   room shown   app exit");
    for (int run = 1; run <= runs; run++)
    {
        // Alternating who goes first keeps a warming machine from favouring one side.
        Launch.Result f, a;
        if (run % 2 == 1)
        {
            f = Launch.Measure(floor, [], display.Name, [FirstFrame]);
            a = Launch.Measure(app, appArgs, display.Name, [FirstFrame, Kit, Room], environment, forbidden: FirstDialog);
        }
        else
        {
            a = Launch.Measure(app, appArgs, display.Name, [FirstFrame, Kit, Room], environment, forbidden: FirstDialog);
            f = Launch.Measure(floor, [], display.Name, [FirstFrame]);
        }
        if (a.exitCode != 143) throw new InvalidOperationException($"the app exited with {a.exitCode} on SIGTERM, not 143\n{a.output}");
        floorRuns.Add(f);
        appRuns.Add(a);
        Console.WriteLine($"{run,3}   {f.milestonesMs[FirstFrame],14:F0} ms   {f.exitMs,7:F0} ms   {a.milestonesMs[FirstFrame],12:F0} ms   " +
                          $"{a.milestonesMs[Kit],12:F0} ms   {a.milestonesMs[Room],7:F0} ms   {a.exitMs,5:F0} ms");
    }
    double floorFrame = Median(floorRuns.Select(r => r.milestonesMs[FirstFrame])), floorExit = Median(floorRuns.Select(r => r.exitMs));
    double appFrame = Median(appRuns.Select(r => r.milestonesMs[FirstFrame])), kit = Median(appRuns.Select(r => r.milestonesMs[Kit]));
    double room = Median(appRuns.Select(r => r.milestonesMs[Room])), appExit = Median(appRuns.Select(r => r.exitMs));
    double frameRatio = appFrame / floorFrame, roomRatio = room / floorFrame;
    Console.WriteLine($"median floor first frame      {floorFrame:F0} ms");
    Console.WriteLine($"median app first frame        {appFrame:F0} ms   ratio {frameRatio:F2} (goal ≤ {FirstFrameGoal:F2})");
    Console.WriteLine($"median app kit initialised    {kit:F0} ms   ratio {kit / floorFrame:F2}");
    Console.WriteLine($"median app room shown         {room:F0} ms   ratio {roomRatio:F2} to the floor's first frame (goal ≤ {roomGoal:F2})");
    Console.WriteLine($"median exit after SIGTERM     app {appExit:F0} ms (goal ≤ {ExitGoalMs:F0} ms), floor {floorExit:F0} ms");
    bool met = frameRatio <= FirstFrameGoal && roomRatio <= roomGoal && appExit <= ExitGoalMs;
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
/// The services on a free loopback port with tokens of their own, answering their health check; the release app's
/// production settings for them, and its offerwall SDK's server address in the published copy's settings.
/// </summary>
static (Process, Dictionary<string, string>) StartServices(string exe, string dataDir, string appDir)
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
    string orvel = Path.Combine(appDir, "config", "orvel.json");
    var settings = JsonNode.Parse(File.ReadAllText(orvel))!;
    settings["serverUrl"] = url + "/orvel/v1";
    File.WriteAllText(orvel, settings.ToJsonString());
    return (process, new Dictionary<string, string>
    {
        ["PLUMBROOK_PRODUCTION_WALLET_BASE_URL"] = url,
        ["PLUMBROOK_PRODUCTION_WALLET_API_KEY"] = client,
        ["PLUMBROOK_PRODUCTION_PAYOUT_BASE_URL"] = url,
        ["PLUMBROOK_PRODUCTION_PAYOUT_API_KEY"] = client,
        ["PLUMBROOK_PRODUCTION_ORVEL_SDK_API_KEY"] = vendor,
    });
}

static int FreePort()
{
    using var listener = new TcpListener(IPAddress.Loopback, 0);
    listener.Start();
    return ((IPEndPoint)listener.LocalEndpoint).Port;
}
