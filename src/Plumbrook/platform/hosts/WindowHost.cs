using Raylib_cs;

namespace Plumbrook.Platform;

/// <summary>
/// Runs the engine in a real, resizable portrait window with the real clock: reads input and focus from
/// the window, steps a frame, and hands drawing to the frame renderer.
/// </summary>
public static class WindowHost
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    /// <summary>
    /// The keys the app reads, and the same by GLFW key number. Kept apart from the host's other state so that the
    /// window's opening does not wait for them: building them compiles code for the app's own key type, several
    /// milliseconds that a worker spends instead.
    /// </summary>
    static class Keys
    {
        public static readonly (KeyCode key, KeyboardKey raylib)[] all =
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.F1, KeyboardKey.F1), (KeyCode.F2, KeyboardKey.F2), (KeyCode.F9, KeyboardKey.F9), (KeyCode.F11, KeyboardKey.F11),
            (KeyCode.F12, KeyboardKey.F12),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.A, KeyboardKey.A), (KeyCode.C, KeyboardKey.C), (KeyCode.V, KeyboardKey.V), (KeyCode.X, KeyboardKey.X),
        };

        public static readonly Dictionary<int, KeyCode> byNumber = all.ToDictionary(k => (int)k.raylib, k => k.key);
    }

    /// <summary>What the window reported since the last frame; the next frame's input is made from it.</summary>
    internal static readonly WindowInput input = new();

    // Whether the window's events arrive one by one; otherwise input is sampled once per frame.
    static bool hearsEvents;

    /// <summary>Draws the scene; without one the window shows a plain background and the frame counter.</summary>
    public static IFrameRenderer? renderer;

    /// <summary>Whether there is a display to open a window on.</summary>
    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    static bool opened;

    static readonly Raylib_cs.Color Paper = new(244, 239, 231, 255);

    /// <summary>
    /// Opens the window, hidden until <see cref="Show"/> when <paramref name="hidden"/>: start-up opens it while it
    /// still checks its data, and shows it once nothing can refuse the run. Opening it first lets the rest of
    /// start-up run on other threads meanwhile; the scene can be loaded after it, since textures upload when they
    /// are first drawn.
    /// </summary>
    public static void Open(bool hidden = false)
    {
        if (opened) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        SystemFonts.LoadInBackground();
        var glfw = Task.Run(GlfwCallbacks.Locate);
        var keyCodes = Task.Run(() => Keys.byNumber);
        var (width, height) = AppOptions.current.windowSize ?? (DefaultWidth, DefaultHeight);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (hidden ? ConfigFlags.HiddenWindow : 0);
        var forced = AppOptions.current.scale;
        var opening = (width: Scaled(width, forced ?? 1), height: Scaled(height, forced ?? 1));
        Antialiasing.OpenWindow(AppOptions.current.antialiasing, multisampling =>
        {
            Raylib.SetConfigFlags(flags | multisampling);
            Raylib.InitWindow(opening.width, opening.height, Application.productName);
        });
        Screen.dpiScale = forced ?? ScreenScale();
        FitToScreen(Scaled(width, Screen.dpiScale), Scaled(height, Screen.dpiScale), opening);
        GraphicsDevice.ContextOpened();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back button, not a way out
        input.Clear();
        hearsEvents = GlfwCallbacks.Install(input, keyCodes.GetAwaiter().GetResult(), glfw.GetAwaiter().GetResult());
        opened = true;
        if (!hidden) Announce();
    }

    /// <summary>
    /// Shrinks a window asked for larger than its screen to fit, aspect kept, and centres it; no window gets smaller
    /// than the layout's minimum, by request or by the player's dragging.
    /// </summary>
    static void FitToScreen(int width, int height, (int width, int height) opened)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor), screenHeight = Raylib.GetMonitorHeight(monitor);
        float scale = Screen.dpiScale;
        var (fitWidth, fitHeight) = WindowSizing.Fit(width, height, screenWidth, screenHeight, scale);
        Raylib.SetWindowMinSize(Scaled(WindowSizing.MinimumWidth, scale), Scaled(WindowSizing.MinimumHeight, scale));
        if (fitWidth == opened.width && fitHeight == opened.height) return;
        Raylib.SetWindowSize(fitWidth, fitHeight);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (screenWidth - fitWidth) / 2),
            (int)origin.Y + Math.Max(0, (screenHeight - fitHeight) / 2));
    }

    static int Scaled(int points, float scale) => (int)MathF.Round(points * scale);

    /// <summary>
    /// The desktop's own scale for this screen (its content scale, as set for a high-density screen), within the
    /// range the layout supports; 1 where the desktop says nothing.
    /// </summary>
    static float ScreenScale()
    {
        float scale = Raylib.GetWindowScaleDPI().X;
        return float.IsFinite(scale) ? Math.Clamp(scale, 1f, 4f) : 1f;
    }

    /// <summary>F11 switches between the window and the whole screen, as desktop programs do.</summary>
    static void ToggleFullscreenOnF11()
    {
        if (Input.frame.down.Contains(KeyCode.F11)) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>What the player's window can and cannot do, said once it shows.</summary>
    static void Announce()
    {
        if (!hearsEvents) Debug.LogWarning("window: its input events cannot be heard one by one; a very quick click may be missed");
        Antialiasing.Report();
    }

    /// <summary>Shows the window that <see cref="Open"/> opened hidden; a refused run never says it had one.</summary>
    public static void Show()
    {
        if (!Raylib.IsWindowHidden()) return;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Announce();
    }

    internal static bool isOpen => opened;

    public static void Close()
    {
        if (!opened) return;
        AudioDevice.Close();
        GraphicsDevice.ContextClosing();
        Raylib.CloseWindow();
        opened = false;
    }

    static readonly FrameLoop loop = new(new Frames(), new RealFrameClock());
    static string? finalScreenshot;
    static bool focused = true; // as the run begins; a window that lost it says so in its next frame

    /// <summary>
    /// Runs one frame of what is loaded now as the window's first, before the frame loop, so the window shows the
    /// app at once while the rest of start-up goes on behind that frame.
    /// </summary>
    public static void RunFirstFrame()
    {
        Open();
        loop.RunFrame();
    }

    /// <summary>
    /// Runs frames in the window (opening it if needed) until the app quits or <paramref name="frames"/> have run. The
    /// window stays open for the process's exit to close: taking its GL context down first would hold up the exit
    /// by tens of milliseconds.
    /// </summary>
    public static void Run(int? frames, string? screenshot)
    {
        Open();
        finalScreenshot = screenshot;
        focused = true;
        Engine.SetFocus(true);
        loop.Run(frames);
    }

    /// <summary>The window's part of each frame of the loop.</summary>
    sealed class Frames : IFrameHost
    {
        public bool closeRequested => Raylib.WindowShouldClose();

        // Asking the monitor is a round trip to the display server: once a second is enough to follow a move to another.
        int rate;
        long rateReadAt;

        public int displayRate
        {
            get
            {
                long now = Environment.TickCount64;
                if (rate > 0 && now - rateReadAt < 1000) return rate;
                rateReadAt = now;
                rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                if (rate <= 0) rate = 60; // virtual displays report no rate
                return rate;
            }
        }

        public bool pictureWanted => requestedScreenshot != null;

        public void ReadInput(InputFrame input)
        {
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused) Engine.SetFocus(focused = nowFocused);
            Screen.width = Raylib.GetScreenWidth();
            Screen.height = Raylib.GetScreenHeight();
            WindowHost.ReadInput(input);
            ToggleFullscreenOnF11();
        }

        // The first frame counts as shown once it is drawn, before the loop asks the display for its pace.
        public void Present(bool last)
        {
            Draw(last ? finalScreenshot : null);
            StartupMarks.Mark(StartupMarks.FirstFrame);
        }

        public void PollEvents() => Raylib.PollInputEvents();
    }

    static string? requestedScreenshot;

    /// <summary>The next frame drawn is also written to <paramref name="path"/> as a PNG.</summary>
    internal static void RequestScreenshot(string path) => requestedScreenshot = path;

    static void Draw(string? screenshot)
    {
        if (screenshot == null && requestedScreenshot != null)
        {
            screenshot = requestedScreenshot;
            requestedScreenshot = null;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Paper); // the app's paper, also where nothing draws yet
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

    static void ReadInput(InputFrame f)
    {
        if (!hearsEvents) SampleInput();
        input.Fill(f, Raylib.GetMousePosition());
        f.wheel = Raylib.GetMouseWheelMoveV();
        for (int i = 0, n = Raylib.GetTouchPointCount(); i < n; i++)
            f.touches.Add(new Touch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i), TouchPhase.Moved));
    }

    /// <summary>
    /// Without the window's event callbacks: raylib's state of this frame as events. Its key and character queues
    /// keep quick keys; a click whose press and release fall between two frames is lost.
    /// </summary>
    static void SampleInput()
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (!Keys.byNumber.TryGetValue(k, out var key)) continue;
            input.Push(RawInputEvent.KeyDown(key));
            if (!Raylib.IsKeyDown((KeyboardKey)k)) input.Push(RawInputEvent.KeyUp(key)); // pressed and let go already
        }
        foreach (var (key, raylib) in Keys.all)
            if (Raylib.IsKeyReleased(raylib)) input.Push(RawInputEvent.KeyUp(key));
        var at = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.Push(RawInputEvent.PointerDown(at));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.Push(RawInputEvent.PointerUp(at));
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.Push(RawInputEvent.Char(c));
    }
}
