namespace Velmora.Corvana;

/// <summary>An outcome dialog of the face check: its button and back only close it; the module reports the outcome.</summary>
public abstract class IdentityVerificationOutcomeDialog : Behaviour
{
    public DialogBase? Dialog;

    protected internal override void Start()
    {
        Dialog = GetComponent<DialogBase>();
        if (Dialog != null) Dialog.OnNavigateBack += OnNavigateBack;
    }

    public void OnNavigateBack() => Dialog?.Close();
}
