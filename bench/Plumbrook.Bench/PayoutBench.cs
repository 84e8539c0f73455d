/*
 * Measures how long the payout screen takes to open against a loopback HTTP server, then what the
 * open screen costs per frame and per draw. Run starts the server first because the kit's
 * configuration needs its address, then opens the screen once cold, repeatedly as warm-up and 20
 * times for the record. Only then does it wait for the pictures, so that their arrival does not
 * disturb the allocation figures. The server answers from a background task while the screen
 * advances only when a frame is stepped, so the waiting loops sleep a millisecond between steps
 * and stop after 10 seconds.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Bench;

/// <summary>
/// The payout screen as the main scene builds it, fed 5 categories of 6 vouchers each by a loopback server: the
/// frame in which the answer arrives builds the whole list, and once the pictures are in, a frame and a draw of
/// the screen allocate nothing.
/// </summary>
public sealed class PayoutBench : IBench
{
    const int Categories = 5, OptionsPerCategory = 6;

    // A 1 × 1 PNG, the picture of every voucher and category.
    static readonly byte[] Picture = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");

    public string Name => "payout";

    public bool Run()
    {
        // Locals declared with using are disposed in reverse order, so the host goes before the
        // server it talks to.
        using var server = new OptionsServer();
        using var host = new HeadlessHost();
        host.SetScreenSize(1080, 1920);
        Plumbrook.Platform.Debug.writeToConsole = false;
        var screen = BuildScreen(server.baseUrl);
        if (screen == null) return false;

        // The first opening pays for compiling the code; once warmed up, rebuilds show what a player waits for.
        double coldMs = Open(host, screen);
        var warmUp = Stopwatch.StartNew();
        while (warmUp.Elapsed.TotalSeconds < SteadyState.WarmUpSeconds) Reopen(host, screen);
        // Sorted ascending: the last entry is the slowest of the 20 openings, and index 10 serves
        // as the median.
        var rebuilds = Enumerable.Range(0, 20).Select(_ => Reopen(host, screen)).Order().ToList();
        double warmMs = rebuilds[^1];
        // Widgets already marked for destruction are left out, so remains of an earlier list
        // cannot inflate the count; 5 × 6 = 30 are expected.
        int widgets = screen.ScrollRect!.content!.gameObject.GetComponentsInChildren<PayoutWidget>().Count(w => !w.destroying);
        // The wait in Open ends with the frame that hides the spinner, and no frame is stepped
        // between that and this count. A full count therefore means the whole list was built in
        // that one frame.
        bool builtInOneFrame = !screen.LoadingSpinner!.activeSelf && widgets == Categories * OptionsPerCategory;
        SettlePictures(host, server);

        var idle = SteadyState.Measure(() => host.Step());
        var painter = new CountingPainter();
        // One traversal on its own gives the calls per draw; the total is read before the measured
        // run, which keeps adding to the same painter.
        CanvasTraversal.Draw(painter);
        long calls = painter.calls;
        var draw = SteadyState.Measure(() => CanvasTraversal.Draw(painter));

        Console.WriteLine($"list of {Categories} categories × {OptionsPerCategory} vouchers: {widgets} widgets built in the frame " +
                          $"the answer arrived; that frame took {rebuilds[rebuilds.Count / 2]:F2} ms (median of {rebuilds.Count} openings, at most {warmMs:F2} ms; {coldMs:F2} ms the very first time)");
        Console.WriteLine($"idle frame of the open screen: {idle.WallMs:F4} ms, {idle.Bytes} bytes per frame");
        Console.WriteLine($"draw traversal of the open screen: {draw.WallMs:F4} ms, {draw.Bytes} bytes per frame, {calls} painter calls");
        // The slowest warm opening has to fit into a 60 Hz frame, 1000 / 60 ≈ 16.7 ms. The cold
        // opening is printed but not judged.
        bool met = builtInOneFrame && warmMs <= 1000 / 60.0 && idle.Bytes == 0 && draw.Bytes == 0;
        Console.WriteLine(met ? "targets met: built within one frame (≤ 16.7 ms), 0 bytes per frame" : "TARGETS MISSED");
        return met;
    }

    static double Reopen(HeadlessHost host, PayoutScreen screen)
    {
        // The screen is switched off and two frames pass before it opens again, so the closing is
        // not part of the time Open returns.
        screen.gameObject.SetActive(false);
        host.StepFrames(2);
        return Open(host, screen);
    }

    /// <summary>Opens the screen and steps until its list is there; returns how long the frame that built it took.</summary>
    static double Open(HeadlessHost host, PayoutScreen screen)
    {
        screen.gameObject.SetActive(true);
        var frame = new Stopwatch();
        double ms = 0;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Relies on the spinner being active as soon as the screen is switched on; otherwise no
        // frame is stepped and the result is 0.
        while (screen.LoadingSpinner!.activeSelf && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            // Restarted for each frame, after the sleep, so the value left at the end is the time
            // of the last frame alone, without the wait for the server.
            frame.Restart();
            host.Step();
            ms = frame.Elapsed.TotalMilliseconds;
        }
        return ms;
    }

    static PayoutScreen? BuildScreen(string baseUrl)
    {
        CorvanaResources.Register();
        var kit = new GameObject("Kit");
        // Kept inactive until both configurations are assigned, so the component never becomes
        // active without the server's address.
        kit.SetActive(false);
        var environment = new EnvironmentConfig
        {
            InitializationMode = InitType.ONLY_TRACKING, PayoutBaseUrl = baseUrl, WalletBaseUrl = baseUrl,
        };
        var corvana = kit.AddComponent<Corvana>();
        // A release build runs on the production record.
        corvana.SandboxConfig = corvana.ProductionConfig = environment;
        kit.SetActive(true);
        _ = new GameObject("EventSystem", typeof(EventSystem));
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>().referenceResolution = new System.Numerics.Vector2(1080, 1920);
        var screen = PayoutScreenBuilder.Build(canvas.transform);
        var player = PlayerBase.Create<DefaultPlayer>();
        player.Currency = 12.5m;
        player.CurrencySymbol = "$";
        bool started = false;
        // Only the first callback ends the wait below. If it has not run within 10 seconds the
        // method returns null, and Run reports the target as missed.
        Corvana.Init(player, () => started = true, () => { });
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!started && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            Engine.Step(1 / 60f);
        }
        if (!started) Console.WriteLine("the kit did not start");
        return started ? screen : null;
    }

    /// <summary>Steps until every picture has been served and put on screen, plus a while for the last to arrive.</summary>
    static void SettlePictures(HeadlessHost host, OptionsServer server)
    {
        // One picture per voucher and one per category: 5 × (6 + 1) = 35.
        int pictures = Categories * (OptionsPerCategory + 1);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (server.picturesServed < pictures && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            host.Step();
        }
        // The server counts a picture when it has sent it, which is before the screen has received
        // and shown it; these further frames cover that gap.
        for (int i = 0; i < 120; i++)
        {
            Thread.Sleep(1);
            host.Step();
        }
    }

    sealed class CountingPainter : IUiPainter
    {
        public long calls;
        public void FillRect(Rect screen, Color color, float cornerRadius) => calls++;
        public void DrawTexture(Texture texture, Rect source, Rect screen, Color color, float skew) => calls++;
        public void FillPolygon(ReadOnlySpan<System.Numerics.Vector2> points, Color color) => calls++;
        public void FillGradient(Rect screen, Color top, Color bottom) => calls++;
        public void SetClip(Rect clip, bool enabled) => calls++;
    }

    /// <summary>Answers the options call with the benchmark's list, and every other path with the picture.</summary>
    sealed class OptionsServer : IDisposable
    {
        readonly HttpListener listener = new();
        public readonly string baseUrl;
        int served;

        /// <summary>
        /// The count is raised on the server's task and read on the main thread, hence the volatile
        /// read here and the interlocked increment there.
        /// </summary>
        public int picturesServed => Volatile.Read(ref served);

        public OptionsServer()
        {
            // Port 0 makes the system pick a free port. The probe is stopped before the HTTP
            // listener, whose prefix has to name the port, takes that number over.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            baseUrl = $"http://127.0.0.1:{port}";
            listener.Prefixes.Add(baseUrl + "/");
            listener.Start();
            // Encoded once, after the address is known, because the picture paths in the list
            // contain it; every opening gets the same bytes.
            byte[] options = Encoding.UTF8.GetBytes(OptionsJson(baseUrl));
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    HttpListenerContext context;
                    // Closing the listener makes the pending wait throw, which is how Dispose ends
                    // this loop.
                    try { context = await listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    bool isOptions = context.Request.Url!.AbsolutePath == "/payout/v0/options";
                    byte[] body = isOptions ? options : Picture;
                    context.Response.ContentType = isOptions ? "application/json" : "image/png";
                    await context.Response.OutputStream.WriteAsync(body);
                    context.Response.Close();
                    if (!isOptions) Interlocked.Increment(ref served);
                }
            });
        }

        /// <summary>
        /// Numbers run from 1, and the values of a voucher follow from its place: the third of
        /// category 2 has type kind2, id 3, picture o2-3.png, an amount of 3 and 3 units. With two
        /// dollar signs on the raw strings, single braces are literal JSON and double braces insert
        /// a value.
        /// </summary>
        static string OptionsJson(string baseUrl)
        {
            var json = new StringBuilder("[");
            for (int c = 1; c <= Categories; c++)
            {
                if (c > 1) json.Append(',');
                json.Append($$"""{"id":{{c}},"name":"Category {{c}}","imagePath":"{{baseUrl}}/c{{c}}.png","description":"","options":[""");
                for (int o = 1; o <= OptionsPerCategory; o++)
                {
                    if (o > 1) json.Append(',');
                    json.Append($$"""{"id":{"type":"kind{{c}}","id":{{o}}},"name":"Voucher {{c}}.{{o}}","imagePath":"{{baseUrl}}/o{{c}}-{{o}}.png","payout":{"amount":{{o}},"currency":"USD"},"units":{{o}}}""");
                }
                json.Append("]}");
            }
            return json.Append(']').ToString();
        }

        public void Dispose() => listener.Close();
    }
}
