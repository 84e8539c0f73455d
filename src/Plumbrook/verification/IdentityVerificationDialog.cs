namespace Velmora.Corvana;

/// <summary>
/// The consent dialog of the face check: accept starts it, cancel and back leave it, and the privacy policy
/// opens in the browser. It keeps the outcome dialogs drawn above itself.
/// </summary>
public class IdentityVerificationDialog : Behaviour
{
    public event Action? OnAccept;
    public event Action? OnCancel;

    public DialogBase? Dialog;
    public DialogBase? ErrorDialog;
    public DialogBase? SuccessDialog;

    protected internal override void OnEnable()
    {
        Dialog = GetComponent<DialogBase>();
        if (Dialog != null)
        {
            Dialog.OnNavigateBack -= OnClickedCancel;
            Dialog.OnNavigateBack += OnClickedCancel;
        }
        // Error first, then success at the same place: consent, success, error, the error on top.
        ErrorDialog?.transform.PlaceDirectlyAfter(transform);
        SuccessDialog?.transform.PlaceDirectlyAfter(transform);
        Events.IdentityVerification.OnShown?.Invoke();
    }

    public void OnClickedAccept() => OnAccept?.Invoke();

    public void OnClickedCancel() => OnCancel?.Invoke();

    public void OnShowPrivacyPolicy() => Application.OpenURL(Corvana.Config.PrivacyPolicyUrl);
}
