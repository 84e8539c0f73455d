using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>One finger on the screen, in screen pixels with the origin at the top left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);
