namespace Velmora.Corvana;

/// <summary>
/// What every dialog and full-screen panel shares: showing and closing (which pause the game and save the
/// player record), a close event, a back-key event, the count of open dialogs, and buttons that work once per
/// showing so a double press cannot run an action twice. Dialogs show one at a time (<see cref="DialogQueue"/>);
/// the back key reaches only the topmost open dialog or screen.
/// </summary>
public class DialogBase : Behaviour
{
    /// <summary>Dialogs currently enabled, however they were activated.</summary>
    public static int activeDialogs { get; private set; }

    /// <summary>The back key went down while the dialog was enabled.</summary>
    /// <remarks>Events, so a caller can only add or remove its own listener, never wipe the chain's.</remarks>
    public event Action? OnNavigateBack;

    /// <summary>Fired by <see cref="Close"/> while the dialog is still active, unless closing without callbacks.</summary>
    public event Action? OnClose;

    // Internal Dependencies
    public Button? PrimaryButton;
    public Button? SecondaryButton;

    /// <summary>Whether each button was usable when the dialog woke; every showing starts from these.</summary>
    public bool PrimaryButtonDefaultInteractable;
    public bool SecondaryButtonDefaultInteractable;

    // Counts calls to Show, so Close can tell that a close listener showed this dialog again.
    int showings;
    bool showingAgain;
    bool? takesTurns;

    /// <summary>
    /// A dialog (a card that appears over the dimmed screen) waits for its turn; a full screen does not.
    /// </summary>
    public bool TakesTurns => takesTurns ??= GetComponent<DialogAppear>() != null;

    /// <summary>This frame's back press, when it is this dialog's: nothing open draws over it.</summary>
    public bool backPressed => isActiveAndEnabled && DialogQueue.OwnsBack(this);

    /// <summary>Shows the dialog, or, while another dialog shows, once that one has closed.</summary>
    public void Show()
    {
        if (DialogQueue.Defer(this)) return;
        showings++;
        SetGamePlayPaused(true);
        gameObject.SetActive(true);
    }

    /// <summary>Hides the dialog; nothing happens when it is already hidden.</summary>
    /// <remarks>A dialog still waiting for its turn leaves the queue without callbacks.</remarks>
    public void Close(bool pWithoutCallbacks = false)
    {
        if (!gameObject.activeSelf)
        {
            DialogQueue.Forget(this);
            return;
        }
        SetGamePlayPaused(false);
        int showingsBefore = showings;
        if (!pWithoutCallbacks) OnClose?.Invoke();
        // A listener that showed the dialog again (the onboarding chain, when its condition still holds) gets a
        // fresh showing, with usable buttons, instead of a dialog that silently stays hidden; its turn goes on.
        showingAgain = showings != showingsBefore;
        gameObject.SetActive(false);
        if (showingAgain) gameObject.SetActive(true);
        showingAgain = false;
    }

    static void SetGamePlayPaused(bool paused)
    {
        var player = Corvana.Player;
        if (player == null) return;
        player.GamePlayPaused = paused;
        player.Save();
    }

    protected internal override void Awake()
    {
        // Each press makes its button unusable, so a double press cannot run the action twice.
        if (PrimaryButton != null)
        {
            PrimaryButton.onClick.AddListener(DisablePrimaryButton);
            PrimaryButtonDefaultInteractable = PrimaryButton.interactable;
        }
        if (SecondaryButton != null)
        {
            SecondaryButton.onClick.AddListener(DisableSecondaryButton);
            SecondaryButtonDefaultInteractable = SecondaryButton.interactable;
        }
    }

    void DisablePrimaryButton() => PrimaryButton!.interactable = false;

    void DisableSecondaryButton() => SecondaryButton!.interactable = false;

    /// <summary>Subclasses that override this call it first.</summary>
    protected internal override void OnEnable()
    {
        if (PrimaryButton != null) PrimaryButton.interactable = PrimaryButtonDefaultInteractable;
        if (SecondaryButton != null) SecondaryButton.interactable = SecondaryButtonDefaultInteractable;
        activeDialogs++;
        DialogQueue.Enabled(this);
        Events.Dialogs.OnShown?.Invoke(this);
    }

    /// <summary>Subclasses that override this call it first.</summary>
    protected internal override void OnDisable()
    {
        activeDialogs--;
        Events.Dialogs.OnClosed?.Invoke(this);
        DialogQueue.Disabled(this, showingAgain);
    }

    protected internal override void Update()
    {
        if (backPressed) OnNavigateBack?.Invoke();
    }

    /// <summary>A fresh engine run in the same process (the tests) starts with no dialog open.</summary>
    internal static void ForgetProcessState()
    {
        activeDialogs = 0;
        DialogQueue.ForgetProcessState();
    }
}
