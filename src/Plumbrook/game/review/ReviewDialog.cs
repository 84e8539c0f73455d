using Velmora.Corvana;

/// <summary>
/// Asks a player who can already cash out whether they enjoy the game. Its one button and the back key close
/// it; the game controller starts the store review when it closes.
/// </summary>
public class ReviewDialog : Behaviour
{
    protected internal override void Awake()
    {
        var dialog = GetComponent<DialogBase>()!;
        dialog.PrimaryButton?.onClick.AddListener(() => dialog.Close());
        dialog.OnNavigateBack += () => dialog.Close();
    }
}
