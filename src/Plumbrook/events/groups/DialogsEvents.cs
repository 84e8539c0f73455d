namespace Velmora.Corvana;

public sealed class DialogsEvents
{
    /// <summary>A dialog became enabled.</summary>
    public Action<DialogBase>? OnShown;

    /// <summary>A dialog became disabled.</summary>
    public Action<DialogBase>? OnClosed;
}
