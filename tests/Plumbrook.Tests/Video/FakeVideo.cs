using System.Diagnostics.CodeAnalysis;

namespace Plumbrook.Tests.Video;

/// <summary>
/// A scripted video for the player: how many frames it has, how many are decoded so far, and whether it
/// fails after its last frame. Each frame is filled with its number in the whole video, counting from 1.
/// </summary>
public sealed class FakeVideo
{
    public int frames = 10;
    public int decoded = int.MaxValue;
    public string? failure;
    public readonly List<FakeDecoder> decoders = new();

    public IVideoDecoder Create()
    {
        var decoder = new FakeDecoder(this);
        decoders.Add(decoder);
        return decoder;
    }

    public FakeDecoder last => decoders[^1];
}

public sealed class FakeDecoder : IVideoDecoder
{
    readonly FakeVideo video;
    readonly Stack<byte[]> pool = new();
    int next;

    public int width, height, firstFrame;
    public bool started, disposed;
    public int lent;

    public FakeDecoder(FakeVideo video) => this.video = video;

    public void Start(Uri address, int width, int height, int frameRate, double startSeconds)
    {
        Assert.False(started, "a decoder is started once");
        (this.width, this.height, started) = (width, height, true);
        firstFrame = (int)Math.Round(startSeconds * frameRate);
        for (int i = 0; i < 3; i++) pool.Push(new byte[width * height * 4]);
    }

    int remaining => Math.Min(video.frames, video.decoded) - firstFrame - next;

    public bool frameReady => started && !disposed && remaining > 0;

    public bool TryTakeFrame([NotNullWhen(true)] out byte[]? frame)
    {
        frame = null;
        if (!frameReady || pool.Count == 0) return false;
        frame = pool.Pop();
        Array.Fill(frame, (byte)(firstFrame + ++next));
        lent++;
        return true;
    }

    public void ReleaseFrame(byte[] frame)
    {
        lent--;
        pool.Push(frame);
    }

    public bool finished => started && firstFrame + next >= video.frames && video.failure == null;

    public string? error => started && firstFrame + next >= video.frames ? video.failure : null;

    public void Dispose() => disposed = true;
}
