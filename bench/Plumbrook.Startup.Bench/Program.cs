using System.Diagnostics;

// Start-up of the app against its floor, a bare Raylib-cs window (bench/Plumbrook.Startup.Floor), run
// interleaved on one display so both see the same machine:
//   dotnet run -c Release --project bench/Plumbrook.Startup.Bench [-- --runs N] [--published]
// By default both are development builds, the app as the README's run command starts it (embedded services, a
// data directory that already exists, so every counted run is a second start). --published measures
// `dotnet publish -c Release` of both instead. Times run from the exec to the line each program prints.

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

string root = FindRoot();
string work = Directory.CreateTempSubdirectory("plumbrook-startup-").FullName;
using var display = StartupDisplay.Open();
try
{
    string app = Build(root, "src/Plumbrook", "Plumbrook", published, Path.Combine(work, "app"));
    string floor = Build(root, "bench/Plumbrook.Startup.Floor", "Plumbrook.Startup.Floor", published, Path.Combine(work, "floor"));
    string[] appArgs = ["--data-dir", Path.Combine(work, "data")];

    // Unmeasured: fills the disk cache and makes the install's tokens and database, as a first start would.
    Launch.Measure(floor, [], display.Name, waitForKit: false);
    Launch.Measure(app, appArgs, display.Name, waitForKit: true);

    var floorFrames = new List<double>();
    var appFrames = new List<double>();
    var appKits = new List<double>();
    Console.WriteLine($"{(published ? "published Release" : "development")} builds, {runs} interleaved runs, display {display.Name}");
    Console.WriteLine("run   floor first frame   app first frame   app kit initialised");
    for (int run = 1; run <= runs; run++)
    {
        // Alternating who goes first keeps a warming machine from favouring one side.
        Launch.Result f, a;
        if (run % 2 == 1)
        {
            f = Launch.Measure(floor, [], display.Name, waitForKit: false);
            a = Launch.Measure(app, appArgs, display.Name, waitForKit: true);
        }
        else
        {
            a = Launch.Measure(app, appArgs, display.Name, waitForKit: true);
            f = Launch.Measure(floor, [], display.Name, waitForKit: false);
        }
        floorFrames.Add(f.firstFrameMs);
        appFrames.Add(a.firstFrameMs);
        appKits.Add(a.kitMs);
        Console.WriteLine($"{run,3}   {f.firstFrameMs,14:F0} ms   {a.firstFrameMs,12:F0} ms   {a.kitMs,16:F0} ms");
    }
    double floorMedian = Median(floorFrames), appMedian = Median(appFrames), kitMedian = Median(appKits);
    double ratio = appMedian / floorMedian;
    Console.WriteLine($"median floor first frame   {floorMedian:F0} ms");
    Console.WriteLine($"median app first frame     {appMedian:F0} ms   ratio {ratio:F2} (goal ≤ 1.30)");
    Console.WriteLine($"median app kit initialised {kitMedian:F0} ms   (goal ≤ 700 ms)");
    return ratio <= 1.3 && kitMedian <= 700 ? 0 : 1;
}
finally
{
    Directory.Delete(work, recursive: true);
}

static double Median(List<double> values)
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
