/*
 * Numbers the reasons for a refusal, so that clients can tell apart answers sharing an HTTP
 * status; the values are part of the wire format and must stay stable.
 */
namespace Plumbrook.Services.Http;

/// <summary>The "errorCode" values of error answers; the app reads 4 and 6 as "nothing to grant".</summary>
public static class ErrorCodes
{
    public const int MalformedRequest = 1;
    public const int InvalidUserId = 2;
    public const int InvalidToken = 3;
    public const int LevelHasNoReward = 4;
    public const int UnknownPayoutOption = 5;
    public const int StartBonusAlreadyGranted = 6;
    public const int InsufficientBalance = 7;
    /// <summary>
    /// Sent with 422 when the key's booked entry differs in user, type or amount.
    /// </summary>
    public const int IdempotencyKeyReused = 8;
    public const int InvalidEmail = 9;
    public const int BodyTooLarge = 10;
    public const int InvalidValue = 11;
    public const int UnknownPartnerApp = 12;
    public const int PartnerAppNotInstalled = 13;
    public const int WalletUnavailable = 14;
    public const int TermsNotAccepted = 15;
    /// <summary>
    /// Shares status 503 with DatabaseUnavailable; only the code separates them.
    /// </summary>
    public const int ShuttingDown = 16;
    public const int UsageAccessNotGranted = 17;
    public const int DatabaseUnavailable = 18;
    public const int Internal = 99;
}
