/*
 * Drives the face check from the first status question to the dialog that ends it.
 * StartVerification asks for the status: a verified player goes straight to success, an unverified
 * one gets the consent dialog, whose accept event leads to StartFaceVerification. The answers of
 * both SDK calls meet in the same few handlers, which close the other dialogs and show at most
 * one. The dialogs have to be assigned before the component is enabled, because OnEnable
 * subscribes to them.
 */
namespace Velmora.Corvana;

/// <summary>
/// Runs the offerwall SDK's face check before a payout: asks the SDK for the player's status, asks for consent,
/// starts the check and ends in the success, error or try-again-later dialog. Every SDK answer is handled on the
/// main thread.
/// </summary>
public class IdentityVerificationModule : Behaviour
{
    /// <summary>The success dialog closed.</summary>
    public event Action? OnCompleted;

    /// <summary>The player counts as verified.</summary>
    public event Action? OnSuccess;

    /// <summary>The error or the try-again-later dialog closed.</summary>
    public event Action? OnFailure;

    /// <summary>The player cancelled.</summary>
    public event Action? OnCancel;

    public DialogBase? MainDialog;
    public DialogBase? ErrorDialog;
    public DialogBase? SuccessDialog;
    public DialogBase? TryAgainLaterDialog;

    /// <summary>
    /// Found in OnEnable and kept, so that OnDisable unsubscribes from the same component even if
    /// MainDialog has been changed since.
    /// </summary>
    IdentityVerificationDialog? consent;

    /// <summary>
    /// A dialog that is null here is skipped, and one assigned later gets no handler until the next
    /// enable.
    /// </summary>
    protected internal override void OnEnable()
    {
        if (SuccessDialog != null) SuccessDialog.OnClose += FireCompleted;
        if (ErrorDialog != null) ErrorDialog.OnClose += FireFailure;
        if (TryAgainLaterDialog != null) TryAgainLaterDialog.OnClose += FireFailure;
        consent = MainDialog?.GetComponent<IdentityVerificationDialog>();
        if (consent != null)
        {
            consent.OnAccept += StartFaceVerification;
            consent.OnCancel += HandleCancel;
        }
    }

    /// <summary>
    /// Mirrors OnEnable line by line; a handler left behind would be added again on the next enable
    /// and then run twice for one event.
    /// </summary>
    protected internal override void OnDisable()
    {
        if (SuccessDialog != null) SuccessDialog.OnClose -= FireCompleted;
        if (ErrorDialog != null) ErrorDialog.OnClose -= FireFailure;
        if (TryAgainLaterDialog != null) TryAgainLaterDialog.OnClose -= FireFailure;
        if (consent != null)
        {
            consent.OnAccept -= StartFaceVerification;
            consent.OnCancel -= HandleCancel;
        }
    }

    /// <summary>
    /// Closes the dialogs so that none shows before StartVerification has its answer.
    /// </summary>
    protected internal override void Start()
    {
        MainDialog?.Close();
        ErrorDialog?.Close();
        SuccessDialog?.Close();
        TryAgainLaterDialog?.Close();
    }

    void FireCompleted() => OnCompleted?.Invoke();

    /// <summary>
    /// Serves both the error and the try-again-later dialog, so OnFailure does not tell its
    /// listeners which of them closed.
    /// </summary>
    void FireFailure() => OnFailure?.Invoke();

    /// <summary>Asks the SDK whether the player is verified and goes on from its answer.</summary>
    public void StartVerification() => Orvel.FaceVerificationStatus(new FaceVerificationStatusListener
    {
        onVerified = OnMain("verification status: already verified", HandleSuccess),
        onNotVerified = OnMain("verification status: not verified", () => MainDialog?.Show()),
        onNotInitialized = OnMain("verification status: orvel sdk not initialized",
            () => HandleError("orvel sdk not initialized")),
        onTermsNotAccepted = OnMain("verification status: tos not accepted", () => HandleError("tos not accepted")),
        onPendingReview = OnMain("verification status: pending review", HandleTryAgainLater),
        onMaxAttempts = OnMain("verification status: max attempts", HandleTryAgainLater),
        onError = e => Dispatcher.RunOnMainThread(() => HandleException(e)),
    });

    /// <summary>
    /// Runs when the player accepts. The consent dialog is not closed here; the handler of the
    /// SDK's answer does that.
    /// </summary>
    void StartFaceVerification()
    {
        Events.IdentityVerification.OnVerificationStarted?.Invoke();
        Orvel.FaceVerification(new FaceVerificationListener
        {
            onSuccess = OnMain("verification: success", HandleSuccess),
            onAlreadyVerified = OnMain("verification: already verified", HandleSuccess),
            onCancelled = OnMain("verification: canceled", HandleCancel),
            onNotInitialized = OnMain("verification: orvel sdk not initialized", () => HandleError("orvel sdk not initialized")),
            onTermsNotAccepted = OnMain("verification: tos not accepted", () => HandleError("tos not accepted")),
            onLivenessCheckFailed = OnMain("verification: liveness check failed", () => HandleError("liveness check failed")),
            onPendingReview = OnMain("verification status: pending review", HandleTryAgainLater),
            onMaxAttempts = OnMain("verification status: max attempts", HandleTryAgainLater),
            onError = e => Dispatcher.RunOnMainThread(() => HandleException(e)),
        });
    }

    /// <summary>An SDK callback, from any thread, that logs its line and handles the answer on the main thread.</summary>
    static Action OnMain(string line, Action then) => () => Dispatcher.RunOnMainThread(() =>
    {
        Log.Debug(line);
        then();
    });

    /// <summary>
    /// Also reached when the player was verified already, so the successful event does not prove
    /// that a check has just run. OnSuccess fires as soon as the dialog is shown, OnCompleted only
    /// once it closes.
    /// </summary>
    void HandleSuccess()
    {
        Events.IdentityVerification.OnVerificationSuccessful?.Invoke();
        MainDialog?.Close();
        ErrorDialog?.Close();
        TryAgainLaterDialog?.Close();
        SuccessDialog?.Show();
        OnSuccess?.Invoke();
    }

    /// <summary>
    /// Shared by the consent dialog's cancel and the SDK's cancelled answer. It shows no dialog, so
    /// OnCancel is how a caller learns that the flow ended.
    /// </summary>
    void HandleCancel()
    {
        MainDialog?.Close();
        ErrorDialog?.Close();
        SuccessDialog?.Close();
        TryAgainLaterDialog?.Close();
        OnCancel?.Invoke();
    }

    /// <summary>
    /// Raises no event itself: OnFailure follows when the player closes the dialog shown here.
    /// </summary>
    void HandleTryAgainLater()
    {
        MainDialog?.Close();
        SuccessDialog?.Close();
        ErrorDialog?.Close();
        TryAgainLaterDialog?.Show();
    }

    /// <summary>
    /// The text goes to the log only; the error dialog keeps its fixed wording whatever the cause.
    /// OnFailure waits for that dialog to close.
    /// </summary>
    void HandleError(string pText)
    {
        Log.Error("verification error: " + pText);
        MainDialog?.Close();
        SuccessDialog?.Close();
        TryAgainLaterDialog?.Close();
        ErrorDialog?.Show();
    }

    /// <summary>
    /// Logs the message with the inner exception on the next line. A null inner exception formats
    /// as nothing, so the text then ends with the line break.
    /// </summary>
    void HandleException(Exception e) => HandleError(string.Format("{0}\n{1}", e.Message, e.InnerException));
}
