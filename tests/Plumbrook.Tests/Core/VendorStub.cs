/*
 * Serves a fixed consent answer on a free loopback port and keeps the bodies posted to paths
 * ending in "/events". The constructor starts a background loop that takes one request at a time;
 * tests read the result through Events, and Dispose ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Plumbrook.Tests.Core;

/// <summary>A loopback stand-in for the offerwall vendor: consent on "/init", and it records what reaches "/events".</summary>
public sealed class VendorStub : IDisposable
{
    readonly HttpListener listener = new();
    /// <summary>
    /// Filled by the background loop and read by the test's thread, so both sides lock it.
    /// </summary>
    readonly List<string> events = new();
    public readonly string url;

    public VendorStub(bool tosAccepted, bool usageAccepted)
    {
        // The probe finds a free port, since the listener's prefix needs a definite number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        url = $"http://127.0.0.1:{port}/orvel/v1";
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var consent = $"{{\"tosAccepted\":{(tosAccepted ? "true" : "false")},\"usageAccepted\":{(usageAccepted ? "true" : "false")}}}";
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                // Dispose closes the listener, which makes this wait throw and ends the loop.
                try { context = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                var body = await new StreamReader(context.Request.InputStream).ReadToEndAsync();
                var path = context.Request.Url!.AbsolutePath;
                // The body is stored before the answer goes out, so a client that has its reply
                // can rely on Events containing it.
                if (path.EndsWith("/events")) lock (events) events.Add(body);
                // Paths other than "/init" get an empty JSON object.
                var answer = Encoding.UTF8.GetBytes(path.EndsWith("/init") ? consent : "{}");
                context.Response.ContentType = "application/json";
                await context.Response.OutputStream.WriteAsync(answer);
                context.Response.Close();
            }
        });
    }

    public List<string> Events()
    {
        // Returns a copy, so a caller can walk through it while further events arrive.
        lock (events) return events.ToList();
    }

    public void Dispose() => listener.Close();
}
