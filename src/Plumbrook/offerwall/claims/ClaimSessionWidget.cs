namespace Velmora.Corvana;

/// <summary>
/// One session in the claim sheet: a row the player taps to pick it, with when it was, the phone's and the vendor's
/// time, and what is missing; once its claim is answered, the outcome in its place.
/// </summary>
public sealed class ClaimSessionWidget : Behaviour
{
    public Button? button;
    public Image? check;
    public Text? checkMark, when, figures, state;
    public Image? statePill;

    public ClaimSessionRow? row { get; private set; }
    public bool picked { get; private set; }

    /// <summary>Whether its box shows the tick.</summary>
    public bool ticked => checkMark != null && checkMark.enabled;

    public event Action<ClaimSessionWidget>? onPicked;

    protected internal override void Awake() => button?.onClick.AddListener(Toggle);

    public void Show(ClaimSessionRow pRow, DateTimeOffset pNow)
    {
        row = pRow;
        picked = false;
        if (when != null) when.text = pRow.When(pNow);
        if (figures != null) figures.text = pRow.Figures();
        ShowState(pRow.State(), pRow.claimable ? Theme.Accent : Theme.Muted);
        if (button != null) button.interactable = pRow.claimable;
        ShowPick();
    }

    /// <summary>The claim's answer: its outcome instead of the figures, and the row no longer to pick.</summary>
    public void ShowOutcome(OrvelClaim pClaim)
    {
        row!.claimStatus = pClaim.status;
        picked = false;
        if (figures != null) figures.text = ClaimTexts.Outcome(pClaim);
        bool good = pClaim.status is OrvelClaim.Credited or OrvelClaim.PartlyCredited;
        ShowState(ClaimTexts.Status(pClaim.status), good ? Theme.Primary : pClaim.status == OrvelClaim.Waiting ? Theme.Ink : Theme.Accent);
        if (button != null) button.interactable = false;
        ShowPick();
    }

    public void ShowSending()
    {
        ShowState("Sending…", Theme.Muted);
        if (button != null) button.interactable = false;
    }

    void Toggle()
    {
        if (row == null || !row.claimable) return;
        picked = !picked;
        ShowPick();
        onPicked?.Invoke(this);
    }

    /// <summary>
    /// The box is ticked while the session is picked and stays ticked once its claim was sent, whatever the answer,
    /// which the state beside it tells.
    /// </summary>
    void ShowPick()
    {
        bool ticked = picked || row?.claimStatus != null;
        if (check != null) check.color = ticked ? Theme.Primary : Theme.Card;
        if (checkMark != null) checkMark.enabled = ticked;
    }

    void ShowState(string text, Color color)
    {
        if (state == null) return;
        state.text = text;
        state.color = color;
    }
}
