/*
 * Carries one input event as a small value: the factories fill only the field that suits the kind
 * and leave the others at their defaults, so read kind first.
 */
using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>One thing the window reported, in the order it happened.</summary>
internal readonly record struct RawInputEvent(RawInputKind kind, KeyCode key = KeyCode.None, int codepoint = 0,
    Vector2 position = default)
{
    public static RawInputEvent PointerDown(Vector2 at) => new(RawInputKind.PointerDown, position: at);

    public static RawInputEvent PointerUp(Vector2 at) => new(RawInputKind.PointerUp, position: at);

    public static RawInputEvent KeyDown(KeyCode key) => new(RawInputKind.KeyDown, key);

    public static RawInputEvent KeyUp(KeyCode key) => new(RawInputKind.KeyUp, key);

    /// <summary>
    /// Takes a whole Unicode code point, so a character beyond U+FFFF is one event.
    /// </summary>
    public static RawInputEvent Char(int codepoint) => new(RawInputKind.Char, codepoint: codepoint);
}

internal enum RawInputKind { PointerDown, PointerUp, KeyDown, KeyUp, Char }
