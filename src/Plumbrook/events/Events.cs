namespace Velmora.Corvana;

/// <summary>
/// The kit's hub of lifecycle and UI events. A slot is a list of listeners with fixed argument types: add and
/// remove with += and -=, raise with ?.Invoke. Listeners run in the order they were added, on the raiser's
/// thread, and their failures reach the raiser.
/// </summary>
public static partial class Events
{
    public const string PERMISSION_SHOWN_DECLINE = "usage_request_declined";
    public const string WELCOME_BONUS_SHOWN = "registration_welcomebonus_shown";
    public const string WELCOME_BONUS_CLAIMED = "registration_welcomebonus_claimed";
    public const string APP_RESSOURCE_SOURCE = "app_ressource_source";
    public const string APP_RESSOURCE_SINK = "app_ressource_sink";
    public const string RATE_APP_SHOWN = "rating_dialog_shown";
    public const string RATE_APP_CLICKED = "rating_dialog_positive";
    public const string RATE_APP_CANCEL = "rating_dialog_negative";
    public const string PAYOUT_LANDING = "payout_page_shown";
    public const string PAYOUT_OPTION_CLICKED = "payout_option_clicked";
    public const string PAYOUT_REQUESTED = "payout_option_requested";
    public const string PERMISSION_MISSING = "usage_permission_missing";
    public const string VERIFICATION_SHOWN = "id_dialog_shown";
    public const string VERIFICATION_STARTED = "id_process_started";
    public const string VERIFICATION_SUCCESSFUL = "id_process_finished";

    public static readonly SessionEvents Session = new();
    public static readonly OfferwallEvents Offerwall = new();
    public static readonly WelcomeBonusEvents WelcomeBonus = new();
    public static readonly AppRecommendationEvents AppRecommendation = new();
    public static readonly IdentityVerificationEvents IdentityVerification = new();
    public static readonly TermsOfServiceEvents TermsOfService = new();
    public static readonly UsagePermissionEvents UsagePermission = new();
    public static readonly PayoutEvents Payout = new();
    public static readonly RatingEvents Rating = new();
    public static readonly DialogsEvents Dialogs = new();
    public static readonly OnboardingEvents Onboarding = new();
    public static readonly InitializationEvents Initialization = new();
    public static readonly WalletEvents Wallet = new();
    public static readonly ClaimEvents Claims = new();
}
