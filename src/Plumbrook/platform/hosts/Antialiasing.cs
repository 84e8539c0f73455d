using System.Runtime.InteropServices;
using Raylib_cs;

namespace Plumbrook.Platform;

/// <summary>
/// Multisampling for the window. A software renderer pays for every sample on the CPU (several times the cost of
/// a whole frame), so by default it is on only where the GL renderer is a GPU. The renderer is known only once a
/// window exists: the window opens on a guess and opens again in the other mode when the guess was wrong.
/// </summary>
internal static unsafe class Antialiasing
{
    const uint GlRenderer = 0x1F01;

    static readonly string[] softwareRenderers =
        ["llvmpipe", "softpipe", "swrast", "software", "swiftshader", "gdi generic", "basic render"];

    /// <summary>Whether the open window multisamples.</summary>
    public static bool enabled { get; private set; }

    /// <summary>The GL renderer of the open window, e.g. "llvmpipe (LLVM 15.0.6, 256 bits)"; empty when unknown.</summary>
    public static string renderer { get; private set; } = "";

    /// <summary>Opens the window through <paramref name="open"/>, given the extra flags to open it with.</summary>
    public static void OpenWindow(AntialiasingMode mode, Action<ConfigFlags> open)
    {
        bool wanted = mode == AntialiasingMode.On || mode == AntialiasingMode.Auto && GpuLikely();
        open(wanted ? ConfigFlags.Msaa4xHint : 0);
        renderer = ReadRenderer();
        bool right = Wanted(mode, renderer);
        if (right != wanted)
        {
            Raylib.CloseWindow();
            open(right ? ConfigFlags.Msaa4xHint : 0);
            renderer = ReadRenderer();
        }
        enabled = right;
    }

    /// <summary>Says in the log which renderer draws the window and whether it multisamples.</summary>
    public static void Report() =>
        Debug.Log($"window: GL renderer {(renderer.Length > 0 ? renderer : "unknown")}, multisampling {(enabled ? "on" : "off")}");

    /// <summary>Whether a window on <paramref name="rendererName"/> should multisample; an unknown renderer counts as software.</summary>
    public static bool Wanted(AntialiasingMode mode, string rendererName) => mode switch
    {
        AntialiasingMode.On => true,
        AntialiasingMode.Off => false,
        _ => rendererName.Length > 0 && !IsSoftware(rendererName),
    };

    public static bool IsSoftware(string rendererName)
    {
        foreach (string name in softwareRenderers)
            if (rendererName.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>A first guess before any window: no GPU device node, or software rendering forced, means software.</summary>
    static bool GpuLikely() =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is not ("1" or "true") &&
        (!OperatingSystem.IsLinux() || Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any());

    /// <summary>Asks the GL library the window's context came from; raylib does not pass the string on.</summary>
    static string ReadRenderer()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var export))
            return "";
        // A plain function pointer: a marshalled delegate would cost a generated stub on the way to the first frame.
        var getString = (delegate* unmanaged<uint, IntPtr>)export;
        return Marshal.PtrToStringUTF8(getString(GlRenderer)) ?? "";
    }
}
