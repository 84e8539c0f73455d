/// <summary>
/// Shows a character even before one was chosen (without storing a choice) and has it say something, so the
/// room sample shows every part at once.
/// </summary>
internal class RoomSampleDirector : Behaviour
{
    public Room? room;

    protected internal override void Start()
    {
        if (room == null) return;
        if (room.character.actor == null) room.character.ShowModel(ActorType.Female);
        room.balloon.Print(RoomSample.Message);
    }
}
