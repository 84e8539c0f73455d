using Velmora.Corvana;

/// <summary>
/// Shows which character is chosen: its frame turns Teal, and the button that confirms the choice becomes
/// usable once there is one. Follows the stored choice, however it was made.
/// </summary>
public sealed class CharacterChoice : Behaviour
{
    /// <summary>The frame around each character's picture, by the character's type.</summary>
    public Image? maleFrame, femaleFrame;

    public Button? confirm;

    protected internal override void OnEnable()
    {
        _Player.onActorTypeChanged += Show;
        Show(_Player.actorType);
    }

    protected internal override void OnDisable() => _Player.onActorTypeChanged -= Show;

    void Show(ActorType chosen)
    {
        if (maleFrame != null) maleFrame.color = chosen == ActorType.Male ? Theme.Primary : Theme.Track;
        if (femaleFrame != null) femaleFrame.color = chosen == ActorType.Female ? Theme.Primary : Theme.Track;
        if (confirm != null && chosen != ActorType.NotSelected) confirm.interactable = true;
    }
}
