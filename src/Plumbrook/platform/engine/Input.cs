using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>
/// Keys, pointer, touches, wheel and typed text of the current frame. Screen positions are pixels with the
/// origin at the top left. The host fills <see cref="InputFrame"/> before each frame; tests inject the same way.
/// </summary>
public static class Input
{
    internal static readonly InputFrame frame = new();

    /// <summary>Set while a page of the phone covers the app: the app gets no keys or typing then.</summary>
    internal static bool blockedForApp;

    public static bool GetKeyDown(KeyCode key) => !blockedForApp && frame.down.Contains(key);

    public static bool GetKeyUp(KeyCode key) => !blockedForApp && frame.up.Contains(key);

    /// <summary>Whether the key is down in this frame: held, or pressed in it even if already let go (a quick tap).</summary>
    public static bool GetKey(KeyCode key) => !blockedForApp && (frame.held.Contains(key) || frame.down.Contains(key));

    /// <summary>The back button (Escape on a desktop) went down this frame.</summary>
    public static bool backPressed => GetKeyDown(KeyCode.Escape);

    public static Vector2 mousePosition => frame.pointer;

    public static bool GetMouseButtonDown(int button) => button == 0 && frame.pointerDown;

    public static bool GetMouseButtonUp(int button) => button == 0 && frame.pointerUp;

    public static bool GetMouseButton(int button) => button == 0 && frame.pointerHeld;

    public static Vector2 mouseScrollDelta => frame.wheel;

    /// <summary>The characters typed this frame.</summary>
    public static string inputString => blockedForApp ? "" : frame.typed;

    public static int touchCount => frame.touches.Count;

    public static Touch GetTouch(int index) => frame.touches[index];
}
