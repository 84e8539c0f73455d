using System.Numerics;
using System.Text;

namespace Plumbrook.Platform;

/// <summary>
/// The window's input as a stream of events, turned into frames. Every press, release and typed character
/// reaches the frame that follows it, in order, even when both edges of a click fall between two frames: a press
/// and its release in one frame are a tap. An edge that the frame already carries (a second click, a press after
/// a release) and everything after it wait for the next frame, so no frame reorders or merges them.
/// </summary>
internal sealed class WindowInput
{
    readonly List<RawInputEvent> pending = new();
    readonly StringBuilder typed = new();

    public int pendingCount => pending.Count;

    public void Push(RawInputEvent e) => pending.Add(e);

    /// <summary>Moves the events that fit into <paramref name="f"/>, which has just begun its frame.</summary>
    /// <param name="pointer">Where the pointer is now; used when the frame carries no click edge.</param>
    public void Fill(InputFrame f, Vector2 pointer)
    {
        int taken = 0;
        bool pointerEdge = false;
        while (taken < pending.Count && TryApply(f, pending[taken], ref pointerEdge)) taken++;
        pending.RemoveRange(0, taken);
        if (!pointerEdge) f.pointer = pointer;
        if (typed.Length > 0)
        {
            f.typed = typed.ToString();
            typed.Clear();
        }
    }

    bool TryApply(InputFrame f, in RawInputEvent e, ref bool pointerEdge)
    {
        switch (e.kind)
        {
            case RawInputKind.PointerDown:
                if (f.pointerDown || f.pointerUp) return false;
                f.pointerDown = f.pointerHeld = true;
                break;
            case RawInputKind.PointerUp:
                if (f.pointerUp) return false;
                f.pointerUp = true;
                f.pointerHeld = false;
                break;
            case RawInputKind.KeyDown:
                if (f.down.Contains(e.key) || f.up.Contains(e.key)) return false;
                f.down.Add(e.key);
                f.held.Add(e.key);
                return true;
            case RawInputKind.KeyUp:
                if (f.up.Contains(e.key)) return false;
                f.up.Add(e.key);
                f.held.Remove(e.key);
                return true;
            case RawInputKind.Char:
                // A value that is no Unicode scalar (a lone surrogate) is dropped rather than thrown outside the frame.
                if (Rune.TryCreate(e.codepoint, out var rune))
                {
                    Span<char> units = stackalloc char[2];
                    typed.Append(units[..rune.EncodeToUtf16(units)]);
                }
                return true;
        }
        f.pointer = e.position;
        pointerEdge = true;
        return true;
    }

    public void Clear()
    {
        pending.Clear();
        typed.Clear();
    }
}
