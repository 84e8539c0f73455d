using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Plumbrook.Platform;

/// <summary>
/// Hears the window's mouse buttons, keys and characters as the windowing library (GLFW, built into raylib)
/// reports them, one call per event, instead of raylib's once-per-frame state, which loses a click whose press and
/// release fall between two frames. raylib does not export GLFW, so its functions are found in the library's
/// symbol table; raylib's own callbacks keep running, called first from ours.
/// </summary>
internal static unsafe class GlfwCallbacks
{
    const int Press = 1, Release = 0, LeftButton = 0;
    const string Anchor = "GetWindowHandle", CurrentContext = "glfwGetCurrentContext",
        SetMouseButton = "glfwSetMouseButtonCallback", SetKey = "glfwSetKeyCallback", SetChar = "glfwSetCharCallback";

    static WindowInput? sink;
    static IReadOnlyDictionary<int, KeyCode> keyCodes = new Dictionary<int, KeyCode>();
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibMouseButton;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> raylibKey;
    static delegate* unmanaged[Cdecl]<IntPtr, uint, void> raylibChar;

    /// <summary>
    /// Finds GLFW's functions in the loaded raylib; null when they cannot be found. Reading the library's symbol
    /// table takes several milliseconds, so the window host runs it on a worker while the window opens.
    /// </summary>
    public static Dictionary<string, IntPtr>? Locate()
    {
        if (!OperatingSystem.IsLinux() || LoadedLibraryPath("libraylib") is not { } path) return null;
        if (!NativeLibrary.TryLoad(path, out var library) || !NativeLibrary.TryGetExport(library, Anchor, out var anchor))
            return null;
        return ElfSymbols.Locate(path, Anchor, anchor, [CurrentContext, SetMouseButton, SetKey, SetChar]);
    }

    /// <summary>Routes the current window's events into <paramref name="input"/>; false when GLFW cannot be reached.</summary>
    /// <param name="keys">The keys the app reads, by GLFW key number (raylib's key numbers are GLFW's).</param>
    public static bool Install(WindowInput input, IReadOnlyDictionary<int, KeyCode> keys) => Install(input, keys, Locate());

    /// <summary>The same with GLFW's functions found already.</summary>
    /// <param name="glfw">What <see cref="Locate"/> found.</param>
    public static bool Install(WindowInput input, IReadOnlyDictionary<int, KeyCode> keys, Dictionary<string, IntPtr>? glfw)
    {
        if (glfw == null) return false;
        var window = ((delegate* unmanaged[Cdecl]<IntPtr>)glfw[CurrentContext])();
        if (window == IntPtr.Zero) return false;
        sink = input;
        keyCodes = keys;
        raylibMouseButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)
            ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, IntPtr>)glfw[SetMouseButton])(window, &OnMouseButton);
        raylibKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)
            ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, IntPtr>)glfw[SetKey])(window, &OnKey);
        raylibChar = (delegate* unmanaged[Cdecl]<IntPtr, uint, void>)
            ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, uint, void>, IntPtr>)glfw[SetChar])(window, &OnChar);
        return true;
    }

    /// <summary>The file a loaded library was mapped from, read from this process's memory map.</summary>
    static string? LoadedLibraryPath(string name)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                var file = line[slash..];
                if (Path.GetFileName(file).StartsWith(name + ".so", StringComparison.Ordinal)) return file;
            }
        }
        catch (IOException) { }
        return null;
    }

    // Exceptions must not cross into native code: each callback logs its own.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (raylibMouseButton != null) raylibMouseButton(window, button, action, mods);
        try
        {
            if (button != LeftButton || sink == null) return;
            var at = Raylib.GetMousePosition();
            if (action == Press) sink.Push(RawInputEvent.PointerDown(at));
            else if (action == Release) sink.Push(RawInputEvent.PointerUp(at));
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (raylibKey != null) raylibKey(window, key, scancode, action, mods);
        try
        {
            if (sink == null || !keyCodes.TryGetValue(key, out var code)) return;
            // Repeats of a held key are not new presses.
            if (action == Press) sink.Push(RawInputEvent.KeyDown(code));
            else if (action == Release) sink.Push(RawInputEvent.KeyUp(code));
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnChar(IntPtr window, uint codepoint)
    {
        if (raylibChar != null) raylibChar(window, codepoint);
        try { sink?.Push(RawInputEvent.Char((int)codepoint)); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
