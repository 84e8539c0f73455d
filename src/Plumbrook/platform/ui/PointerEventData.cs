using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>One pointer (the mouse or a finger) as the event system tracks it from press to release.</summary>
public sealed class PointerEventData
{
    /// <summary>−1 for the mouse, else the finger's id.</summary>
    public int pointerId { get; internal set; }

    /// <summary>Screen pixels, origin top left.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The topmost graphic's object under the pointer when it went down.</summary>
    public GameObject? pointerPressRaycast { get; internal set; }

    /// <summary>The object that took the press (a down or click handler), if any.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object that takes drags from this press, if any.</summary>
    public GameObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>A click still counts: the pointer has not been dragged.</summary>
    public bool eligibleForClick { get; internal set; }

    internal GameObject? clickTarget;
    internal bool pressed;
}
