namespace Plumbrook.Platform;

/// <summary>
/// The store's in-app review: request a review flow, then launch it with the review information obtained.
/// Launching shows the store's review sheet over the app, which takes focus like any page of the phone; the
/// launch ends when the sheet is left, whatever the player chose there, so the app never learns whether a
/// review was written. The store rations the sheet (<see cref="StoreReviewQuota"/>): a launch past its quota ends
/// in success without showing anything. Each step ends in success or a named error code, on the main thread.
/// </summary>
public static class StoreReview
{
    /// <summary>For tests: when set, the next requests (or launches) end with this error.</summary>
    internal static StoreReviewErrorCode? injectedRequestError, injectedLaunchError;

    static MainThreadInbox? inbox;

    /// <summary>Asks the store for a review flow. Call on the main thread.</summary>
    public static StoreReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var mainThread = MainThreadInbox.Ensure(ref inbox, "Store Review");
        var operation = new StoreReviewOperation<ReviewInfo>();
        var failure = injectedRequestError;
        var appName = Application.productName;
        // The store answers from its own thread, as it does on a phone.
        ThreadPool.QueueUserWorkItem(_ => mainThread.Post(() =>
        {
            if (failure is { } error) operation.Complete(error);
            else operation.Complete(new ReviewInfo(appName));
        }));
        return operation;
    }

    /// <summary>Shows the review sheet; done when the player leaves it. Call on the main thread.</summary>
    public static StoreReviewOperation LaunchReviewFlow(ReviewInfo? pInfo)
    {
        var mainThread = MainThreadInbox.Ensure(ref inbox, "Store Review");
        var operation = new StoreReviewOperation();
        StoreReviewErrorCode? refusal = injectedLaunchError;
        if (refusal == null && (pInfo == null || pInfo.launched)) refusal = StoreReviewErrorCode.InvalidReviewInfo;
        if (refusal == null && !SimulatedDevice.HasStore) refusal = StoreReviewErrorCode.StoreNotFound;
        if (refusal == null)
        {
            pInfo!.launched = true;
            if (!StoreReviewQuota.TakeShowing())
            {
                // Past its quota the store shows nothing, and says so to nobody.
                mainThread.Post(() => operation.Complete(StoreReviewErrorCode.NoError));
                return operation;
            }
            SimulatedDevice.OpenReviewSheet(pInfo.appName, rated =>
            {
                if (rated) StoreReviewQuota.Rated();
                operation.Complete(StoreReviewErrorCode.NoError);
            });
        }
        if (refusal is { } error) mainThread.Post(() => operation.Complete(error));
        return operation;
    }

    internal static void Reset()
    {
        injectedRequestError = injectedLaunchError = null;
        StoreReviewQuota.Reset();
    }
}
