using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Plumbrook.Platform;

/// <summary>
/// Decodes with the ffmpeg program: it reads the address, scales and pads every picture into the frame size,
/// resamples to the frame rate and writes raw RGBA to its output, which a worker thread reads into a few
/// reused buffers. A full buffer set stalls ffmpeg, so it never runs ahead of playback by more than that.
/// </summary>
public sealed class FfmpegDecoder : IVideoDecoder
{
    const int BufferedFrames = 3;
    const string NetworkTimeoutMicroseconds = "15000000";
    static readonly TimeSpan ReaderExitWait = TimeSpan.FromSeconds(5);
    // Decoders started and not yet disposed, so a fresh engine can end what the last one left playing.
    static readonly HashSet<FfmpegDecoder> open = new();

    readonly string program;
    readonly object sync = new();
    FrameQueue? frames;
    Thread? reader;
    Process? process;
    bool closed;
    volatile bool ended;
    volatile string? failure;
    volatile string? lastErrorLine;

    /// <param name="program">The ffmpeg program to run: a name looked up on the path, or a full path.</param>
    public FfmpegDecoder(string program = "ffmpeg")
    {
        this.program = program;
    }

    public bool frameReady => frames != null && frames.readyCount > 0;

    public bool finished => ended && !frameReady;

    public string? error => failure;

    /// <summary>Whether the thread reading ffmpeg's output still runs; <see cref="Dispose"/> waits for its end.</summary>
    internal bool readerRunning => reader?.IsAlive == true;

    public void Start(Uri address, int width, int height, int frameRate, double startSeconds)
    {
        if (frames != null) throw new InvalidOperationException("this decoder was already started");
        frames = new FrameQueue(BufferedFrames, width * height * 4);
        lock (open) open.Add(this);
        var start = StartInfo(address, width, height, frameRate, startSeconds);
        reader = new Thread(() => Decode(start, frames)) { IsBackground = true, Name = "ffmpeg video decoder" };
        reader.Start();
    }

    public bool TryTakeFrame([NotNullWhen(true)] out byte[]? frame)
    {
        frame = null;
        return frames != null && frames.TryTakeFilled(out frame) && frame != null;
    }

    public void ReleaseFrame(byte[] frame) => frames?.Release(frame);

    /// <summary>Ends ffmpeg and waits for the reading thread, so neither outlives the decoder.</summary>
    public void Dispose()
    {
        Process? running;
        lock (sync)
        {
            if (closed) return;
            closed = true;
            running = process;
        }
        lock (open) open.Remove(this);
        frames?.Close();
        Kill(running);
        reader?.Join(ReaderExitWait);
    }

    /// <summary>Ends every decoder still open: the engine they played for is gone without destroying its players.</summary>
    internal static void DisposeAll()
    {
        FfmpegDecoder[] left;
        lock (open) left = open.ToArray();
        foreach (var decoder in left) decoder.Dispose();
    }

    ProcessStartInfo StartInfo(Uri address, int width, int height, int frameRate, double startSeconds)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        var args = start.ArgumentList;
        foreach (var arg in new[] { "-hide_banner", "-nostdin", "-nostats", "-loglevel", "error" }) args.Add(arg);
        // Only web protocols, as the player accepts only web addresses: a playlist or a redirect that names a
        // local file or device must not make ffmpeg read it.
        args.Add("-protocol_whitelist");
        args.Add("http,https,tcp,tls");
        // A server that stops sending ends the video with an error instead of keeping ffmpeg waiting for ever.
        args.Add("-rw_timeout");
        args.Add(NetworkTimeoutMicroseconds);
        if (startSeconds > 0)
        {
            args.Add("-ss");
            args.Add(startSeconds.ToString("0.###", CultureInfo.InvariantCulture));
        }
        args.Add("-i");
        args.Add(address.AbsoluteUri);
        foreach (var arg in new[] { "-an", "-sn", "-dn", "-vf" }) args.Add(arg);
        args.Add(string.Create(CultureInfo.InvariantCulture,
            $"fps={frameRate},scale={width}:{height}:force_original_aspect_ratio=decrease," +
            $"pad={width}:{height}:(ow-iw)/2:(oh-ih)/2:color=black,format=rgba"));
        foreach (var arg in new[] { "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" }) args.Add(arg);
        return start;
    }

    void Decode(ProcessStartInfo start, FrameQueue queue)
    {
        Process started;
        try
        {
            started = Process.Start(start)!;
        }
        catch (Win32Exception)
        {
            failure = $"videos cannot play: the program \"{program}\" was not found (install ffmpeg)";
            return;
        }
        using var running = started;
        lock (sync)
        {
            process = running;
            if (closed)
            {
                Kill(running);
            }
        }
        running.ErrorDataReceived += (_, line) =>
        {
            if (!string.IsNullOrWhiteSpace(line.Data)) lastErrorLine = line.Data.Trim();
        };
        running.BeginErrorReadLine();
        ReadFrames(running.StandardOutput.BaseStream, queue);
        running.WaitForExit();
        lock (sync)
        {
            process = null;
            if (closed) return;
        }
        if (running.ExitCode == 0) ended = true;
        else failure = $"the video could not be played: {lastErrorLine ?? "ffmpeg gave no reason"} (ffmpeg exit code {running.ExitCode})";
    }

    static void ReadFrames(Stream output, FrameQueue queue)
    {
        try
        {
            while (queue.WaitForFree() is { } buffer)
            {
                // A short last frame means the stream ended mid-picture: it is dropped.
                if (output.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false) < buffer.Length)
                {
                    queue.Release(buffer);
                    return;
                }
                queue.PushFilled(buffer);
            }
        }
        catch (IOException) { } // the pipe broke because ffmpeg was ended
        finally
        {
            output.Close(); // a decoder closed mid-stream stops reading; ffmpeg then ends on a broken pipe
        }
    }

    static void Kill(Process? running)
    {
        if (running == null) return;
        try { running.Kill(); }
        catch (InvalidOperationException) { } // already gone
    }
}
