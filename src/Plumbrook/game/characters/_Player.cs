/// <summary>The player's choice of character, kept in the preferences store.</summary>
public static class _Player
{
    public const string PrefsCharacterActorType = "pb_character_actor_type";

    /// <summary>Raised after a new choice was stored, with the value read back.</summary>
    public static event Action<ActorType>? onActorTypeChanged;

    /// <summary>Read from the store on every access; writing the stored value again does nothing.</summary>
    public static ActorType actorType
    {
        get => (ActorType)PlayerPrefs.GetInt(PrefsCharacterActorType, (int)ActorType.NotSelected);
        set
        {
            if (value == actorType) return;
            PlayerPrefs.SetInt(PrefsCharacterActorType, (int)value);
            PlayerPrefs.Save();
            onActorTypeChanged?.Invoke(actorType);
        }
    }
}
