/*
 * Plays short clips, made on the spot by ffmpeg and served by a ClipServer, through a VideoPlayer
 * whose decoders are real ffmpeg processes. The constructor wires the player to a target, to a
 * factory that remembers its decoders and to handlers that write the player's events into signals.
 * A test sets an address, starts the player and calls StepUntil until signals, the playback time
 * or the process list shows what it waits for. Several tests then check that no ffmpeg process or
 * reader thread of their own is left.
 */
using System.Diagnostics;

namespace Plumbrook.Tests.Video;

/// <summary>The player over the real ffmpeg program, on a headless host.</summary>
public sealed class FfmpegVideoTests : IDisposable
{
    /// <summary>
    /// The limit holds for one StepUntil call and starts anew with the next, so a test with several
    /// waits may take longer.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    readonly HeadlessHost host = new();
    readonly ClipServer server = new();
    readonly string dir = Directory.CreateTempSubdirectory("plumbrook-video-").FullName;
    readonly List<string> signals = new();
    readonly VideoPlayer player;
    readonly RenderTexture target = new(64, 64);
    // Decoders that earlier tests' hosts left behind belong to this process too; only this test's count.
    readonly HashSet<int> earlier = Ffmpeg.Children().ToHashSet();
    /// <summary>
    /// In order of creation, so made[^1] belongs to the latest playback. Tests ask these for
    /// readerRunning after the playback has ended.
    /// </summary>
    readonly List<FfmpegDecoder> made = new();

    public FfmpegVideoTests()
    {
        player = new GameObject("video").AddComponent<VideoPlayer>();
        player.createDecoder = () =>
        {
            var decoder = new FfmpegDecoder();
            made.Add(decoder);
            return decoder;
        };
        player.targetTexture = target;
        player.prepareCompleted += _ => signals.Add("prepared");
        player.loopPointReached += _ => signals.Add("end");
        // The prefix is what tests look for to tell an error from "prepared" and "end".
        player.errorReceived += (_, message) => signals.Add("error: " + message);
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        // Recursive, because clips or a FIFO may still lie in the folder, and a plain delete
        // throws when a folder is not empty.
        Directory.Delete(dir, recursive: true);
    }

    string Clip(double seconds = 1)
    {
        // The space here and the %20 in the served address make the clip a check of escaped
        // addresses too.
        var path = Path.Combine(dir, "partner clip.mp4");
        // Ten pictures a second: one second gives 10 pictures, twenty seconds give 200.
        Ffmpeg.MakeClip(path, seconds, 160, 120, 10);
        return server.Serve("/partner%20clip.mp4", File.ReadAllBytes(path));
    }

    List<int> Decoders() => Ffmpeg.Children().Where(pid => !earlier.Contains(pid)).ToList();

    /// <summary>Steps frames (ffmpeg works in real time meanwhile) until the condition holds or patience runs out.</summary>
    void StepUntil(Func<bool> done, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // The signals go into the message because an unexpected error among them often
            // explains why the condition did not come true.
            Assert.True(clock.Elapsed < Patience, "timed out; signals: " + string.Join(" | ", signals));
            host.Step();
            // Runs after the step, so it also sees the frame that makes the condition true.
            eachFrame?.Invoke();
            Thread.Sleep(2);
        }
    }

    [FfmpegFact]
    public void A_clip_plays_into_the_target_scaled_and_padded_and_reports_its_end()
    {
        player.url = Clip();
        player.Play();
        var pictures = new HashSet<string>();
        byte[] pixels = Array.Empty<byte>();

        // An error ends the wait as well, so a broken clip fails at the signal check below with
        // its message instead of timing out.
        StepUntil(() => signals.Contains("end") || signals.Any(s => s.StartsWith("error")), () =>
        {
            pixels = target.ReadBack();
            // The set compares hashes by content; byte arrays would compare by reference, and each
            // read would count as a new picture.
            pictures.Add(Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(pixels)));
        });

        Assert.Equal(new[] { "prepared", "end" }, signals);
        // The test picture changes every tenth of a second: ten pictures, each held for three frames.
        Assert.InRange(pictures.Count, 9, 12);
        // 160×120 fits 64×48 inside 64×64: eight black rows above and below, the picture between.
        Assert.All(Row(pixels, 0).Concat(Row(pixels, 63)), p => Assert.Equal((0, 0, 0, 255), p));
        // A sum above 60 over three channels counts as not black. At least 49 of the 64 pixels
        // must pass, so a few dark parts of the test picture do no harm.
        Assert.True(Row(pixels, 32).Count(p => p.r + p.g + p.b > 60) > 48, "the middle row shows the picture");
        Assert.False(player.isPlaying);
        Assert.Empty(Decoders());
    }

    /// <summary>
    /// Four bytes a pixel and 64 pixels a row, the size of target: row 32 starts at byte (32 * 64 +
    /// 0) * 4 = 8192.
    /// </summary>
    static IEnumerable<(int r, int g, int b, int a)> Row(byte[] rgba, int y) =>
        Enumerable.Range(0, 64).Select(x => (int)(y * 64 + x) * 4).Select(i => ((int)rgba[i], (int)rgba[i + 1], (int)rgba[i + 2], (int)rgba[i + 3]));

    [FfmpegFact]
    public void A_stream_that_fails_reports_ffmpegs_reason()
    {
        // The test serves nothing under this path, so the server's 404 has to come back through
        // ffmpeg's own error text.
        player.url = server.Url("/missing.mp4");
        player.Prepare();

        StepUntil(() => signals.Count > 0);

        var error = Assert.Single(signals);
        Assert.Contains("404 Not Found", error);
        Assert.Contains("ffmpeg exit code", error);
        Assert.False(player.isPrepared);
        Assert.Empty(Decoders());
    }

    [FfmpegTheory]
    [InlineData("playlist")]
    [InlineData("redirect")]
    public void A_web_address_cannot_lead_the_decoder_to_a_local_file_or_device(string how)
    {
        // A real, playable clip: if the playlist were followed to it, the player would report
        // "prepared" instead of an error.
        var local = Path.Combine(dir, "private.ts");
        Ffmpeg.MakeClip(local, 1, 160, 120, 10);
        // Opening a FIFO to read blocks until something writes to it, so a decoder that followed
        // the redirect would hang and StepUntil would time out.
        var fifo = Path.Combine(dir, "device");
        using (var mkfifo = Process.Start("mkfifo", [fifo])) mkfifo.WaitForExit();
        Assert.True(File.Exists(fifo), "no FIFO made");
        player.url = how == "playlist"
            ? server.Serve("/list.m3u8", System.Text.Encoding.UTF8.GetBytes(
                "#EXTM3U\n#EXT-X-TARGETDURATION:1\n#EXTINF:1.0,\n" + new Uri(local).AbsoluteUri + "\n#EXT-X-ENDLIST\n"),
                "application/vnd.apple.mpegurl")
            : server.Redirect("/clip.mp4", new Uri(fifo).AbsoluteUri);
        player.Prepare();

        StepUntil(() => signals.Count > 0);

        var error = Assert.Single(signals);
        // The wait above ends on a "prepared" signal too, so the kind of signal has to be checked.
        Assert.StartsWith("error: ", error);
        Assert.False(player.isPrepared);
        Assert.Empty(Decoders());
    }

    [FfmpegFact]
    public void A_decoder_waiting_on_a_silent_server_ends_when_the_app_quits()
    {
        player.url = server.Silent("/clip.mp4");
        player.Play();
        StepUntil(() => Decoders().Count == 1);
        host.StepFrames(5);
        Assert.Single(Decoders());

        // No host step follows, so the decoder has to end through the quit itself and not through
        // a later frame.
        Application.Quit();

        // The process gets up to a second to leave the list; the assertion after the loop decides.
        var quit = Stopwatch.StartNew();
        while (Decoders().Count > 0 && quit.Elapsed < TimeSpan.FromSeconds(1)) Thread.Sleep(20);
        Assert.Empty(Decoders());
        Assert.False(made.Single().readerRunning);
        Assert.Equal(0, Ffmpeg.ReaderThreadsOnceSettledAt(0));
    }

    /// <summary>
    /// A plain Fact, since it needs a program that does not exist and so runs without ffmpeg
    /// installed.
    /// </summary>
    [Fact]
    public void A_missing_ffmpeg_program_is_a_clear_error_and_nothing_else_breaks()
    {
        player.createDecoder = () => new FfmpegDecoder("plumbrook-no-such-ffmpeg");
        player.url = "https://partners.example/clip.mp4";
        player.Play();

        StepUntil(() => signals.Count > 0);

        Assert.Equal("error: videos cannot play: the program \"plumbrook-no-such-ffmpeg\" was not found (install ffmpeg)", Assert.Single(signals));
        Assert.False(player.isPlaying);
        // Further frames must not repeat the error.
        host.StepFrames(3);
        Assert.Single(signals);
    }

    [FfmpegFact]
    public void Ending_playback_midway_ends_ffmpeg_and_its_reader()
    {
        // Twenty seconds, so that the clip does not run out by itself before a round ends it.
        var clip = Clip(seconds: 20);
        foreach (var ending in new[] { "stop", "new address", "disable" })
        {
            player.url = clip;
            if (!player.gameObject.activeSelf) player.gameObject.SetActive(true);
            player.Play();
            StepUntil(() => player.time > 0.1); // frames arrive, so ffmpeg runs
            Assert.Single(Decoders());
            Assert.True(made[^1].readerRunning);
            Assert.Equal(1, Ffmpeg.ReaderThreadsOnceSettledAt(1));

            switch (ending)
            {
                case "stop": player.Stop(); break;
                // Play is not called for the new address, so no new decoder should take the old
                // one's place.
                case "new address": player.url = "https://partners.example/next.mp4"; break;
                case "disable": player.gameObject.SetActive(false); break;
            }

            // Checked with no step in between: each ending has to be finished when its call
            // returns.
            Assert.True(Decoders().Count == 0, ending + " left ffmpeg running");
            Assert.False(made[^1].readerRunning, ending + " left the reader thread");
            Assert.True(Ffmpeg.ReaderThreadsOnceSettledAt(0) == 0, ending + " left a reader thread in the process");
        }
        Assert.DoesNotContain(signals, s => s.StartsWith("error"));
    }

    [FfmpegFact]
    public void Destroying_a_playing_player_ends_ffmpeg()
    {
        player.url = Clip(seconds: 20);
        player.Play();
        StepUntil(() => player.time > 0.1);
        Assert.Single(Decoders());

        EngineObject.Destroy(player.gameObject);
        // The decoder has to be gone after the next frame, not already when Destroy returns.
        host.Step();

        Assert.Empty(Decoders());
        Assert.False(made.Single().readerRunning);
        Assert.Equal(0, Ffmpeg.ReaderThreadsOnceSettledAt(0));
    }
}
