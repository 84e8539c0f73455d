using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Plumbrook.Services.Tests.Support;

/// <summary>
/// The services in a process of their own on a free loopback port, as an operator runs them; killed outright on
/// <see cref="KillAsync"/> and on dispose, so a failed test leaves no process behind.
/// </summary>
public sealed class ServicesProcess : IDisposable
{
    readonly Process process;

    ServicesProcess(Process process, string url)
    {
        this.process = process;
        Url = url;
    }

    public string Url { get; }

    /// <param name="database">A PostgreSQL connection string, or empty for the SQLite file in <paramref name="dataDir"/>.</param>
    public static async Task<ServicesProcess> StartAsync(string dataDir, string database = "", string? url = null)
    {
        url ??= $"http://127.0.0.1:{FreePort()}";
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "Plumbrook.Services.dll"), "--urls", url,
                $"--Services:ClientToken={ServiceUnderTest.ClientToken}", $"--Services:ServiceToken={ServiceUnderTest.ServiceToken}",
                $"--Services:VendorApiKey={ServiceUnderTest.VendorApiKey}", $"--Services:DataDir={dataDir}",
                $"--Services:Database={database}",
            },
        };
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var running = new ServicesProcess(process, url);
        try
        {
            await running.ReachAsync();
        }
        catch
        {
            running.Dispose();
            throw;
        }
        return running;
    }

    /// <summary>Runs the services with <paramref name="args"/> until they exit by themselves, as a refused start does.</summary>
    public static async Task<(int ExitCode, string Output, string Errors)> RunToExitAsync(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Plumbrook.Services.dll"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await output, errors);
    }

    /// <summary>A client of these services.</summary>
    public ServiceUnderTest Client() => ServiceUnderTest.At(Url);

    async Task ReachAsync()
    {
        using var http = new HttpClient();
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Assert.False(process.HasExited, "the services exited at start");
            try
            {
                using var response = await http.GetAsync(Url + "/healthz");
                if (response.StatusCode == HttpStatusCode.OK)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the services did not come up");
            await Task.Delay(50);
        }
    }

    /// <summary>SIGKILL: no shutdown, no flush.</summary>
    public async Task KillAsync()
    {
        process.Kill();
        await process.WaitForExitAsync();
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit();
        process.Dispose();
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
