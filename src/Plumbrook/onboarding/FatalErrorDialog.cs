using Velmora.Corvana;

namespace Velmora.Frontend;

/// <summary>After an error the app cannot recover from: both ways out, the button and the back key, quit.</summary>
public sealed class FatalErrorDialog : Behaviour
{
#pragma warning disable CS0067 // never raised here: there is no main screen to go back to after a fatal error
    /// <summary>Listeners written for both error dialogs may subscribe; this one never raises it.</summary>
    public static event Action ToMainScreen = static () => { };
#pragma warning restore CS0067

    public void Close() => Application.Quit();

    protected internal override void Update()
    {
        if (this.BackPressed()) Close();
    }
}
