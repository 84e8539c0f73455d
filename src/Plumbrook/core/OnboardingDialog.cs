namespace Velmora.Corvana;

/// <summary>A dialog of the onboarding chain; it says by itself whether it still has to be shown.</summary>
public abstract class OnboardingDialog : Behaviour
{
    public abstract bool ShouldShow();
}
