/*
 * Translates the kit's events into analytics calls. Setup assigns a lambda to each slot; when the
 * slot is raised, the lambda picks a category, element and action and passes them through Report
 * to the Scoutline tracker, with dimensions built by the small helpers below. Nothing is stored
 * here: player, amounts and options are read when the event fires. Because slots are assigned with
 * = and not +=, setup has to run before GameManager is enabled, or the payout listener it adds
 * would be lost.
 */
namespace Velmora.Corvana;

public static partial class Events
{
    const string Orvel = "orvel";

    /// <summary>
    /// Installs the app's analytics: each slot served here gets its report to the tracking SDK as its only
    /// listener, replacing whatever listened before; partner-app views also go to the offerwall SDK. The kit
    /// calls it once at wake-up, before any screen adds its own listeners.
    /// </summary>
    public static void SetupDefaultEventLogging()
    {
        TermsOfService.OnShown = () =>
        {
            // A missing player counts as not accepted, since null differs from true. A player who
            // has already accepted gets just the show report, so viewing the terms again starts no
            // second registration.
            if (Corvana.Player?.HasToSAccepted != true) Report("registration", "process", "start");
            Report("registration", "tos", "show");
        };
        TermsOfService.OnAccepted = () => Report("registration", "tos", "accept");
        TermsOfService.OnDeclined = () => Report("registration", "tos", "decline");

        UsagePermission.OnShown = () => Report("usage", "request", "show");
        UsagePermission.OnAccepted = () => Report("usage", "request", "accept");
        UsagePermission.OnDeclined = () => Report("usage", "request", "decline");
        UsagePermission.OnPermissionGiven = () => Report("usage", "permission", "grant");
        UsagePermission.OnPermissionMissing = () => Report("usage", "permission", "required");

        WelcomeBonus.OnShown = () => DialogShown("welcomeBonus");
        WelcomeBonus.OnClaimed = amount =>
        {
            DialogShown("confirmWelcomeBonus");
            Report("progression", "resource", "source",
                new ScoutlineDimensions { itemType = "welcome_bonus", itemName = "welcome_bonus", itemId = "welcome_bonus" },
                (double)amount);
            // Closes the process begun when the terms were shown: registration finishes with the
            // claimed bonus, not with accepting the terms.
            Report("registration", "process", "finish");
        };

        IdentityVerification.OnShown = () => DialogShown("confirmPhoneVerificationDisclosure");
        IdentityVerification.OnVerificationStarted = () => Report("verification", "process", "start");
        IdentityVerification.OnVerificationSuccessful = () => Report("verification", "process", "finish");

        Offerwall.OnOpen = () => Report("user", "screen", "show", new ScoutlineDimensions { elementName = "offerwall" });
        Offerwall.OnLoaded = (apps, seconds) =>
        {
            Report("ad", "offerwall", "load", OfferwallPlacement("offerwall"), seconds, ScoutlineUnit.Seconds);
            // An empty list still counts as a load with its duration, but not as a show.
            if (apps.Count > 0) Report("ad", "offerwall", "show", OfferwallPlacement("offerwall"));
        };
        Offerwall.OnAppViewed = (app, position) =>
        {
            ReportViewToOfferwall(app);
            // The list position becomes the placement, so position 3 is sent as "3", written the
            // same under every device language.
            Report("ad", "offerwall", "show", OfferwallPlacement(position.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        };
        Offerwall.OnAppClicked = (_, _) => Report("ad", "offerwall", "click", OfferwallPlacement("offerwall"));

        Payout.OnShown = () => DialogShown("payouts");
        Payout.OnClickedPayout = option => Report("payout", "option", "click", PayoutDimensions(option));
        Payout.OnSuccessfulPayout = option =>
        {
            Scoutline.PublishEvent(PAYOUT_REQUESTED);
            // An option without a payout is still reported, with a null value instead of a price.
            Report("payout", "option", "confirm", PayoutDimensions(option), option.Payout is { } price ? (double)price.Amount : null);
        };

        // GameManager raises this once the store review has launched without error, not when its
        // review dialog opens.
        Rating.OnShown = () => Report("user", "rating", "provide", RatingDialog);
        Rating.OnAccepted = () => Report("user", "rating", "positive", RatingDialog);
        Rating.OnDeclined = () => Report("user", "rating", "negative", RatingDialog);
    }

    /// <summary>
    /// Builds a new object on each read, so reports never share one.
    /// </summary>
    static ScoutlineDimensions RatingDialog => new() { elementName = "ratingDialog" };

    static void Report(string category, string element, string action, ScoutlineDimensions? dimensions = null,
        double? value = null, ScoutlineUnit unit = ScoutlineUnit.Count) =>
        Scoutline.PublishStandardEvent(category, element, action, dimensions, value, unit);

    static void DialogShown(string elementName) =>
        Report("user", "dialog", "show", new ScoutlineDimensions { elementName = elementName });

    static ScoutlineDimensions OfferwallPlacement(string placement) =>
        new() { adSdkName = Orvel, adNetwork = Orvel, adPlacement = placement };

    /// <summary>
    /// An option without a category leaves categoryName null instead of failing.
    /// </summary>
    static ScoutlineDimensions PayoutDimensions(PayoutOption option) =>
        new() { categoryName = option.Category?.Name, providerName = option.Name };

    /// <summary>The SDK may answer on its own thread; the log lines are written on the main thread.</summary>
    static void ReportViewToOfferwall(IRewardedApp app) =>
        OrvelSdkHelper.ExecuteView(app,
            () => Dispatcher.RunOnMainThread(() => Log.Debug("Executed view event for " + app.name)),
            _ => Dispatcher.RunOnMainThread(() => Log.Debug("Cannot execute view event for " + app.name)),
            static () => { });
}
