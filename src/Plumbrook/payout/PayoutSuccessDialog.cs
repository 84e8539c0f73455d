using System.Globalization;

namespace Velmora.Corvana;

/// <summary>
/// Confirms an accepted payout with its receipt: the voucher, its price, the address it goes to, the payout
/// service's id and the date, with a way to the history of payouts. Back and the primary button close it, on
/// every showing.
/// </summary>
public class PayoutSuccessDialog : Behaviour
{
    public DialogBase? Dialog;

    public Text? labelVoucher;
    public Text? labelPrice;
    public Text? labelAddress;
    public Text? labelPayoutId;
    public Text? labelDate;

    /// <summary>Opens <see cref="HistoryScreen"/> in place of the receipt.</summary>
    public Button? HistoryLink;
    public DialogBase? HistoryScreen;

    protected internal override void Start()
    {
        Dialog = GetComponent<DialogBase>();
        if (Dialog == null) return;
        Dialog.OnNavigateBack += OnNavigateBack;
        Dialog.PrimaryButton?.onClick.AddListener(OnNavigateBack);
        HistoryLink?.onClick.AddListener(ShowHistory);
    }

    public void OnNavigateBack() => (Dialog ?? GetComponent<DialogBase>())?.Close();

    void ShowHistory()
    {
        OnNavigateBack();
        HistoryScreen?.Show();
    }

    /// <summary>Fills the receipt; an id the service's answer did not give shows as a dash.</summary>
    public void ShowReceipt(PayoutReceipt pReceipt)
    {
        if (labelVoucher != null) labelVoucher.text = pReceipt.Voucher;
        if (labelPrice != null) labelPrice.text = pReceipt.Price;
        if (labelAddress != null) labelAddress.text = pReceipt.Address;
        if (labelPayoutId != null) labelPayoutId.text = pReceipt.PayoutId is { } id ? "#" + id : "–";
        // Filled as the payout is accepted: the phone's time of it, as the history shows its entries.
        if (labelDate != null) labelDate.text = DateTime.Now.ToString("d MMM yyyy, HH:mm", CultureInfo.CurrentCulture);
    }
}
