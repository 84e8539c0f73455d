namespace Velmora.Corvana;

/// <summary>
/// Confirms an accepted payout with its receipt: the voucher, its price, the address it goes to and the payout
/// service's id. Back and the primary button close it, on every showing.
/// </summary>
public class PayoutSuccessDialog : Behaviour
{
    public DialogBase? Dialog;

    public Text? labelVoucher;
    public Text? labelPrice;
    public Text? labelAddress;
    public Text? labelPayoutId;

    protected internal override void Start()
    {
        Dialog = GetComponent<DialogBase>();
        if (Dialog == null) return;
        Dialog.OnNavigateBack += OnNavigateBack;
        Dialog.PrimaryButton?.onClick.AddListener(OnNavigateBack);
    }

    public void OnNavigateBack() => (Dialog ?? GetComponent<DialogBase>())?.Close();

    /// <summary>Fills the receipt; an id the service's answer did not give shows as a dash.</summary>
    public void ShowReceipt(PayoutReceipt pReceipt)
    {
        if (labelVoucher != null) labelVoucher.text = pReceipt.Voucher;
        if (labelPrice != null) labelPrice.text = pReceipt.Price;
        if (labelAddress != null) labelAddress.text = pReceipt.Address;
        if (labelPayoutId != null) labelPayoutId.text = pReceipt.PayoutId is { } id ? "#" + id : "–";
    }
}
