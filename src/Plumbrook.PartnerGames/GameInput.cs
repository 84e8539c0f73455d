using System.Numerics;

namespace Plumbrook.PartnerGames;

/// <summary>
/// What the player did in one step, as actions rather than keys: the four directions, the action key, and a
/// pointer press at a point of the field. Each is a press, true in the one step it happened.
/// </summary>
public struct GameInput
{
    public bool left, right, up, down, action, pointer;

    /// <summary>Where the pointer pressed, in field units.</summary>
    public Vector2 at;

    public static GameInput Left => new() { left = true };

    public static GameInput Right => new() { right = true };

    public static GameInput Up => new() { up = true };

    public static GameInput Down => new() { down = true };

    public static GameInput Action => new() { action = true };

    public static GameInput Tap(float x, float y) => new() { pointer = true, at = new Vector2(x, y) };

    public readonly bool any => left || right || up || down || action || pointer;
}
