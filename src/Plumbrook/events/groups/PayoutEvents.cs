namespace Velmora.Corvana;

public sealed class PayoutEvents
{
    public Action? OnShown;
}
