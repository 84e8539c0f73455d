namespace Plumbrook.Platform;

/// <summary>Why an SDK operation failed.</summary>
public enum OrvelErrorCode
{
    Unknown,
    NotInitialized,
    /// <summary>The vendor could not be reached or did not answer in time.</summary>
    NetworkError,
    /// <summary>The vendor failed or sent an answer the SDK cannot read.</summary>
    ServerError,
    /// <summary>The vendor has no partner app of that package.</summary>
    AppNotFound,
    AppNotInstalled,
    TermsNotAccepted,
    /// <summary>The player has not granted usage access (or withdrew it).</summary>
    UsagePermissionMissing,
}
