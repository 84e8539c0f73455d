/*
 * Holds the onboarding slots; GameManager starts its after-onboarding work from onEnd.
 */
namespace Velmora.Corvana;

public sealed class OnboardingEvents
{
    public Action? onStart;
    public Action? onEnd;
    public Action<OnboardingDialog>? onDialogShown;
}
