using System.Collections.Concurrent;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Plumbrook.Platform;

/// <summary>
/// Whether a GPU context exists (the window host opens one; headless runs have none) and the GPU objects
/// waiting to be freed. Textures upload lazily when drawn, on the main thread; objects collected on other
/// threads are freed at the start of the next drawn frame.
/// </summary>
internal static class GraphicsDevice
{
    static readonly ConcurrentQueue<uint> texturesToFree = new(), framebuffersToFree = new();

    public static bool hasContext { get; private set; }

    /// <summary>Bumped each time a context opens, so handles from an earlier context are never reused.</summary>
    public static int generation { get; private set; }

    public static void ContextOpened()
    {
        hasContext = true;
        generation++;
    }

    public static void ContextClosing()
    {
        FreePending();
        hasContext = false;
    }

    public static void FreeTexture(uint id, int ofGeneration)
    {
        if (id != 0 && ofGeneration == generation) texturesToFree.Enqueue(id);
    }

    public static void FreeFramebuffer(uint id, int ofGeneration)
    {
        if (id != 0 && ofGeneration == generation) framebuffersToFree.Enqueue(id);
    }

    /// <summary>Frees what was released since the last frame; main thread, with a context.</summary>
    public static void FreePending()
    {
        if (!hasContext) return;
        while (texturesToFree.TryDequeue(out var id)) Rlgl.UnloadTexture(id);
        while (framebuffersToFree.TryDequeue(out var id)) Rlgl.UnloadFramebuffer(id);
    }

    /// <summary>Keeps raylib's own log to warnings and errors; our messages say what failed.</summary>
    public static void QuietNativeLog() => Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
}
