namespace Velmora.Corvana;

/// <summary>Says the check is under review or out of attempts for now.</summary>
public class IdentityVerificationTryAgainLaterDialog : IdentityVerificationOutcomeDialog
{
    public void OnAccept() => OnNavigateBack();
}
