namespace Velmora.Corvana;

public sealed class SessionEvents
{
    /// <summary>The first successful start-up of this run.</summary>
    public Action? OnAppOpened;
    public Action? OnAppSendToBackground;
    public Action? OnAppClosed;
}
