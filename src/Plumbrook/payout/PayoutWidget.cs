using System.Globalization;

namespace Velmora.Corvana;

/// <summary>
/// One voucher of the payout list: its name, price, required units and picture; a tap reports the widget. While
/// the balance does not cover the price, the voucher says so and how much is missing.
/// </summary>
public class PayoutWidget : Behaviour
{
    public Text? labelName;
    public Text? labelCurrencyAmount;
    public Text? labelRequiredUnits;
    public Image? image;

    /// <summary>Turns on the picture until it arrives.</summary>
    public GameObject? loadingSpinner;

    /// <summary>Shown while the balance is below the price: the muted look with its lock.</summary>
    public GameObject? lockedLook;

    /// <summary>How much the balance lacks, as "$0.35 more to go".</summary>
    public Text? labelMoreToGo;

    PayoutOption? option;
    Button? button;
    decimal? shownShortfall;

    /// <summary>The widget's button was tapped.</summary>
    public event Action<PayoutWidget>? OnClick;

    /// <summary>Another option was bound.</summary>
    public event Action? onUiUpdate;

    /// <summary>The labels have just been filled.</summary>
    public event Action? onAfterUiUpdate;

    /// <summary>The button on the widget's own object.</summary>
    public Button? PayoutButton => button ??= GetComponent<Button>();

    public bool Interactable
    {
        get => PayoutButton?.interactable ?? false;
        set
        {
            if (PayoutButton != null) PayoutButton.interactable = value;
        }
    }

    /// <summary>Binding the option that is already bound changes nothing.</summary>
    public PayoutOption? payoutOption
    {
        get => option;
        set
        {
            if (ReferenceEquals(value, option)) return;
            option = value;
            onUiUpdate?.Invoke();
        }
    }

    protected internal override void Start()
    {
        PayoutButton?.onClick.AddListener(() => OnClick?.Invoke(this));
        UpdateUi();
        onUiUpdate += UpdateUi;
    }

    void UpdateUi()
    {
        if (option == null) return;
        if (labelName != null) labelName.text = DisplayName(option);
        if (labelCurrencyAmount != null) labelCurrencyAmount.text = PriceText(option);
        if (labelRequiredUnits != null) labelRequiredUnits.text = string.Format("{0}", option.Units);
        onAfterUiUpdate?.Invoke();
        if (image != null) LoadPicture(option);
    }

    /// <summary>
    /// The voucher's name as the service gives it ("Gift card $5"); its kind, as a word, when it has none.
    /// </summary>
    public static string DisplayName(PayoutOption pOption) =>
        !string.IsNullOrWhiteSpace(pOption.Name) ? pOption.Name
        : CultureInfo.CurrentCulture.TextInfo.ToTitleCase((pOption.Id?.Type ?? "").ToLower(CultureInfo.CurrentCulture));

    protected internal override void Update()
    {
        if (option == null || lockedLook == null) return;
        decimal price = option.Payout?.Amount ?? 0;
        decimal shortfall = Math.Max(0, price - (Corvana.Player?.Currency ?? 0));
        // Written only when the balance changed, so a steady list formats nothing.
        if (shownShortfall == shortfall) return;
        shownShortfall = shortfall;
        lockedLook.SetActive(shortfall > 0);
        if (labelMoreToGo != null && shortfall > 0) labelMoreToGo.text = MoreToGoText(shortfall);
    }

    /// <summary>What is missing, rounded up to the cent so that a tiny shortfall never reads as nothing.</summary>
    public static string MoreToGoText(decimal pShortfall) =>
        (Corvana.Player?.CurrencySymbol ?? "") + string.Format("{0:N2}", Math.Ceiling(pShortfall * 100) / 100) + " more to go";

    /// <summary>The player's currency symbol and the price with two decimals, halves away from zero.</summary>
    public static string PriceText(PayoutOption pOption)
    {
        decimal amount = Math.Round(pOption.Payout?.Amount ?? 0, 2, MidpointRounding.AwayFromZero);
        return (Corvana.Player?.CurrencySymbol ?? "") + string.Format("{0:N2}", amount);
    }

    void LoadPicture(PayoutOption bound)
    {
        if (image!.sprite == null) loadingSpinner?.SetActive(true);
        // The download completes on the main thread, so this runs there, in the frame it arrives; the widget may
        // have gone with the list meanwhile, and a failed download leaves the picture as it was.
        PayoutAPI.HTTPDownloadPayoutImage(bound).ContinueWith(download =>
        {
            if (destroying || image == null) return;
            loadingSpinner?.SetActive(false);
            if (!download.IsCompletedSuccessfully) return;
            image.sprite = download.Result;
            image.color = Color.white;
        }, TaskContinuationOptions.ExecuteSynchronously);
    }
}
