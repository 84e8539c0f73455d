/*
 * Assembles dialogs in a fixed order: the themed parts, a DialogBase that holds the buttons, then
 * the controller and the controls it reads or fills. Hidden does the first two steps and leaves
 * the object inactive; the low-balance, e-mail and success builders continue from its result and
 * return the DialogBase, which PayoutScreen shows. The paused notice goes without a DialogBase.
 * Added controls land at the end of the card and are then moved by sibling index, so those calls
 * decide the layout.
 */
using Velmora.Corvana;
using static UiBuild;

/// <summary>The payout flow's dialogs, each a themed dialog with its dialog base and controller, built hidden.</summary>
public static class PayoutDialogsBuilder
{
    /// <summary>A hidden themed dialog whose buttons its dialog base guards against double presses.</summary>
    public static (DialogParts parts, DialogBase dialog) Hidden(Transform canvas, string name, string title, string message,
        string? primary, string? secondary = null)
    {
        var parts = Dialog(canvas, name, title, message, primary, secondary);
        // Switched off before any component is added, so a controller's OnEnable and Start wait
        // for the first showing, when the builder has assigned their fields.
        parts.root.gameObject.SetActive(false);
        var dialog = parts.root.gameObject.AddComponent<DialogBase>();
        dialog.PrimaryButton = parts.primary;
        dialog.SecondaryButton = parts.secondary;
        return (parts, dialog);
    }

    public static DialogBase NotEnoughCoins(Transform canvas)
    {
        var (parts, dialog) = Hidden(canvas, "Not Enough Coins Dialog", "Not enough yet",
            "This voucher costs more than your balance. Play partner games to earn the rest.", "OK");
        var controller = parts.root.gameObject.AddComponent<PayoutNotEnoughCoinsDialog>();
        // The controller itself only listens for back, so its button is connected here.
        parts.primary!.onClick.AddListener(controller.OnPositiveButtonClick);
        return dialog;
    }

    /// <summary>
    /// PayoutEmailDialog connects both buttons itself in Start; a listener added here as well would
    /// confirm twice on one press.
    /// </summary>
    public static DialogBase Email(Transform canvas)
    {
        var (parts, dialog) = Hidden(canvas, "Email Dialog", "Where should it go?",
            "Your voucher comes by e-mail. Enter the address to send it to.", "Send voucher", "Cancel");
        var controller = parts.root.gameObject.AddComponent<PayoutEmailDialog>();
        var field = Box(parts.card, "Email").Sized(Theme.RowHeight);
        // Index 2 is the place under the message; the hint then takes 3, directly below the field.
        field.SetSiblingIndex(2);
        controller.EmailInput = InputField(field, "name@example.com");
        controller.EmailInput.characterLimit = 254;
        controller.InvalidEmailText = Paragraph(parts.card, "Invalid Email", "Enter a full address, like name@example.com",
            Theme.CaptionSize, Theme.Accent, TextAnchor.UpperLeft);
        controller.InvalidEmailText.transform.SetSiblingIndex(3);
        return dialog;
    }

    public static DialogBase Success(Transform canvas)
    {
        var (parts, dialog) = Hidden(canvas, "Payout Success Dialog", "Your voucher is on its way",
            "We'll e-mail it to you shortly. Keep this receipt until it arrives.", "Done");
        var controller = parts.root.gameObject.AddComponent<PayoutSuccessDialog>();
        // Six rows of 58 make 348, plus the column's padding above and below; another row needs a
        // higher factor.
        var receipt = Box(parts.card, "Receipt").Sized(6 * ReceiptRowHeight + 2 * Theme.Gap);
        receipt.SetSiblingIndex(2);
        Fill(receipt, Theme.Paper, Theme.ButtonRadius);
        Column(receipt, 0, new RectOffset((int)Theme.Gap, (int)Theme.Gap, (int)Theme.Gap, (int)Theme.Gap));
        controller.labelVoucher = ReceiptRow(receipt, "Voucher");
        controller.labelPrice = ReceiptRow(receipt, "Price");
        controller.labelAddress = ReceiptRow(receipt, "Sent to");
        controller.labelPayoutId = ReceiptRow(receipt, "Payout id");
        controller.labelDate = ReceiptRow(receipt, "Date");
        // The balance after the payout, read from the player record like every money display.
        receipt.gameObject.AddComponent<MoneyDisplay>().Text = ReceiptRow(receipt, "Balance left");
        controller.HistoryLink = Button(parts.card, "See all your payouts", Theme.Card, Theme.Primary);
        controller.HistoryLink.name = "History Link";
        controller.HistoryLink.rectTransform.Sized(72);
        controller.HistoryLink.Caption().fontSize = Theme.CaptionSize;
        // Set after the receipt took index 2, which puts the link right below it.
        controller.HistoryLink.transform.SetSiblingIndex(3);
        return dialog;
    }

    const float ReceiptRowHeight = 58;

    /// <summary>A receipt line: what it is on the left, muted; its value on the right, returned.</summary>
    static Text ReceiptRow(Transform receipt, string what)
    {
        var row = Box(receipt, what).Sized(ReceiptRowHeight);
        Label(row, what, Theme.CaptionSize, Theme.Muted);
        // Starts empty and spans the same row as the caption; the controller, or MoneyDisplay for
        // the balance, writes the value later.
        var value = Label(row, "", Theme.BodySize, Theme.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        value.gameObject.name = what + " Value";
        return value;
    }

    /// <summary>The notice that payouts are switched off; nothing opens it on its own.</summary>
    public static DisablePayoutDialog Disabled(Transform canvas)
    {
        // Calls Dialog directly, so the notice is not switched off here; PayoutSamples.Disabled
        // deactivates it after building.
        var parts = Dialog(canvas, "Disable Payout Dialog", "Payouts are paused",
            "Cashing out is switched off for a while. Your balance is safe and stays in your wallet.", "OK", null);
        var notice = parts.root.gameObject.AddComponent<DisablePayoutDialog>();
        parts.primary!.onClick.AddListener(notice.Close);
        return notice;
    }
}
