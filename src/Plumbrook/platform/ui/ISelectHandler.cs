namespace Plumbrook.Platform;

/// <summary>The object became the event system's selection (for example an input field taking the keyboard).</summary>
public interface ISelectHandler
{
    void OnSelect();
}
