namespace Velmora.Corvana;

/// <summary>The record the kit makes when the app brings none of its own.</summary>
public sealed class DefaultPlayer : PlayerBase
{
}
