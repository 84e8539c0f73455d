/// <summary>What the room builder made, for the scene to wire up: the game controller takes the unlockables.</summary>
public sealed class Room(GameObject root, Camera camera, List<Unlockable> unlockables, CharacterActor character, SpeechBalloon balloon,
    RoomArranger arranger)
{
    public readonly GameObject root = root;
    public readonly Camera camera = camera;

    /// <summary>The furniture in unlock order, each with its piece switched off until it is unlocked.</summary>
    public readonly List<Unlockable> unlockables = unlockables;

    public readonly CharacterActor character = character;
    public readonly SpeechBalloon balloon = balloon;
    public readonly RoomArranger arranger = arranger;
}
