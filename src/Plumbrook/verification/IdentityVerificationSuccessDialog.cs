namespace Velmora.Corvana;

/// <summary>Says the player is verified.</summary>
public class IdentityVerificationSuccessDialog : IdentityVerificationOutcomeDialog
{
    public void OnAccept() => OnNavigateBack();
}
