/*
 * Tests the VideoPlayer's own rules, with FakeVideo in place of ffmpeg, so that a test decides how
 * long the video is, how far it is decoded and how it fails. The constructor wires the fake, a
 * small target and the event handlers; tests then call the player and step the host by hand.
 * Results are read from signals, from the decoders the fake has handed out, and from the target's
 * first byte, which carries the frame number. That byte counts from 1, so 0 means no picture has
 * arrived.
 */
namespace Plumbrook.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Its settings steer playback: frames is the length, decoded is how many frames are ready so
    /// far, and failure is the message that takes the place of a normal end.
    /// </summary>
    readonly FakeVideo video = new();
    readonly List<string> signals = new();
    readonly VideoPlayer player;
    readonly RenderTexture target = new(8, 8);

    public VideoPlayerTests()
    {
        player = new GameObject("video").AddComponent<VideoPlayer>();
        player.createDecoder = video.Create;
        player.targetTexture = target;
        player.url = "https://partners.example/clip.mp4";
        // The sender is compared too, so an event raised with the wrong player shows up as a
        // different signal.
        player.prepareCompleted += p => signals.Add(p == player ? "prepared" : "prepared by another");
        player.loopPointReached += p => signals.Add(p == player ? "end" : "end by another");
        player.errorReceived += (p, message) => signals.Add("error: " + message);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// One more than player.frame, which counts from 0.
    /// </summary>
    int shownFrame => VideoTargets.FirstByte(target);

    /// <summary>The frame number on the target after each step, until the end signal or the step limit.</summary>
    List<int> PlayThrough(int maxSteps = 200)
    {
        var shown = new List<int>();
        // The step that raises "end" is still recorded, because the signal is looked at before the
        // next step.
        for (int i = 0; i < maxSteps && !signals.Contains("end"); i++)
        {
            host.Step();
            shown.Add(shownFrame);
        }
        return shown;
    }

    [Fact]
    public void Prepared_signal_comes_from_the_frame_loop_and_playback_waits_for_Play()
    {
        player.Prepare();
        // Prepare itself must not raise the event; otherwise a handler would run inside the
        // caller's own call.
        Assert.Empty(signals);
        Assert.False(player.isPrepared);

        host.Step();
        Assert.Equal(new[] { "prepared" }, signals);
        Assert.True(player.isPrepared);
        Assert.False(player.isPlaying);

        host.StepFrames(10);
        // Ten steps would be time for about five frames, yet the target stays clear because Play
        // was not called.
        Assert.Equal(0, shownFrame);
        Assert.Single(signals);
    }

    [Fact]
    public void Preparing_a_prepared_video_signals_again_without_reopening_it()
    {
        player.Prepare();
        host.Step();
        player.Prepare();
        // Still the first signal: the second one also waits for the frame loop.
        Assert.Single(signals);

        host.Step();
        Assert.Equal(new[] { "prepared", "prepared" }, signals);
        Assert.Single(video.decoders);
        Assert.False(video.last.disposed);
    }

    [Fact]
    public void Frames_reach_the_target_in_order_paced_on_the_frame_clock()
    {
        video.frames = 6;
        // Preparing gets a step of its own, so the steps counted in shown are playback alone.
        player.Prepare();
        host.Step();
        player.Play();

        var shown = PlayThrough();

        // 30 frames a second at 60 steps a second: each frame stays for two steps, none skipped.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, shown.Distinct());
        // Six frames of two steps make 12; the range leaves room for the steps at the start and
        // the end.
        Assert.InRange(shown.Count, 11, 14);
        Assert.Equal(new[] { "prepared", "end" }, signals);
        Assert.False(player.isPlaying);
        // Reaching the end stops playback but keeps the video prepared, unlike a failure, which
        // drops it.
        Assert.True(player.isPrepared);
        Assert.Equal((8, 8), (video.last.width, video.last.height));
        // The lent count is back at zero for each decoder once playback is over.
        Assert.All(video.decoders, d => Assert.Equal(0, d.lent));
    }

    [Fact]
    public void Play_before_prepared_plays_once_prepared()
    {
        player.Play();
        // Play is remembered, but isPlaying stays false until the video is prepared.
        Assert.False(player.isPlaying);

        host.Step();
        Assert.Equal(new[] { "prepared" }, signals);
        Assert.True(player.isPlaying);
        host.Step();
        Assert.Equal(1, shownFrame);
    }

    [Fact]
    public void A_slow_decoder_holds_the_picture_instead_of_skipping()
    {
        // Thirty steps are time for about 15 frames, but the decoder has just two ready, so the
        // second stays on the target.
        video.decoded = 2;
        player.Play();
        host.StepFrames(30);
        Assert.Equal(2, shownFrame);
        Assert.True(player.isPlaying);

        video.decoded = int.MaxValue;
        host.Step();
        // The next frame is 3, not the one the clock would have reached: time spent waiting does
        // not count as playback.
        Assert.Equal(3, shownFrame);
    }

    [Fact]
    public void Pause_holds_the_frame_and_Play_resumes_with_the_next()
    {
        player.Play();
        host.StepFrames(5);
        int paused = shownFrame;
        player.Pause();
        // Half a second of steps, enough for 15 frames if the pause did not hold.
        host.StepFrames(30);
        Assert.Equal(paused, shownFrame);
        Assert.True(player.isPaused);

        player.Play();
        // Two steps are one frame's time, so exactly the next frame is due and the pause itself
        // has skipped nothing.
        host.StepFrames(2);
        Assert.Equal(paused + 1, shownFrame);
        Assert.Single(video.decoders);
    }

    [Fact]
    public void Stop_frees_the_decoder_and_the_next_Play_starts_from_the_beginning()
    {
        player.Play();
        host.StepFrames(8);
        player.Stop();

        Assert.True(video.last.disposed);
        Assert.False(player.isPlaying);
        // Stop frees the decoder but the video still counts as prepared, which is why the next
        // Play shows frame 1 after a single step.
        Assert.True(player.isPrepared);
        Assert.Equal(0, player.time);

        player.Play();
        host.Step();
        Assert.Equal(2, video.decoders.Count);
        Assert.Equal(0, video.last.firstFrame);
        Assert.Equal(1, shownFrame);
    }

    [Fact]
    public void Looping_starts_over_and_reports_every_end()
    {
        video.frames = 3;
        player.isLooping = true;
        player.Play();

        var shown = new List<int>();
        // One round of three frames takes about six steps, so 40 steps leave ample room for the
        // two ends asked for below, even if reopening costs some.
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            shown.Add(shownFrame);
        }

        Assert.True(player.isPlaying);
        Assert.True(signals.Count(s => s == "end") >= 2);
        // Looks for a frame 1 that comes after the first frame 3; IndexOf gives -1 if the video
        // did not start over.
        int firstRestart = shown.IndexOf(1, shown.IndexOf(3));
        Assert.True(firstRestart > 0, "the video started over: " + string.Join(",", shown));
        // The last decoder is the one still playing; those of the earlier rounds must have been
        // freed.
        Assert.All(video.decoders.SkipLast(1), d => Assert.True(d.disposed));
    }

    [Fact]
    public void A_target_of_another_size_reopens_the_decoder_where_playback_is()
    {
        player.Play();
        host.StepFrames(9); // frame 5 shown
        var smaller = new RenderTexture(4, 2);
        player.targetTexture = smaller;
        // Reopening may take a few steps. Stopping at the first picture makes sure the check below
        // sees the first frame drawn, not a later one.
        for (int i = 0; i < 3 && VideoTargets.FirstByte(smaller) == 0; i++) host.Step();

        Assert.Equal(2, video.decoders.Count);
        Assert.True(video.decoders[0].disposed);
        // firstFrame counts from 0: with frame 5 shown, index 5 is the sixth frame, so the new
        // decoder's first picture carries the byte 6.
        Assert.Equal((4, 2, 5), (video.last.width, video.last.height, video.last.firstFrame));
        Assert.Equal(6, VideoTargets.FirstByte(smaller));
    }

    [Fact]
    public void The_frame_number_tells_whether_the_current_target_holds_a_picture_yet()
    {
        // Prepared at the default size, then given a target of its own, as a dialog does once prepared: the decoder
        // starts again at the target's size, and the target stays clear until its first frame arrives.
        player.targetTexture = null;
        player.Prepare();
        host.Step();
        Assert.True(player.isPrepared);
        Assert.Equal(-1, player.frame);

        var own = new RenderTexture(4, 4);
        player.targetTexture = own;
        // Set before Play, so the decoder opened for the new target has nothing to deliver and the
        // gap before its first frame can be observed.
        video.decoded = 0;
        player.Play();
        host.StepFrames(3);
        Assert.Equal((2, 0, -1), (video.decoders.Count, VideoTargets.FirstByte(own), player.frame));

        video.decoded = int.MaxValue;
        host.Step();
        Assert.Equal((1, 0L), (VideoTargets.FirstByte(own), player.frame));

        host.StepFrames(4);
        Assert.Equal(VideoTargets.FirstByte(own) - 1, player.frame);
        // The size is the same as before, so it is the change of target, not of size, that puts
        // the frame back to -1.
        player.targetTexture = new RenderTexture(4, 4);
        Assert.Equal(-1, player.frame);
        player.Stop();
        // This target was drawn on before Stop, but a picture from an ended playback does not
        // count.
        player.targetTexture = own;
        Assert.Equal(-1, player.frame);
    }

    [Fact]
    public void A_new_address_drops_the_current_video()
    {
        player.Play();
        host.StepFrames(3);
        player.url = "https://partners.example/other.mp4";

        Assert.True(video.last.disposed);
        Assert.False(player.isPrepared);
        Assert.False(player.isPlaying);
        host.StepFrames(3);
        // No second "prepared": a new address is not opened until Prepare or Play is called.
        Assert.Equal(new[] { "prepared" }, signals);
    }

    [Fact]
    public void Destroying_the_player_frees_its_decoder()
    {
        player.Play();
        host.Step();
        EngineObject.Destroy(player.gameObject);
        host.Step();
        Assert.True(video.last.disposed);
    }

    /// <summary>
    /// The cases cover other schemes, in upper case too, plain paths, text shaped like program
    /// options, and an empty or absent address.
    /// </summary>
    [Theory]
    [InlineData("ftp://partners.example/clip.mp4")]
    [InlineData("/tmp/clip.mp4; rm -rf ~")]
    [InlineData("clip.mp4")]
    [InlineData("concat:a.mp4|b.mp4")]
    [InlineData("-i /etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("file:///tmp/partner-fifo")]
    [InlineData("FILE:/dev/zero")]
    [InlineData("")]
    [InlineData(null)]
    public void Addresses_other_than_web_ones_are_refused_with_a_clear_error(string? address)
    {
        player.url = address;
        player.Play();
        // Even a refusal known at once waits for the frame loop, as the other signals do.
        Assert.Empty(signals);

        host.Step();
        var error = Assert.Single(signals);
        Assert.Matches(address == null || address == "" ? "no video address" : "not an http or https address", error);
        // The refusal comes before a decoder is made, so the address does not get as far as
        // ffmpeg.
        Assert.Empty(video.decoders);
        Assert.False(player.isPrepared);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void A_decoder_failure_raises_the_error_signal_and_drops_the_video()
    {
        video.frames = 4;
        video.failure = "the connection was reset";
        player.Play();

        // "end" does not come after a failure, so the step limit ends this run; four frames need
        // about eight of the 30 steps.
        var shown = PlayThrough(maxSteps: 30);

        Assert.Equal(new[] { "prepared", "error: the connection was reset" }, signals);
        // The frames decoded before the failure are still shown.
        Assert.Contains(4, shown);
        Assert.True(video.last.disposed);
        Assert.False(player.isPrepared);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void A_video_without_pictures_is_an_error()
    {
        video.frames = 0;
        player.Prepare();
        host.Step();
        Assert.Equal("error: the video at https://partners.example/clip.mp4 has no pictures", Assert.Single(signals));
    }

    [Fact]
    public void Steady_playback_allocates_nothing_per_frame()
    {
        // Far more than the 210 steps can play, so neither the end nor a restart falls into the
        // measured part.
        video.frames = 100_000;
        player.Play();
        // Opening the decoder and first-time work allocate, so they happen before the count
        // starts.
        host.StepFrames(10);

        // Counts this thread alone, the one that steps the host.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A player that had stopped would allocate nothing either, so the zero below means
        // something only while it plays.
        Assert.True(player.isPlaying);
        Assert.Equal(0, allocated);
    }
}
