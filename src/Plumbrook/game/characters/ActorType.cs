/// <summary>Which character lives in the room.</summary>
public enum ActorType
{
    NotSelected = 0,
    Male = 1,
    Female = 2,
}
