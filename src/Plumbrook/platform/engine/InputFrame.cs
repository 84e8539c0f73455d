/*
 * Collects one frame's input in two kinds: events that last a single frame, and the state in held,
 * pointer and pointerHeld, which BeginFrame leaves standing from frame to frame and Reset also
 * clears.
 */
using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>What the host saw in one frame; <see cref="BeginFrame"/> clears the per-frame events.</summary>
internal sealed class InputFrame
{
    public readonly HashSet<KeyCode> down = new(), up = new(), held = new();
    public readonly List<Touch> touches = new();
    public Vector2 pointer, wheel;
    public bool pointerDown, pointerUp, pointerHeld;
    public string typed = "";

    public void BeginFrame()
    {
        down.Clear();
        up.Clear();
        touches.Clear();
        wheel = Vector2.Zero;
        pointerDown = pointerUp = false;
        typed = "";
    }

    public void Reset()
    {
        BeginFrame();
        held.Clear();
        pointer = Vector2.Zero;
        pointerHeld = false;
    }
}
