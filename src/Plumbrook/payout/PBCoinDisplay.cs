using Velmora.Corvana;

/// <summary>
/// The house game's balance display, in diamonds. After the app regains focus it shows a busy indicator until
/// the wallet reports a changed balance, or for <see cref="maxLoadingTime"/> seconds at most.
/// </summary>
public class PBCoinDisplay : Behaviour
{
    public const float maxLoadingTime = 10.0f;

    public Text? coinLabel;
    public GameObject? loadingSpinner;

    public readonly StopWatch loadingTimer = new();

    int shownDiamonds;
    string? shownText;

    protected internal override void OnEnable()
    {
        Events.Wallet.onBalanceUpdated += HideLoadingSpinner;
        if (loadingSpinner != null) loadingSpinner.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(UiObjects.EnsureRectTransform(this));
    }

    protected internal override void OnDisable() => Events.Wallet.onBalanceUpdated -= HideLoadingSpinner;

    protected internal override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        ShowLoadingSpinner();
        loadingTimer.Restart();
    }

    protected internal override void Update()
    {
        var player = Corvana.Player;
        if (coinLabel != null && player != null)
        {
            string text = DiamondText(GameManager.MoneyToDiamonds(player.Currency));
            if (text != coinLabel.text)
            {
                coinLabel.text = text;
                LayoutRebuilder.ForceRebuildLayoutImmediate(UiObjects.EnsureRectTransform(this));
            }
        }
        if (loadingSpinner != null && loadingSpinner.activeSelf && loadingTimer.Wait(maxLoadingTime))
            loadingSpinner.SetActive(false);
    }

    /// <summary>The count as text, made again only when the count changes.</summary>
    string DiamondText(int diamonds)
    {
        if (shownText == null || diamonds != shownDiamonds)
            (shownDiamonds, shownText) = (diamonds, Figures.DiamondCount(diamonds));
        return shownText;
    }

    public void ShowLoadingSpinner()
    {
        if (loadingSpinner != null) loadingSpinner.SetActive(true);
    }

    public void HideLoadingSpinner(decimal pBalance)
    {
        if (loadingSpinner != null) loadingSpinner.SetActive(false);
    }
}
