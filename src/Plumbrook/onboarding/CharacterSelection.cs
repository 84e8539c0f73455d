using Velmora.Corvana;

/// <summary>The house game's character, chosen once: the dialog shows while no character has been chosen.</summary>
public sealed class CharacterSelection : OnboardingDialog
{
    public override bool ShouldShow() => _Player.actorType == ActorType.NotSelected;

    /// <summary>Bound to one button per character, each passing its type; storing the same type again does nothing.</summary>
    public void SelectCharacterType(int pType) => _Player.actorType = (ActorType)pType;
}
