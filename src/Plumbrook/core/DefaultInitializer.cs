namespace Velmora.Corvana;

/// <summary>Drives a scene with the kit alone: every focus gain initialises the kit and runs the onboarding.</summary>
public sealed class DefaultInitializer : Behaviour
{
    public static PlayerBase? Player;

    protected internal override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        Player ??= PlayerBase.Create<DefaultPlayer>();
        Corvana.Init(Player, Corvana.ShowOnboarding, static () => Log.Error("Failed initializing corvana."));
    }
}
