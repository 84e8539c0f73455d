using static RoomParts;

/// <summary>The character object: tagged for the balloon, walking on the floor's navigation mesh between the patrol points.</summary>
public static class CharacterBuilder
{
    public static CharacterActor Build(Transform root)
    {
        CharacterModels.Register();
        var character = Group(root, "Character", Vector3.Zero).gameObject;
        character.tag = SpeechBalloon.CharacterTag;
        var agent = character.AddComponent<NavMeshAgent>();
        agent.speed = 1.3f;
        agent.acceleration = 6f;
        agent.angularSpeed = 540f;
        character.AddComponent<CharacterAI>();
        var actor = character.AddComponent<CharacterActor>();
        actor.prototypeCharacterM = Resources.Load(CharacterModels.Male);
        actor.prototypeCharacterF = Resources.Load(CharacterModels.Female);
        return actor;
    }
}
