namespace Velmora.Corvana;

/// <summary>
/// Asks for the address the voucher goes to. The primary button works only while the text is a valid address,
/// and once the player has typed, the hint shows while it is not; Enter confirms like the button, back aborts.
/// The hint keeps its place while hidden, so nothing moves when it comes and goes.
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
    // What the field held when the dialog showed: the hint waits until the player has changed it.
    string openedWith = "";
    bool typed;

    /// <summary>Whether the hint shows now.</summary>
    public bool HintShown => InvalidEmailText != null && InvalidEmailText.color.a > 0;

    protected internal override void OnEnable()
    {
        if (EmailInput != null)
        {
            EmailInput.text = openedWith = Corvana.Player?.Email ?? "";
            // The keyboard goes to the field as a phone raises its keyboard for the only input; in the first
            // frame, once the field itself is enabled.
            focusPending = true;
        }
        typed = false;
        ShowHint(false);
    }

    void ShowHint(bool show)
    {
        if (InvalidEmailText == null) return;
        var color = InvalidEmailText.color;
        color.a = show ? 1 : 0;
        InvalidEmailText.color = color;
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
        typed |= text != openedWith;
        bool valid = Tools.IsValidEmailAddress(text);
        if (Dialog?.PrimaryButton != null) Dialog.PrimaryButton.interactable = valid;
        ShowHint(typed && !valid);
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
