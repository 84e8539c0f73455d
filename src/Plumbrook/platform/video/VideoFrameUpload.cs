using Rl = Raylib_cs.Raylib;

namespace Plumbrook.Platform;

/// <summary>
/// Puts a decoded frame (RGBA, rows from the top) into a render target on the main thread: into its CPU
/// pixels without a GPU, else into its GPU texture, which keeps rows bottom-up.
/// </summary>
internal sealed class VideoFrameUpload
{
    byte[] flipped = Array.Empty<byte>();

    public unsafe void Upload(RenderTexture target, byte[] frame)
    {
        int bytes = target.width * target.height * 4;
        if (frame.Length < bytes) throw new ArgumentException($"a frame for this target needs {bytes} bytes, got {frame.Length}", nameof(frame));
        if (!GraphicsDevice.hasContext)
        {
            frame.AsSpan(0, bytes).CopyTo(target.CpuPixels());
            return;
        }
        if (target.GpuTarget() is not { } gpu) return;
        var rows = frame;
        if (target.flippedOnGpu)
        {
            if (flipped.Length != bytes) flipped = new byte[bytes];
            int stride = target.width * 4;
            for (int y = 0; y < target.height; y++)
                frame.AsSpan(y * stride, stride).CopyTo(flipped.AsSpan((target.height - 1 - y) * stride, stride));
            rows = flipped;
        }
        fixed (byte* data = rows) Rl.UpdateTexture(gpu.Texture, data);
    }
}
