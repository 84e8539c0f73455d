/*
 * Fills one copied history row from a payout entry, skipping labels that are not set.
 */
using System.Globalization;

namespace Velmora.Corvana;

/// <summary>One earlier payout: the voucher, when and where it went, its price and its state.</summary>
public class PayoutHistoryRow : Behaviour
{
    public Text? labelName;
    public Text? labelDetails;
    public Text? labelPrice;
    public Text? labelState;

    public void Show(PayoutHistoryEntry pEntry)
    {
        if (labelName != null) labelName.text = pEntry.Name ?? pEntry.Option?.Type ?? "";
        if (labelDetails != null)
            labelDetails.text = pEntry.CreatedAt.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.CurrentCulture) +
                                " · " + pEntry.Mail + " · #" + pEntry.PayoutId;
        // A currency for which GetCurrencySymbol gives null falls back to the player's symbol; an
        // entry without a payout shows amount 0.
        if (labelPrice != null)
            labelPrice.text = Tools.FormatCurrency(pEntry.Payout?.Amount ?? 0,
                Tools.GetCurrencySymbol(pEntry.Payout?.Currency ?? "") ?? Corvana.Player?.CurrencySymbol);
        // A state such as "in_review" comes back as "In Review".
        if (labelState != null) labelState.text = PayoutHistoryScreen.StateText(pEntry.State);
    }
}
