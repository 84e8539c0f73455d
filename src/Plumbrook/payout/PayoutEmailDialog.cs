namespace Velmora.Corvana;

/// <summary>
/// Asks for the address the voucher goes to. The primary button works only while the text is a valid address,
/// and the hint shows while it is not; Enter confirms like the button, back aborts.
/// </summary>
public class PayoutEmailDialog : Behaviour
{
    public InputField? EmailInput;
    public Text? InvalidEmailText;

    /// <summary>A valid address was stored and the dialog closed.</summary>
    public event Action? OnEnteredValidEmail;

    /// <summary>The player left without confirming an address.</summary>
    public event Action? OnAbortAction;

    public DialogBase? Dialog;

    /// <summary>The input text last tested; kept across showings, so only a changed text is tested again.</summary>
    public string? LastEmail;

    bool focusPending;

    protected internal override void OnEnable()
    {
        if (EmailInput != null)
        {
            EmailInput.text = Corvana.Player?.Email ?? "";
            // The keyboard goes to the field as a phone raises its keyboard for the only input; in the first
            // frame, once the field itself is enabled.
            focusPending = true;
        }
        if (InvalidEmailText != null) InvalidEmailText.enabled = false;
    }

    protected internal override void Start()
    {
        Dialog = GetComponent<DialogBase>();
        if (Dialog != null)
        {
            Dialog.OnNavigateBack += OnNavigateBack;
            Dialog.PrimaryButton?.onClick.AddListener(OnPositiveButtonClicked);
            Dialog.SecondaryButton?.onClick.AddListener(Abort);
        }
        EmailInput?.onSubmit.AddListener(_ => OnPositiveButtonClicked());
    }

    protected internal override void Update()
    {
        if (EmailInput == null) return;
        if (focusPending)
        {
            focusPending = false;
            EmailInput.ActivateInputField();
        }
        string text = EmailInput.text;
        if (text == LastEmail) return;
        bool valid = Tools.IsValidEmailAddress(text);
        if (Dialog?.PrimaryButton != null) Dialog.PrimaryButton.interactable = valid;
        if (InvalidEmailText != null) InvalidEmailText.enabled = !valid;
        LastEmail = text;
    }

    public void OnPositiveButtonClicked()
    {
        string text = EmailInput?.text ?? "";
        if (!Tools.IsValidEmailAddress(text)) return;
        var player = Corvana.Player;
        if (player != null)
        {
            // The check ignores surrounding spaces (a pasted address often has one); the stored address has none.
            player.Email = text.Trim();
            player.Save();
        }
        OnEnteredValidEmail?.Invoke();
        Dialog?.Close();
    }

    public void OnNavigateBack() => Abort();

    public void Abort()
    {
        OnAbortAction?.Invoke();
        Dialog?.Close();
    }
}
