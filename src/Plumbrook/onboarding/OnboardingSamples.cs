namespace Velmora.Frontend;

/// <summary>Sample scenes of the onboarding and service dialogs for the screen browser, each shown with sample data.</summary>
internal static class OnboardingSamples
{
    static Transform Stage(string name) => ScreenBrowser.Stage(name);

    public static void Terms() => OnboardingBuilder.Terms(Stage("Terms")).gameObject.SetActive(true);

    public static void Usage() => OnboardingBuilder.UsagePermission(Stage("Usage")).gameObject.SetActive(true);

    public static void Welcome() => ShowBonus(OnboardingBuilder.WelcomeBonus(Stage("Welcome")), "$0.10");

    public static void WelcomeDiamonds() => ShowBonus(OnboardingBuilder.HouseWelcomeBonus(Stage("Welcome")), "+" + Figures.DiamondsWithMoney(0.10m));

    /// <summary>No bonus is pending in a sample, so the dialog keeps the sample's figure.</summary>
    static void ShowBonus(WelcomeBonusDialog dialog, string figure)
    {
        dialog.BonusText!.text = figure;
        dialog.gameObject.SetActive(true);
    }

    public static void Character() => OnboardingBuilder.Character(Stage("Character")).gameObject.SetActive(true);

    public static void ForceUpdate()
    {
        var module = ServiceDialogBuilder.ForceUpdate(Stage("Force Update"));
        module.ForceUpdateDialog!.gameObject.SetActive(true);
    }

    public static void Error() => ServiceDialogBuilder.GenericError(Stage("Error")).gameObject.SetActive(true);

    public static void Fatal() => ServiceDialogBuilder.FatalError(Stage("Fatal")).gameObject.SetActive(true);

    public static void Rating() => ServiceDialogBuilder.Rating(Stage("Rating")).gameObject.SetActive(true);

    /// <summary>The store lists the next version, and the download starts as soon as the service hears of it.</summary>
    public static void UpdateDemo()
    {
        AppUpdateStore.Reset();
        AppUpdateStore.Offer(Application.versionCode + 1);
        UpdateDemoBuilder.Build(Stage("Update Demo")).startWhenAvailable = true;
    }
}
