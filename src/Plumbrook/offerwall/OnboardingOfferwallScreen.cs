namespace Velmora.Corvana;

/// <summary>Shows the offerwall beside it once per run when it takes part in the onboarding chain.</summary>
public sealed class OnboardingOfferwallScreen : OnboardingDialog
{
    public bool hasBeenAlreadyShown;

    public override bool ShouldShow()
    {
        if (hasBeenAlreadyShown) return false;
        hasBeenAlreadyShown = true;
        return true;
    }
}
