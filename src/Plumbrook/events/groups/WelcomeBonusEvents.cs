namespace Velmora.Corvana;

public sealed class WelcomeBonusEvents
{
    public Action? OnShown;

    /// <summary>The claimed bonus amount.</summary>
    public Action<decimal>? OnClaimed;
}
