namespace Plumbrook.Platform;

/// <summary>The outcomes of <see cref="Orvel.FaceVerificationStatus"/>; exactly one is called, on an SDK thread.</summary>
public sealed class FaceVerificationStatusListener
{
    public Action onVerified = () => { };
    public Action onNotVerified = () => { };
    public Action onNotInitialized = () => { };
    public Action onTermsNotAccepted = () => { };
    public Action onPendingReview = () => { };
    public Action onMaxAttempts = () => { };
    public Action<Exception> onError = _ => { };
}
