using System.Diagnostics;
using Raylib_cs;

namespace Plumbrook.Platform;

/// <summary>
/// Runs the engine in a real, resizable portrait window with the real clock: reads input and focus from
/// the window, steps a frame, and hands drawing to the frame renderer.
/// </summary>
public static class WindowHost
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    static readonly (KeyCode key, KeyboardKey raylib)[] keys =
    {
        (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
        (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
        (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Space, KeyboardKey.Space),
        (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
        (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
        (KeyCode.F1, KeyboardKey.F1), (KeyCode.F2, KeyboardKey.F2), (KeyCode.F12, KeyboardKey.F12),
    };

    /// <summary>Draws the scene; without one the window shows a plain background and the frame counter.</summary>
    public static IFrameRenderer? renderer;

    /// <summary>Whether there is a display to open a window on.</summary>
    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    static bool opened;

    /// <summary>
    /// Opens the window. Opening it first lets the rest of start-up run on other threads meanwhile; the scene can
    /// be loaded after it, since textures upload when they are first drawn.
    /// </summary>
    public static void Open()
    {
        if (opened) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        var (width, height) = AppOptions.current.windowSize ?? (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(width, height, Application.productName);
        GraphicsDevice.ContextOpened();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back button, not a way out
        opened = true;
    }

    /// <summary>Runs frames in the window (opening it if needed) until the app quits or <paramref name="frames"/> have run.</summary>
    public static void Run(int? frames, string? screenshot)
    {
        Open();
        var clock = Stopwatch.StartNew();
        Time.realClock = () => clock.Elapsed.TotalSeconds;
        ApplyFrameRate();
        bool focused = true;
        Engine.SetFocus(true);
        try
        {
            for (int frame = 1; ; frame++)
            {
                if (Raylib.WindowShouldClose() || StopSignals.stopRequested) Application.Quit();
                if (Application.isQuitting) break;
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused) Engine.SetFocus(focused = nowFocused);
                Screen.width = Raylib.GetScreenWidth();
                Screen.height = Raylib.GetScreenHeight();
                ReadInput();
                Engine.Step(frame == 1 ? 0f : Raylib.GetFrameTime());
                ApplyFrameRate();
                bool last = frames.HasValue && frame >= frames.Value;
                Draw(last ? screenshot : null);
                if (frame == 1) StartupMarks.Mark(StartupMarks.FirstFrame);
                if (last) break;
            }
        }
        finally
        {
            GraphicsDevice.ContextClosing();
            Raylib.CloseWindow();
            opened = false;
        }
    }

    static int appliedFrameRate;

    static void ApplyFrameRate()
    {
        int wanted = Application.targetFrameRate;
        if (wanted <= 0)
        {
            wanted = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            if (wanted <= 0) wanted = 60; // virtual displays report no rate
        }
        if (wanted == appliedFrameRate) return;
        appliedFrameRate = wanted;
        Raylib.SetTargetFPS(wanted);
    }

    static void Draw(string? screenshot)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(236, 229, 216, 255));
        if (renderer != null) renderer.Render();
        else Raylib.DrawText("frame " + Time.frameCount, 20, 20, 20, Raylib_cs.Color.DarkGray);
        if (screenshot != null) SaveScreenshot(screenshot);
        Raylib.EndDrawing();
    }

    static void SaveScreenshot(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Rlgl.DrawRenderBatchActive(); // what is still batched is not on the screen yet
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) Debug.LogError($"could not write the screenshot {path}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    static void ReadInput()
    {
        var f = Input.frame;
        f.BeginFrame();
        foreach (var (key, raylib) in keys)
        {
            if (Raylib.IsKeyPressed(raylib)) f.down.Add(key);
            if (Raylib.IsKeyReleased(raylib)) f.up.Add(key);
            if (Raylib.IsKeyDown(raylib)) f.held.Add(key);
            else f.held.Remove(key);
        }
        f.pointer = Raylib.GetMousePosition();
        f.pointerDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
        f.pointerUp = Raylib.IsMouseButtonReleased(MouseButton.Left);
        f.pointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        f.wheel = Raylib.GetMouseWheelMoveV();
        for (int i = 0, n = Raylib.GetTouchPointCount(); i < n; i++)
            f.touches.Add(new Touch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i), TouchPhase.Moved));
        ReadTypedText(f);
    }

    static void ReadTypedText(InputFrame f)
    {
        int codepoint = Raylib.GetCharPressed();
        if (codepoint == 0) return;
        var text = new System.Text.StringBuilder();
        Span<char> units = stackalloc char[2];
        // A value that is no Unicode scalar (a lone surrogate) is dropped rather than thrown outside the frame.
        for (; codepoint != 0; codepoint = Raylib.GetCharPressed())
            if (System.Text.Rune.TryCreate(codepoint, out var rune)) text.Append(units[..rune.EncodeToUtf16(units)]);
        f.typed = text.ToString();
    }
}
