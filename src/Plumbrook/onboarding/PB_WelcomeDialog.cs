using Velmora.Corvana;
using Velmora.Frontend;

/// <summary>The house game's welcome bonus: the same claim, shown as the diamonds the money is worth.</summary>
public sealed class PB_WelcomeDialog : WelcomeBonusDialog
{
    protected override void BindButtons(DialogBase dialog) => dialog.PrimaryButton?.onClick.AddListener(OnGrantBonus);

    protected override void UnbindButtons(DialogBase dialog) => dialog.PrimaryButton?.onClick.RemoveListener(OnGrantBonus);

    protected override string BonusLabel(decimal amount) => string.Format("+{0}", GameManager.MoneyToDiamonds(amount));
}
