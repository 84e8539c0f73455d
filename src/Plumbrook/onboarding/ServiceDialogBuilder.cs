using Velmora.Corvana;
using static UiBuild;

namespace Velmora.Frontend;

/// <summary>Builds the kit's service dialogs in the theme: the two error dialogs, the rating prompt and the forced update.</summary>
public static class ServiceDialogBuilder
{
    public static GenericErrorDialog GenericError(Transform parent)
    {
        var parts = Dialog(parent, "Generic Error Dialog", "Something went wrong",
            "We could not finish that just now. Please check your connection and try again.", "OK", null);
        var dialog = OnboardingBuilder.Hidden<GenericErrorDialog>(parts);
        parts.primary!.onClick.AddListener(dialog.Close);
        return dialog;
    }

    public static FatalErrorDialog FatalError(Transform parent)
    {
        var parts = Dialog(parent, "Fatal Error Dialog", "Plumbrook has to close",
            "Something went wrong that the app cannot recover from. Please start Plumbrook again later.",
            "Close app", null);
        var dialog = OnboardingBuilder.Hidden<FatalErrorDialog>(parts);
        parts.primary!.onClick.AddListener(dialog.Close);
        return dialog;
    }

    public static RatingDialog Rating(Transform parent)
    {
        var parts = Dialog(parent, "Rating Dialog", "Enjoying Plumbrook?",
            "If you like playing and earning with us, please rate Plumbrook in the store. It helps a lot!",
            "Rate now", "Not now");
        var dialog = OnboardingBuilder.Hidden<RatingDialog>(parts);
        parts.primary!.onClick.AddListener(dialog.OnAgree);
        parts.secondary!.onClick.AddListener(dialog.OnDecline);
        return dialog;
    }

    /// <summary>
    /// The forced-update module on its own object, which also carries the store's update service, with the
    /// blocking dialog inside it; the module puts its object on top when it shows the dialog.
    /// </summary>
    public static ForceUpdateModule ForceUpdate(Transform parent)
    {
        var holder = Stretch(parent, "Force Update");
        holder.gameObject.AddComponent<AppUpdateService>();
        var module = holder.gameObject.AddComponent<ForceUpdateModule>();
        var parts = Dialog(holder, "Force Update Dialog", "Update required",
            "This version of Plumbrook is out of date. Update it in the store to keep playing and earning.",
            "Update now", "Close app");
        var dialog = OnboardingBuilder.Hidden<ForceUpdateDialog>(parts);
        parts.primary!.onClick.AddListener(dialog.OnUpdateNow);
        parts.secondary!.onClick.AddListener(dialog.Close);
        module.ForceUpdateDialog = parts.root.gameObject.GetComponent<DialogBase>();
        return module;
    }
}
