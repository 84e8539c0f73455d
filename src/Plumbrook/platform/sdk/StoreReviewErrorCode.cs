namespace Plumbrook.Platform;

/// <summary>How a step of the store's in-app review ended.</summary>
public enum StoreReviewErrorCode
{
    NoError = 0,
    /// <summary>The phone has no store app to show a review form.</summary>
    StoreNotFound = 1,
    /// <summary>The store refused to start a review flow for this app.</summary>
    InvalidRequest = 2,
    /// <summary>The review information is missing or was already used for a launch.</summary>
    InvalidReviewInfo = 3,
    /// <summary>The store could not be reached.</summary>
    StoreUnavailable = 4,
    InternalError = 5,
}
