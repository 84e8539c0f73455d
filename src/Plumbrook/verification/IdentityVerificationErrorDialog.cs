namespace Velmora.Corvana;

/// <summary>Says the face check failed; "try again" closes it, and the player asks for the payout again.</summary>
public class IdentityVerificationErrorDialog : IdentityVerificationOutcomeDialog
{
    public void OnTryAgain() => OnNavigateBack();
}
