using System.Diagnostics.CodeAnalysis;

namespace Plumbrook.Platform;

/// <summary>
/// Turns a video address into raw RGBA frames of one size at a fixed rate, off the main thread. The player
/// polls it once per frame; frames are lent out and handed back so their buffers are reused.
/// </summary>
public interface IVideoDecoder : IDisposable
{
    /// <summary>Starts decoding and returns at once; failures show up later in <see cref="error"/>.</summary>
    /// <param name="startSeconds">Where in the video to begin.</param>
    void Start(Uri address, int width, int height, int frameRate, double startSeconds);

    /// <summary>Whether a decoded frame is waiting.</summary>
    bool frameReady { get; }

    /// <summary>The oldest waiting frame: width × height × 4 bytes, rows from the top. Hand it back with <see cref="ReleaseFrame"/>.</summary>
    bool TryTakeFrame([NotNullWhen(true)] out byte[]? frame);

    void ReleaseFrame(byte[] frame);

    /// <summary>True once the stream ended cleanly and every frame was taken.</summary>
    bool finished { get; }

    /// <summary>Why decoding failed, for the player to report; null while all is well.</summary>
    string? error { get; }
}
