using System.Runtime.InteropServices;
using Plumbrook.Tests.Support;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Plumbrook.Tests.World;

/// <summary>One window for the class: a GPU context opened once, not once per test.</summary>
public sealed class GpuWindow : IDisposable
{
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    bool opened;

    public void Open()
    {
        if (opened) return;
        Assert.True(Display.Name != null, "no display: Xvfb could not be started");
        SetNativeEnvironment("DISPLAY", Display.Name!, 1); // GLFW reads the native environment
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(64, 64, "previews");
        GraphicsDevice.ContextOpened();
        opened = true;
    }

    public void Dispose()
    {
        if (!opened) return;
        GraphicsDevice.ContextClosing();
        Raylib.CloseWindow();
    }
}
