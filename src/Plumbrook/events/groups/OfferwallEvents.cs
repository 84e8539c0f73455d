namespace Velmora.Corvana;

public sealed class OfferwallEvents
{
    public Action? OnOpen;
}
