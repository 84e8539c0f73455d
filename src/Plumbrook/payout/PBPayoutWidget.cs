/*
 * Overwrites the required-units label of the PayoutWidget on the same object with the payout
 * amount converted to diamonds, and does so again after each UI update that widget reports.
 */
using Velmora.Corvana;

/// <summary>The house game's payout widget: the required-units label shows the price in diamonds.</summary>
public class PBPayoutWidget : Behaviour
{
    public PayoutWidget? widget;

    protected internal override void Start()
    {
        widget = GetComponent<PayoutWidget>();
        if (widget == null) return;
        widget.onAfterUiUpdate += ShowDiamonds;
        // The event covers only later updates, so the current option is shown once here.
        ShowDiamonds();
    }

    void ShowDiamonds()
    {
        if (widget?.labelRequiredUnits == null || widget.payoutOption == null) return;
        decimal amount = widget.payoutOption.Payout?.Amount ?? 0;
        int diamonds = GameManager.MoneyToDiamonds(amount);
        Log.Debug(string.Format("pb payout option widget amount: {0} => {1}", amount, diamonds));
        widget.labelRequiredUnits.text = Figures.DiamondCount(diamonds);
    }
}
