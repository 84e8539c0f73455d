/*
 * Runs the built verification module against a scripted vendor and camera, then checks the dialog
 * left showing, the logged lines and the events. A case sets the SDK state and the vendor's status
 * first, because the stage reads them while the host steps. Face check cases go through
 * ShowConsent, which empties the recordings, and then AcceptConsent, which taps the button and
 * waits for the answer. Their expected events therefore start only after the consent appeared.
 */
using Velmora.Corvana;

namespace Plumbrook.Tests.Verification;

/// <summary>Every answer of the status check and of the face check, with the dialog that ends up shown and the events.</summary>
public sealed class IdentityVerificationTests : IDisposable
{
    /// <summary>
    /// Compared with the names of the dialogs' game objects, which Showing returns, so renaming one
    /// of those objects breaks these tests.
    /// </summary>
    const string Consent = "Face Check Consent", Error = "Face Check Error", Success = "Face Check Success",
        Later = "Face Check Try Again Later";

    readonly VerificationStage stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>SDK state before the check: "none" (not started), "no tos", or started with the terms accepted.</summary>
    void Prepare(string sdk)
    {
        // Set before the start because the stub vendor reads the flag when the init request
        // arrives.
        stage.tosAccepted = sdk != "no tos";
        if (sdk != "none") stage.StartSdk();
    }

    [Theory]
    [InlineData("started", "verified", "verification status: already verified", Success, "hub successful,OnSuccess")]
    [InlineData("started", "not_verified", "verification status: not verified", Consent, "hub shown")]
    [InlineData("none", "", "verification status: orvel sdk not initialized", Error, "")]
    [InlineData("no tos", "", "verification status: tos not accepted", Error, "")]
    [InlineData("started", "pending_review", "verification status: pending review", Later, "")]
    [InlineData("started", "max_attempts", "verification status: max attempts", Later, "")]
    public void The_status_check_routes_each_answer_to_its_dialog(string sdk, string status, string line, string dialog,
        string events)
    {
        Prepare(sdk);
        // A single queued status is peeked at rather than removed, so it answers later queries
        // too.
        stage.statuses.Enqueue(status);
        stage.module.StartVerification();
        stage.backend.StepUntil(() => stage.Showing() != null, "a dialog");
        // The wait ends at the first dialog; these extra steps let a second dialog or a late event
        // appear and fail the asserts.
        stage.Settle();

        Assert.Equal(dialog, stage.Showing());
        Assert.Contains(line, stage.debug);
        Assert.Equal(events, string.Join(",", stage.events));
        // The error repeats the reason after the colon: "verification status: tos not accepted"
        // gives "verification error: tos not accepted".
        if (dialog == Error) Assert.Equal("verification error: " + line.Split(": ")[1], stage.errors.Single());
        else Assert.Empty(stage.errors);
    }

    [Theory]
    [InlineData(FaceCheckOutcome.Success, "not_verified", "verified", "verification: success", Success, "hub started,hub successful,OnSuccess")]
    [InlineData(FaceCheckOutcome.Success, "verified", "verified", "verification: already verified", Success, "hub started,hub successful,OnSuccess")]
    [InlineData(FaceCheckOutcome.Cancelled, "not_verified", "verified", "verification: canceled", null, "hub started,OnCancel")]
    [InlineData(FaceCheckOutcome.LivenessFailed, "not_verified", "not_verified", "verification: liveness check failed", Error, "hub started")]
    [InlineData(FaceCheckOutcome.Success, "not_verified", "pending_review", "verification status: pending review", Later, "hub started")]
    [InlineData(FaceCheckOutcome.LivenessFailed, "not_verified", "max_attempts", "verification status: max attempts", Later, "hub started")]
    [InlineData(FaceCheckOutcome.Success, "pending_review", "verified", "verification status: pending review", Later, "hub started")]
    public void Accepting_the_consent_runs_the_face_check_and_routes_its_answer(FaceCheckOutcome camera, string statusAtCheck,
        string afterCheck, string line, string? dialog, string events)
    {
        ShowConsent();
        // Queued only now, since ShowConsent empties the queue. This answers the status query made
        // on accepting, while afterCheck answers the non-GET request to the same path. With
        // "pending_review" here the case ends in Later although the camera reports success.
        stage.statuses.Enqueue(statusAtCheck);
        stage.SetCamera(camera);
        stage.afterCheck = afterCheck;
        AcceptConsent();

        Assert.Equal(dialog, stage.Showing());
        Assert.Contains(line, stage.debug);
        Assert.Equal(events, string.Join(",", stage.events));
        if (dialog == Error) Assert.Equal("verification error: liveness check failed", stage.errors.Single());
    }

    [Theory]
    [InlineData("none", "verification: orvel sdk not initialized", "verification error: orvel sdk not initialized")]
    [InlineData("no tos", "verification: tos not accepted", "verification error: tos not accepted")]
    public void A_face_check_the_sdk_cannot_run_ends_in_the_error_dialog(string sdkAtCheck, string line, string error)
    {
        // The consent shows only for a started SDK with accepted terms, so the state is spoiled
        // afterwards.
        ShowConsent();
        // The SDK is stopped, or started again without the terms, while the consent dialog shows.
        if (sdkAtCheck == "none") Orvel.Reset();
        else
        {
            stage.tosAccepted = false;
            stage.StartSdk();
        }
        AcceptConsent();

        Assert.Equal(Error, stage.Showing());
        Assert.Contains(line, stage.debug);
        Assert.Equal(error, stage.errors.Single());
    }

    [Fact]
    public void A_failing_vendor_shows_the_error_dialog_with_the_exception_s_message_and_an_empty_inner_line()
    {
        stage.StartSdk();
        stage.statuses.Enqueue("500");
        stage.module.StartVerification();
        stage.backend.StepUntil(() => stage.Showing() != null, "a dialog");

        Assert.Equal(Error, stage.Showing());
        var line = stage.errors.Single();
        Assert.StartsWith("verification error: the vendor answered 500 ", line);
        Assert.EndsWith("\n", line);
    }

    [Theory]
    [InlineData("verified", Success, "OnCompleted")]
    [InlineData("pending_review", Later, "OnFailure")]
    [InlineData("", Error, "OnFailure")]
    public void Closing_an_outcome_dialog_reports_the_outcome_once(string status, string dialog, string outcome)
    {
        // An empty status stands for an SDK that was not started, which is what leads to the error
        // dialog.
        if (status != "") stage.StartSdk();
        stage.statuses.Enqueue(status);
        stage.module.StartVerification();
        stage.backend.StepUntil(() => stage.Showing() == dialog, "the outcome dialog");
        // Drops what showing the dialog raised, such as OnSuccess, so the exact list below holds
        // only what closing it raises.
        stage.events.Clear();

        stage.backend.host.PressKey(KeyCode.Escape);
        stage.backend.host.StepFrames(3);

        Assert.Null(stage.Showing());
        Assert.Equal([outcome], stage.events);
    }

    [Fact]
    public void Back_on_the_consent_cancels_and_a_re_enabled_module_starts_one_face_check_per_accept()
    {
        ShowConsent();
        stage.backend.host.PressKey(KeyCode.Escape);
        stage.backend.host.StepFrames(3);
        Assert.Null(stage.Showing());
        Assert.Equal(["OnCancel"], stage.events);

        // A handler subscribed again without being removed would double the events, which the
        // exact list at the end would catch.
        stage.module.enabled = false;
        stage.module.enabled = true;
        ShowConsent();
        stage.SetCamera(FaceCheckOutcome.Success);
        AcceptConsent();
        Assert.Equal(["hub started", "hub successful", "OnSuccess"], stage.events);
    }

    void ShowConsent()
    {
        if (!Orvel.IsInitialized()) stage.StartSdk();
        stage.statuses.Enqueue("not_verified");
        stage.module.StartVerification();
        stage.backend.StepUntil(() => stage.Showing() == Consent, "the consent dialog");
        stage.Settle();
        stage.debug.Clear();
        stage.events.Clear();
        // Removes the "not_verified" queued above. Left in place with "verified" queued behind it,
        // it would be handed out first and the next query would get the wrong answer.
        stage.statuses.Clear();
    }

    /// <summary>
    /// Needs the consent on show and an empty debug list, as ShowConsent leaves them: the wait
    /// below ends at the first debug line, so an old one would end it too early.
    /// </summary>
    void AcceptConsent()
    {
        var accept = stage.module.MainDialog!.PrimaryButton!;
        // As a person would, once the dialog has finished appearing.
        while (TapGuard.Holds(accept.gameObject)) stage.backend.host.Step();
        stage.backend.host.Tap(accept.rectTransform.screenRect.center);
        stage.backend.host.StepFrames(2);
        stage.backend.StepUntil(() => stage.debug.Count > 0, "the face check's answer");
        stage.Settle();
    }
}
