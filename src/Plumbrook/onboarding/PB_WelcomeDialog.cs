using Velmora.Corvana;
using Velmora.Frontend;

/// <summary>The house game's welcome bonus: the same claim, shown as the diamonds the money is worth.</summary>
public sealed class PB_WelcomeDialog : WelcomeBonusDialog
{
    protected override void BindButtons(DialogBase dialog) => dialog.PrimaryButton?.onClick.AddListener(OnGrantBonus);

    protected override void UnbindButtons(DialogBase dialog) => dialog.PrimaryButton?.onClick.RemoveListener(OnGrantBonus);

    /// <summary>The diamonds with the money they are worth, as the services book the bonus in money: "+💎 100 ($0.10)".</summary>
    protected override string BonusLabel(decimal amount) => "+" + Figures.DiamondsWithMoney(amount, Corvana.Player?.CurrencySymbol);
}
