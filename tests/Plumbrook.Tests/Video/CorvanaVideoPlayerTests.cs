/*
 * Steps a CorvanaVideoPlayer on a headless host, with the engine's VideoPlayer taking its frames
 * from a FakeVideo whose fields set the length, the decoding progress and the failure. The
 * constructor builds the entry inactive, so a test can configure the player before Woken activates
 * it. Tests then step frames and compare the visible parts, the recorded events and the engine's
 * state. Preview pictures come over real HTTP from PictureServer, so those tests wait by the clock
 * with StepUntil instead of counting frames.
 */
using System.Net;
using Velmora.Corvana;

namespace Plumbrook.Tests.Video;

public sealed class CorvanaVideoPlayerTests : IDisposable
{
    /// <summary>
    /// Not fetched: the fake decoder ignores the address it is started with.
    /// </summary>
    const string Clip = "https://partners.example/clip.mp4";

    readonly HeadlessHost host = new();
    readonly FakeVideo video = new();
    readonly List<string> events = new();
    readonly List<string?> loggedErrors = new();
    readonly GameObject entry = new("entry");
    readonly GameObject loading = new("loading"), playButton = new("play");
    readonly RawImage preview, canvas;
    readonly CorvanaVideoPlayer player;
    readonly VideoPlayer engine;

    public CorvanaVideoPlayerTests()
    {
        // Inactive before the components are added, so the player wakes only in Woken, after a
        // test has set fields such as autoPlay or loadOnStart.
        entry.SetActive(false);
        engine = entry.AddComponent<VideoPlayer>();
        engine.createDecoder = video.Create;
        player = entry.AddComponent<CorvanaVideoPlayer>();
        preview = new GameObject("preview").AddComponent<RawImage>();
        canvas = new GameObject("canvas").AddComponent<RawImage>();
        foreach (var part in new[] { loading, playButton, preview.gameObject, canvas.gameObject })
            part.transform.SetParent(entry.transform);
        (player.loading, player.playButton, player.previewImage, player.videoCanvas) = (loading, playButton, preview, canvas);
        // A wrong sender is recorded under another word, so the event lists check the argument as
        // well.
        player.onVideoLoaded += p => events.Add(p == player ? "loaded" : "loaded by another");
        player.onVideoEnd += p => events.Add(p == player ? "end" : "end by another");
        player.onVideoError += (p, message) => events.Add("error: " + message);
        Log.OnError += LogError;
    }

    void LogError(string? message, Exception? exception) => loggedErrors.Add(message);

    public void Dispose()
    {
        // The log's event is static and would otherwise keep this instance and go on recording the
        // errors of later tests.
        Log.OnError -= LogError;
        host.Dispose();
    }

    /// <summary>The parts on show, in a fixed order.</summary>
    string Visible() => string.Join(" ", new[]
    {
        (preview.gameObject, "preview"), (loading, "loading"), (playButton, "play"), (canvas.gameObject, "video"),
    }.Where(part => part.Item1.activeSelf).Select(part => part.Item2));

    CorvanaVideoPlayer Woken()
    {
        entry.SetActive(true);
        return player;
    }

    [Fact]
    public void Wakes_showing_only_the_preview_and_uses_the_engine_player_beside_it()
    {
        // Switched on beforehand, so the test passes only if waking hides them.
        loading.SetActive(true);
        canvas.gameObject.SetActive(true);
        Woken();
        Assert.Equal("preview", Visible());
        Assert.Same(engine, entry.GetComponent<VideoPlayer>());
    }

    [Theory]
    [InlineData("null")]
    [InlineData("")]
    public void The_word_null_or_nothing_leaves_only_the_preview(string address)
    {
        Woken().Load(address);
        host.StepFrames(5);

        Assert.Equal("preview", Visible());
        Assert.Equal(address, engine.url);
        // No decoder was created, so the engine did not even begin to prepare.
        Assert.Empty(video.decoders);
        Assert.Empty(events);
    }

    [Theory]
    [InlineData("NULL")]
    [InlineData(" null")]
    public void Other_spellings_of_null_are_handed_to_the_engine_as_addresses(string address)
    {
        Woken().Load(address);
        Assert.Equal("preview loading", Visible());

        host.Step();

        // The engine refuses them as addresses, which surfaces as the error event.
        var error = Assert.Single(events);
        Assert.Contains($"\"{address}\" is not an http or https address", error);
        Assert.Equal("preview play", Visible());
    }

    [Fact]
    public void A_prepared_video_plays_at_once_into_a_square_picture()
    {
        Woken().Load(Clip);
        Assert.Equal("preview loading", Visible());

        // One step is enough, because the fake has its frames ready as soon as it is started.
        host.Step();
        Assert.Equal(new[] { "loaded" }, events);
        Assert.Equal("preview video", Visible());
        Assert.True(engine.isPlaying);
        var picture = Assert.IsType<RenderTexture>(canvas.texture);
        Assert.Same(picture, engine.targetTexture);
        Assert.Equal((512, 512, 0), (picture.width, picture.height, picture.depth));

        host.Step();
        // The fake fills each frame with its number counting from 1, so a 1 means the first frame
        // has reached the picture.
        Assert.Equal(1, VideoTargets.FirstByte(picture));
    }

    [Fact]
    public void Without_autoPlay_a_prepared_video_waits_for_Play()
    {
        player.autoPlay = false;
        Woken().Load(Clip);
        host.StepFrames(3);

        Assert.Equal(new[] { "loaded" }, events);
        Assert.Equal("preview play", Visible());
        Assert.False(engine.isPlaying);

        player.Play();
        Assert.Equal("preview video", Visible());
        Assert.True(engine.isPlaying);
    }

    [Fact]
    public void Play_while_preparing_starts_the_video_once_prepared_and_keeps_autoPlay_on()
    {
        player.autoPlay = false;
        // With nothing decoded the fake has min(10, 0) = 0 frames to give, which keeps the engine
        // preparing for as long as the test needs.
        video.decoded = 0;
        Woken().Load(Clip);
        host.Step();
        player.Play();
        Assert.Equal("preview loading", Visible());
        Assert.False(engine.isPlaying);

        // Now min(10, int.MaxValue) = 10 frames are available, so preparation can finish on the
        // next step.
        video.decoded = int.MaxValue;
        host.Step();
        Assert.True(engine.isPlaying);
        Assert.Equal("preview video", Visible());
        // Set to false above, so it is Play that turned it on.
        Assert.True(player.autoPlay);
    }

    [Fact]
    public void At_the_end_the_video_stops_and_plays_again_from_the_start()
    {
        video.frames = 4;
        Woken().Load(Clip);
        host.StepFrames(20);

        Assert.Equal(new[] { "loaded", "end" }, events);
        Assert.Equal("preview play", Visible());
        Assert.False(engine.isPlaying);

        player.Play();
        host.Step();
        Assert.Equal("preview video", Visible());
        // The first frame again, not the fourth: playback restarted rather than resumed.
        Assert.Equal(1, VideoTargets.FirstByte(engine.targetTexture!));
    }

    [Fact]
    public void With_loop_the_end_is_reported_and_the_video_stays_on()
    {
        video.frames = 4;
        player.loop = true;
        Woken().Load(Clip);
        host.StepFrames(40);

        // A lower bound, so the test does not depend on how many steps one round of four frames
        // takes.
        Assert.True(events.Count(e => e == "end") >= 2);
        Assert.Equal("preview video", Visible());
        Assert.True(engine.isPlaying);
    }

    [Fact]
    public void Pause_shows_the_play_button_and_Play_resumes()
    {
        Woken().Load(Clip);
        host.StepFrames(3);
        player.Pause();
        Assert.True(engine.isPaused);
        // The picture stays on under the play button, unlike at the end of the video, where it is
        // hidden.
        Assert.Equal("preview play video", Visible());

        player.Play();
        Assert.True(engine.isPlaying);
        Assert.Equal("preview video", Visible());
    }

    [Fact]
    public void An_engine_error_stops_reports_and_logs_and_only_a_new_Load_plays_again()
    {
        video.frames = 3;
        // The decoder reports this only after its third frame is taken, which is why "loaded"
        // comes before the error.
        video.failure = "the server closed the stream";
        Woken().Load(Clip);
        host.StepFrames(10);

        Assert.Equal(new[] { "loaded", "error: the server closed the stream" }, events);
        Assert.Equal(new[] { "the server closed the stream" }, loggedErrors);
        Assert.Equal("preview play", Visible());

        player.Play();
        host.StepFrames(3);
        Assert.False(engine.isPlaying);
        Assert.Equal("preview play", Visible());

        // Decoders read the shared FakeVideo live, so the failure is cleared before the new one is
        // created.
        video.failure = null;
        player.Load("https://partners.example/again.mp4");
        host.Step();
        Assert.True(engine.isPlaying);
    }

    [Fact]
    public void Becoming_active_loads_the_configured_video_and_preview_every_time()
    {
        using var pictures = new PictureServer();
        // Both fields are read on activation, so they are set before Woken.
        player.loadOnStart = Clip;
        player.loadPreviewOnStart = pictures.address;
        Woken();
        Assert.Equal(Clip, engine.url);
        Assert.Equal("preview loading", Visible());
        StepUntil(() => preview.texture != null);
        var picture = preview.texture;

        entry.SetActive(false);
        // Cleared so that the wait below cannot be met by the old picture; the local variable
        // still holds it.
        preview.texture = null;
        entry.SetActive(true);
        Assert.Equal("preview loading", Visible());
        // The picture and the video's preparation arrive in either order; the picture, still held here, is
        // shared rather than downloaded again.
        StepUntil(() => preview.texture != null && engine.isPlaying);
        Assert.Same(picture, preview.texture);
        Assert.Equal(1, pictures.requests);
        Assert.Equal("preview video", Visible());
        // One decoder for each activation: the video is prepared anew, while the picture was
        // requested once.
        Assert.Equal(2, video.decoders.Count);
    }

    [Fact]
    public void The_preview_shows_a_downloaded_picture_and_keeps_it_when_a_download_fails()
    {
        using var pictures = new PictureServer();
        Woken().SetPreviewImage(pictures.address);
        StepUntil(() => preview.texture != null);
        var shown = Assert.IsType<Texture2D>(preview.texture);
        Assert.Equal((2, 1), (shown.width, shown.height));

        player.SetPreviewImage(pictures.address + "missing");
        // The request is counted after its 404 has been sent; the frames that follow give the
        // failure time to reach the player.
        StepUntil(() => pictures.requests == 2);
        host.StepFrames(10);
        Assert.Same(shown, preview.texture);

        var ready = new Texture2D(4, 4);
        player.SetPreviewImage(ready);
        // A texture handed over directly shows at once, with no step in between.
        Assert.Same(ready, preview.texture);
    }

    /// <summary>
    /// Downloads finish on other threads in real time, so this steps the host with short sleeps
    /// between and fails after ten seconds instead of hanging.
    /// </summary>
    void StepUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "timed out");
            host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Serves a 2×1 PNG on loopback at one address; every other path answers 404.</summary>
    sealed class PictureServer : IDisposable
    {
        static readonly byte[] Png = Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQv8BD/kD/YURmXYAAAAASUVORK5CYII=");

        readonly HttpListener listener = new();
        /// <summary>
        /// Written by the serving task and read by the test's thread, hence the interlocked and
        /// volatile access.
        /// </summary>
        int served;

        public readonly string address;

        public int requests => Volatile.Read(ref served);

        public PictureServer()
        {
            // The listener's prefix needs a definite port number, so a free one is found first.
            int port = FreePort();
            address = $"http://127.0.0.1:{port}/preview.png";
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            _ = Task.Run(Serve);
        }

        static int FreePort()
        {
            // Binding to port 0 makes the system choose; disposing the socket on return releases
            // the port for the HTTP listener.
            using var socket = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            socket.Start();
            return ((IPEndPoint)socket.LocalEndpoint).Port;
        }

        async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                // Closing the listener makes the pending wait throw, which ends the task quietly.
                try { context = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
                bool found = context.Request.Url!.AbsolutePath == "/preview.png";
                context.Response.StatusCode = found ? 200 : 404;
                if (found) await context.Response.OutputStream.WriteAsync(Png);
                context.Response.Close();
                Interlocked.Increment(ref served);
            }
        }

        public void Dispose() => listener.Close();
    }
}
