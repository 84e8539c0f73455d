using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>
/// Runs the engine without a window: a fake clock stepped by hand, injected focus, keys, pointer and text.
/// Tests and tools use it; each host starts a fresh engine with its own data directory.
/// </summary>
public sealed class HeadlessHost : IDisposable, IFrameHost
{
    readonly FrameLoop loop;
    readonly bool ownsDataDir;
    readonly List<Action<InputFrame>> nextFrame = new();
    readonly List<Action<InputFrame>> frameAfter = new();

    public readonly string dataDir;

    /// <summary>Seconds each <see cref="Step()"/> advances the clock.</summary>
    public float frameTime = 1f / 60f;

    /// <summary>Addresses the app asked to open in the browser; nothing is launched.</summary>
    public readonly List<string> openedUrls = new();

    public bool quitRequested => Application.isQuitting;

    /// <param name="dataDir">The data directory; a fresh temporary one (deleted on dispose) when absent.</param>
    /// <param name="focused">Whether the app has focus from the first frame, as after a launch.</param>
    public HeadlessHost(string? dataDir = null, bool focused = true, string sceneName = "Test")
    {
        ownsDataDir = dataDir == null;
        this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "plumbrook-" + Guid.NewGuid().ToString("N"));
        loop = new FrameLoop(this, new ManualFrameClock());
        Runtime.Boot(this.dataDir);
        Application.openInBrowser = openedUrls.Add;
        SceneManager.CreateScene(sceneName);
        if (focused) Engine.SetFocus(true);
    }

    public void Step() => Step(frameTime);

    public void Step(float deltaTime) => loop.Step(deltaTime);

    bool IFrameHost.closeRequested => false;

    int IFrameHost.displayRate => 60;

    bool IFrameHost.pictureWanted => false;

    void IFrameHost.ReadInput(InputFrame input)
    {
        foreach (var inject in nextFrame) inject(input);
        nextFrame.Clear();
        nextFrame.AddRange(frameAfter);
        frameAfter.Clear();
    }

    void IFrameHost.Present(bool last) { }

    void IFrameHost.PollEvents() { }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> have passed on the clock.</summary>
    public void StepSeconds(float seconds)
    {
        double end = Time.timeAsDouble + seconds - 1e-6;
        while (Time.timeAsDouble < end) Step();
    }

    /// <summary>Gains or loses focus; delivered at the start of the next frame.</summary>
    public void SetFocus(bool focused) => Engine.SetFocus(focused);

    /// <summary>The key goes down in the next frame and up in the frame after.</summary>
    public void PressKey(KeyCode key)
    {
        nextFrame.Add(f => { f.down.Add(key); f.held.Add(key); });
        frameAfter.Add(f => { f.held.Remove(key); f.up.Add(key); });
    }

    /// <summary>A click at a screen point: down in the next frame, up in the frame after.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        frameAfter.Add(f => { f.pointer = position; f.pointerHeld = false; f.pointerUp = true; });
    }

    public void PointerDown(Vector2 position) =>
        nextFrame.Add(f => { f.pointer = position; f.pointerDown = true; f.pointerHeld = true; });

    public void PointerMove(Vector2 position) => nextFrame.Add(f => f.pointer = position);

    public void PointerUp(Vector2 position) =>
        nextFrame.Add(f => { f.pointer = position; f.pointerHeld = false; f.pointerUp = true; });

    /// <summary>A finger on the screen in the next frame, in the given phase.</summary>
    public void Touch(int fingerId, Vector2 position, TouchPhase phase) =>
        nextFrame.Add(f => f.touches.Add(new Touch(fingerId, position, phase)));

    public void Scroll(Vector2 delta) => nextFrame.Add(f => f.wheel += delta);

    public void Type(string text) => nextFrame.Add(f => f.typed += text);

    public void SetScreenSize(int width, int height)
    {
        Screen.width = width;
        Screen.height = height;
    }

    public void Dispose()
    {
        Application.openInBrowser = SystemBrowser.Open;
        PlayerPrefs.Flush(); // a save still being written would make the folder again
        if (ownsDataDir && Directory.Exists(dataDir))
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
