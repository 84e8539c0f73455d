using System.Globalization;
using Velmora.Corvana;

namespace Velmora.Frontend;

using Corvana = Velmora.Corvana.Corvana;

/// <summary>
/// Tells a new player about the start bonus the wallet service granted, and claims it the moment it shows, so
/// however the dialog is closed nothing stays pending. The kit's version shows the bonus as money.
/// </summary>
public class WelcomeBonusDialog : OnboardingDialog
{
    // Internal Dependency
    public Text? BonusText;

    public DialogBase? Dialog;

    public override bool ShouldShow() => WalletManager.HasWelcomeBonus;

    protected internal override void OnEnable()
    {
        Dialog = GetComponent<DialogBase>();
        Events.WelcomeBonus.OnShown?.Invoke();
        if (Dialog != null)
        {
            Dialog.OnNavigateBack += OnNavigateBack;
            BindButtons(Dialog);
        }
        if (!WalletManager.HasWelcomeBonus) return;
        decimal amount = WalletManager.ClaimWelcomeBonus();
        if (BonusText != null) BonusText.text = BonusLabel(amount);
        Events.WelcomeBonus.OnClaimed?.Invoke(amount);
    }

    protected internal override void OnDisable()
    {
        if (Dialog == null) return;
        Dialog.OnNavigateBack -= OnNavigateBack;
        UnbindButtons(Dialog);
    }

    /// <summary>The scene binds this dialog's button; the game's version binds its own.</summary>
    protected virtual void BindButtons(DialogBase dialog) { }

    protected virtual void UnbindButtons(DialogBase dialog) { }

    /// <summary>The currency symbol right before the amount with two decimals, halves rounded away from zero.</summary>
    protected virtual string BonusLabel(decimal amount) =>
        Corvana.Player?.CurrencySymbol + string.Format(CultureInfo.CurrentCulture, "{0:N2}",
            Math.Round(amount, 2, MidpointRounding.AwayFromZero));

    public void OnGrantBonus() => Dialog?.Close();

    public void OnNavigateBack() => Dialog?.Close();
}
