using Velmora.Corvana;

namespace Velmora.Frontend;

/// <summary>A recoverable error: closing it, by its button or the back key, leads back to the main screen.</summary>
public sealed class GenericErrorDialog : Behaviour
{
    /// <summary>Starts with one empty listener, so raising it never finds it empty.</summary>
    public static event Action ToMainScreen = static () => { };

    public void Close()
    {
        gameObject.SetActive(false);
        ToMainScreen();
    }

    protected internal override void Update()
    {
        if (this.BackPressed()) Close();
    }
}
