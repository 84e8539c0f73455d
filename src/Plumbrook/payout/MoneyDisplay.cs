namespace Velmora.Corvana;

/// <summary>
/// The balance as currency text, optionally with a progress bar toward <see cref="maxProgressValue"/>; a tap
/// raises <see cref="OnClick"/>, which the scene binds to <see cref="ShowPayout"/> or <see cref="ShowOfferwall"/>.
/// </summary>
public class MoneyDisplay : Behaviour
{
    /// <summary>Target amount of the progress bar; the bar is used only above 0.</summary>
    public float maxProgressValue = -1;

    public Text? Text;
    public Slider? progressBar;

    public event Action? OnClick;

    // What the text was made from, so it is formatted again only when one of them changes.
    decimal shownAmount;
    string? shownSymbol;
    float shownMax;
    bool shownProgress;
    string? shownText;

    protected internal override void Awake()
    {
        GetComponent<Button>()?.onClick.AddListener(() => OnClick?.Invoke());
    }

    protected internal override void OnEnable() => LayoutRebuilder.ForceRebuildLayoutImmediate(UiObjects.EnsureRectTransform(this));

    public void ShowPayout()
    {
        var screen = Corvana.Instance?.PayoutScreen;
        if (screen != null) screen.gameObject.SetActive(true);
    }

    public void ShowOfferwall()
    {
        var offerwall = Corvana.Instance?.Offerwall;
        if (offerwall != null) offerwall.gameObject.SetActive(true);
    }

    protected internal override void Update()
    {
        var player = Corvana.Player;
        if (player == null) return;
        bool progress = progressBar != null && maxProgressValue > 0;
        if (progress)
        {
            progressBar!.interactable = false;
            progressBar.value = Math.Clamp((float)player.Currency / maxProgressValue, 0f, 1f);
        }
        if (Text == null) return;
        string text = TextFor(player.Currency, player.CurrencySymbol, progress);
        if (text == Text.text) return;
        Text.text = text;
        LayoutRebuilder.ForceRebuildLayoutImmediate(UiObjects.EnsureRectTransform(this));
    }

    string TextFor(decimal amount, string symbol, bool progress)
    {
        if (shownText != null && amount == shownAmount && symbol == shownSymbol && progress == shownProgress &&
            maxProgressValue == shownMax)
            return shownText;
        string text = Tools.FormatCurrency(amount, symbol);
        if (progress) text += string.Format("/{0}{1}", (int)MathF.Floor(maxProgressValue), symbol);
        (shownAmount, shownSymbol, shownProgress, shownMax, shownText) = (amount, symbol, progress, maxProgressValue, text);
        return text;
    }
}
