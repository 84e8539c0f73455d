using Velmora.Corvana;

namespace Velmora.Frontend;

using Corvana = Velmora.Corvana.Corvana;

/// <summary>Puts the onboarding chain and the kit's service dialogs under the kit's canvas and wires them to the kit.</summary>
public static class KitDialogs
{
    /// <summary>
    /// Builds them after the screens, so they draw on top: the chain in its order (terms, usage access, welcome
    /// bonus, then the character), the error dialogs above it, the forced update above all. Returns the rating
    /// dialog, which the game opens from its menu.
    /// </summary>
    public static DialogBase Build(Corvana kit, Transform canvas)
    {
        kit.OnboardingDialogs = new OnboardingDialog?[]
        {
            OnboardingBuilder.Terms(canvas),
            OnboardingBuilder.UsagePermission(canvas),
            OnboardingBuilder.HouseWelcomeBonus(canvas),
            OnboardingBuilder.Character(canvas),
        };
        var rating = ServiceDialogBuilder.Rating(canvas).GetComponent<DialogBase>()!;
        kit.GeneralError = ServiceDialogBuilder.GenericError(canvas).gameObject;
        kit.FatalError = ServiceDialogBuilder.FatalError(canvas).gameObject;
        ServiceDialogBuilder.ForceUpdate(canvas);
        return rating;
    }
}
