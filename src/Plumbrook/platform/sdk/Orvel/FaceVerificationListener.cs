namespace Plumbrook.Platform;

/// <summary>The outcomes of <see cref="Orvel.FaceVerification"/>; exactly one is called, on an SDK thread.</summary>
public sealed class FaceVerificationListener
{
    public Action onSuccess = () => { };
    public Action onAlreadyVerified = () => { };
    public Action onCancelled = () => { };
    public Action onNotInitialized = () => { };
    public Action onTermsNotAccepted = () => { };
    public Action onLivenessCheckFailed = () => { };
    public Action onPendingReview = () => { };
    public Action onMaxAttempts = () => { };
    public Action<Exception> onError = _ => { };
}
