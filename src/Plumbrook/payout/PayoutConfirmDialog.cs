namespace Velmora.Corvana;

/// <summary>
/// The last step before money moves: the voucher with its picture and price, the address it goes to (with a way
/// to change it) and the balance it leaves. Only the primary button goes on to the payout; the secondary button
/// and back cancel it.
/// </summary>
public class PayoutConfirmDialog : Behaviour
{
    public Image? image;
    public Text? labelVoucher;
    public Text? labelPrice;
    public Text? labelEmail;
    public Text? labelBalanceAfter;
    public Button? ChangeEmailButton;

    public event Action? OnConfirm;
    public event Action? OnCancel;
    public event Action? OnChangeEmail;

    DialogBase? dialog;
    PayoutOption? shown;

    public DialogBase Dialog => dialog ??= GetComponent<DialogBase>()!;

    protected internal override void Awake()
    {
        Dialog.OnNavigateBack += Cancel;
        Dialog.PrimaryButton?.onClick.AddListener(Confirm);
        Dialog.SecondaryButton?.onClick.AddListener(Cancel);
        ChangeEmailButton?.onClick.AddListener(ChangeEmail);
    }

    /// <summary>
    /// Fills the sheet for the voucher and shows it. Without a picture (the list's had not arrived yet) the
    /// voucher's picture is downloaded and shown when it comes.
    /// </summary>
    public void Show(PayoutOption pOption, Sprite? pPicture, string pEmail, decimal pBalanceAfter, string pCurrencySymbol)
    {
        shown = pOption;
        if (image != null)
        {
            image.sprite = pPicture;
            if (pPicture == null) LoadPicture(pOption);
        }
        if (labelVoucher != null) labelVoucher.text = pOption.Name ?? pOption.Id?.Type ?? "";
        if (labelPrice != null) labelPrice.text = PayoutWidget.PriceText(pOption);
        if (labelEmail != null) labelEmail.text = pEmail;
        if (labelBalanceAfter != null) labelBalanceAfter.text = Tools.FormatCurrency(pBalanceAfter, pCurrencySymbol);
        Dialog.Show();
    }

    void LoadPicture(PayoutOption option) =>
        PayoutAPI.HTTPDownloadPayoutImage(option).ContinueWith(download =>
        {
            // The sheet may show another voucher by now, or be gone with its scene.
            if (download.IsCompletedSuccessfully && ReferenceEquals(shown, option) && !destroying && image != null)
                image.sprite = download.Result;
        }, TaskContinuationOptions.ExecuteSynchronously);

    void Confirm()
    {
        Dialog.Close(pWithoutCallbacks: true);
        OnConfirm?.Invoke();
    }

    void Cancel()
    {
        if (!gameObject.activeSelf) return;
        Dialog.Close(pWithoutCallbacks: true);
        OnCancel?.Invoke();
    }

    void ChangeEmail()
    {
        Dialog.Close(pWithoutCallbacks: true);
        OnChangeEmail?.Invoke();
    }
}
