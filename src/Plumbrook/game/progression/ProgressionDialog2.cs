using System.Globalization;
using Velmora.Corvana;

/// <summary>
/// The next piece with the progress towards it and a Buy button that spends diamonds on it. A development
/// build gives 100 diamonds on F2, to try purchases without earning.
/// </summary>
public class ProgressionDialog2 : Behaviour
{
    const float RefreshSeconds = 0.3f;

    public Text? labelUnlockText;
    public Text? labelUnlockButton;
    public Image? imageUnlock;
    public Button? buttonUnlock;
    /// <summary>Shown while the Buy button can be used.</summary>
    public GameObject? unlockCallToAction;
    public Image? imageProgressBar;
    public StopWatch updateTimer = new();

    // The cost the button's caption was last written for.
    int shownCost = -1;

    protected internal override void Awake() => buttonUnlock?.onClick.AddListener(OnClickUnlockButton);

    protected internal override void OnEnable() => Refresh();

    protected internal override void Update()
    {
        if (updateTimer.Every(RefreshSeconds)) Refresh();
        if (Corvana.isDebug && Input.GetKeyUp(KeyCode.F2)) GameManager.SpentDiamonds -= 100;
    }

    static Unlockable? Next() => GameManager.active?.GetNextUnlockable();

    /// <summary>Shows the next piece, its cost and the progress, or that everything is unlocked.</summary>
    public void Refresh()
    {
        var next = Next();
        if (next == null)
        {
            if (labelUnlockText != null) labelUnlockText.text = "Everything unlocked!";
            if (imageUnlock != null) imageUnlock.gameObject.SetActive(false);
            if (buttonUnlock != null) buttonUnlock.gameObject.SetActive(false);
            if (unlockCallToAction != null) unlockCallToAction.SetActive(false);
            return;
        }
        if (labelUnlockText != null) labelUnlockText.text = next.description;
        if (labelUnlockButton != null && next.diamondCost != shownCost)
        {
            labelUnlockButton.text = "Buy " + Figures.DiamondCount(next.diamondCost) + " <sprite index=0>";
            shownCost = next.diamondCost;
        }
        bool affordable = GameManager.Diamonds >= next.diamondCost;
        if (buttonUnlock != null) buttonUnlock.interactable = affordable;
        if (unlockCallToAction != null) unlockCallToAction.SetActive(affordable);
        if (imageProgressBar != null) imageProgressBar.fillAmount = GameManager.Diamonds / (float)next.diamondCost;
        if (imageUnlock != null) imageUnlock.sprite = next.sprite;
    }

    /// <summary>Buys the next piece when the diamonds cover it: spends exactly its cost and unlocks it.</summary>
    public void OnClickUnlockButton()
    {
        var next = Next();
        if (next == null || GameManager.Diamonds < next.diamondCost) return;
        GameManager.SpentDiamonds += next.diamondCost;
        next.Unlock();
        Refresh();
    }
}
