namespace Plumbrook.Platform;

/// <summary>
/// Plays a video from an address into a render target. Decoding runs off the main thread; frames are
/// uploaded and signals raised in <see cref="Update"/>, paced on the frame clock. When decoding falls behind
/// the clock, playback holds on the last frame instead of skipping ahead.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>Frames per second every video is resampled to.</summary>
    public const int FrameRate = 30;

    /// <summary>Frame size while no target is set yet; a target of another size reopens the decoder.</summary>
    public const int DefaultFrameSize = 512;

    enum State { Idle, Preparing, Prepared, Playing, Paused }

    string? address;
    State state;
    bool playWhenPrepared, preparedAgain;
    string? pendingError;
    IVideoDecoder? decoder;
    VideoFrameUpload upload = new();
    Uri? source;
    int decodedWidth, decodedHeight;
    double clock;
    long framesShown;
    // The target the last frame went into: a new target is clear until the next frame reaches it.
    RenderTexture? drawnInto;

    /// <summary>Makes the decoders; tests put a fake in.</summary>
    internal Func<IVideoDecoder> createDecoder = static () => new FfmpegDecoder();

    /// <summary>Where the frames are drawn; may be set or changed at any time.</summary>
    public RenderTexture? targetTexture;

    /// <summary>When set, the end of the video starts it over (the end-reached signal still fires).</summary>
    public bool isLooping;

    public event Action<VideoPlayer>? prepareCompleted;
    public event Action<VideoPlayer>? loopPointReached;
    public event Action<VideoPlayer, string>? errorReceived;

    /// <summary>The video's address. A new one drops the current video.</summary>
    public string? url
    {
        get => address;
        set
        {
            if (address == value) return;
            Release();
            address = value;
        }
    }

    public bool isPrepared => state >= State.Prepared;

    public bool isPlaying => state == State.Playing;

    public bool isPaused => state == State.Paused;

    /// <summary>Seconds into the video of the frame shown.</summary>
    public double time => clock;

    /// <summary>
    /// The number, from 0, of the frame the target holds; -1 until a frame of this playback reached the current
    /// target, which is clear (see-through) before that.
    /// </summary>
    public long frame => targetTexture != null && drawnInto == targetTexture ? framesShown - 1 : -1;

    /// <summary>
    /// Opens the video so it can start without delay; the prepared or error signal follows. An already
    /// prepared video signals again, so whoever asked gets an answer.
    /// </summary>
    public void Prepare()
    {
        if (state >= State.Prepared) preparedAgain = true;
        if (state != State.Idle) return;
        source = VideoAddress.Parse(address, out var refusal);
        if (source == null)
        {
            pendingError = refusal;
            return;
        }
        OpenDecoder(0);
        state = State.Preparing;
    }

    /// <summary>Plays, resumes, or prepares first and plays once prepared.</summary>
    public void Play()
    {
        switch (state)
        {
            case State.Idle:
                playWhenPrepared = true;
                Prepare();
                break;
            case State.Preparing:
                playWhenPrepared = true;
                break;
            case State.Prepared:
                if (decoder == null) OpenDecoder(0);
                state = State.Playing;
                break;
            case State.Paused:
                state = State.Playing;
                break;
        }
    }

    public void Pause()
    {
        playWhenPrepared = false;
        if (state == State.Playing) state = State.Paused;
    }

    /// <summary>Ends playback and frees the decoder; the video stays prepared and plays again from the start.</summary>
    public void Stop()
    {
        playWhenPrepared = false;
        CloseDecoder();
        clock = 0;
        framesShown = 0;
        drawnInto = null;
        if (state == State.Preparing) state = State.Idle;
        else if (state > State.Prepared) state = State.Prepared;
    }

    protected internal override void Update()
    {
        if (pendingError != null)
        {
            Fail(pendingError);
            return;
        }
        if (decoder?.error is { } failure)
        {
            Fail(failure);
            return;
        }
        if (preparedAgain)
        {
            preparedAgain = false;
            if (isPrepared) prepareCompleted?.Invoke(this);
        }
        if (state == State.Preparing) PollPrepared();
        else if (state == State.Playing) Advance(Time.deltaTime);
    }

    protected internal override void OnDisable() => Stop();

    // A decoder waiting on a server that sends nothing never notices its reader is gone: it ends with the app.
    protected internal override void OnApplicationQuit() => Stop();

    protected internal override void OnDestroy() => Release();

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        // Listeners are added at run time by the owners, which wake again in the copy and add their own.
        prepareCompleted = null;
        loopPointReached = null;
        errorReceived = null;
        decoder = null;
        upload = new VideoFrameUpload();
        state = State.Idle;
        playWhenPrepared = preparedAgain = false;
        pendingError = null;
        clock = 0;
        framesShown = 0;
        drawnInto = null;
    }

    void PollPrepared()
    {
        if (decoder!.frameReady)
        {
            state = State.Prepared;
            prepareCompleted?.Invoke(this);
            if (playWhenPrepared && state == State.Prepared)
            {
                playWhenPrepared = false;
                Play();
            }
        }
        else if (decoder.finished)
        {
            Fail($"the video at {address} has no pictures");
        }
    }

    void Advance(float deltaTime)
    {
        if (targetTexture != null && (targetTexture.width != decodedWidth || targetTexture.height != decodedHeight))
            OpenDecoder(framesShown / (double)FrameRate);
        clock += deltaTime;
        long due = (long)(clock * FrameRate);
        byte[]? latest = null;
        while (framesShown <= due && decoder!.TryTakeFrame(out var frame))
        {
            if (latest != null) decoder.ReleaseFrame(latest);
            latest = frame;
            framesShown++;
        }
        if (latest != null)
        {
            if (targetTexture != null) upload.Upload(targetTexture, latest);
            drawnInto = targetTexture;
            decoder!.ReleaseFrame(latest);
        }
        if (framesShown > due) return;
        if (decoder!.finished) ReachEnd();
        else clock = framesShown / (double)FrameRate; // starved: hold the clock until the next frame arrives
    }

    void ReachEnd()
    {
        CloseDecoder();
        clock = 0;
        framesShown = 0;
        drawnInto = null;
        if (isLooping) OpenDecoder(0);
        else state = State.Prepared;
        loopPointReached?.Invoke(this);
    }

    void Fail(string message)
    {
        pendingError = null;
        Release();
        errorReceived?.Invoke(this, message);
    }

    void OpenDecoder(double startSeconds)
    {
        CloseDecoder();
        decodedWidth = targetTexture?.width ?? DefaultFrameSize;
        decodedHeight = targetTexture?.height ?? DefaultFrameSize;
        decoder = createDecoder();
        decoder.Start(source!, decodedWidth, decodedHeight, FrameRate, startSeconds);
    }

    void CloseDecoder()
    {
        decoder?.Dispose();
        decoder = null;
    }

    /// <summary>Back to idle with nothing open.</summary>
    void Release()
    {
        CloseDecoder();
        state = State.Idle;
        playWhenPrepared = preparedAgain = false;
        pendingError = null;
        clock = 0;
        framesShown = 0;
        drawnInto = null;
    }
}
