/*
 * Builds the face check's object tree under a canvas and returns its module, ready wired. Build
 * makes an inactive root, has PayoutDialogsBuilder.Hidden create each dialog, adds the matching
 * script and ties the buttons to it, then hands the dialogs to the module and switches the root
 * on. From then on the module decides which dialog shows, while the buttons only call the scripts
 * of their own dialogs.
 */
using Velmora.Corvana;
using static UiBuild;

/// <summary>
/// The face check's module with its four dialogs as children: consent (with the privacy policy), error with
/// "Try again", success, and try again later. The module covers the screen but takes no taps itself.
/// </summary>
public static class IdentityVerificationBuilder
{
    public static IdentityVerificationModule Build(Transform canvas)
    {
        var root = Stretch(canvas, "Identity Verification");
        // The module subscribes to its dialogs in OnEnable and skips those that are null, so the
        // root stays off until the fields are filled below.
        root.gameObject.SetActive(false);
        var module = root.gameObject.AddComponent<IdentityVerificationModule>();

        var (consentParts, consent) = PayoutDialogsBuilder.Hidden(root, "Face Check Consent", "A quick face check",
            "Before a payout we make sure it is really you. Your camera opens: look into it and blink while the ring is green.",
            "Start face check", "Not now");
        // The module looks for this component with MainDialog.GetComponent, so it has to sit on
        // the consent dialog's own object.
        var consentDialog = consentParts.root.gameObject.AddComponent<IdentityVerificationDialog>();
        consentParts.primary!.onClick.AddListener(consentDialog.OnClickedAccept);
        consentParts.secondary!.onClick.AddListener(consentDialog.OnClickedCancel);
        var privacy = Button(consentParts.card, "Privacy policy", Theme.Card, Theme.Primary);
        privacy.rectTransform.Sized(72);
        privacy.Caption().fontSize = Theme.CaptionSize;
        // Sibling indexes count from zero, so the button becomes the card's third child.
        privacy.transform.SetSiblingIndex(2);
        privacy.onClick.AddListener(consentDialog.OnShowPrivacyPolicy);

        var (errorParts, error) = PayoutDialogsBuilder.Hidden(root, "Face Check Error", "The face check did not work",
            "We could not confirm it is you. Face the light, blink while the ring is green, then tap your voucher again.",
            "Try again");
        errorParts.primary!.onClick.AddListener(errorParts.root.gameObject.AddComponent<IdentityVerificationErrorDialog>().OnTryAgain);

        var (successParts, success) = PayoutDialogsBuilder.Hidden(root, "Face Check Success", "You're verified",
            "Thanks! Next, check your voucher and send it.", "Continue");
        successParts.primary!.onClick.AddListener(successParts.root.gameObject.AddComponent<IdentityVerificationSuccessDialog>().OnAccept);

        var (laterParts, later) = PayoutDialogsBuilder.Hidden(root, "Face Check Try Again Later", "Please try again later",
            "Your face check is being reviewed, or there were too many attempts for now. Try your payout again later.", "OK");
        laterParts.primary!.onClick.AddListener(laterParts.root.gameObject.AddComponent<IdentityVerificationTryAgainLaterDialog>().OnAccept);

        // The consent script places these two directly after itself whenever it is enabled; the
        // try-again-later dialog takes no part in that.
        consentDialog.ErrorDialog = error;
        consentDialog.SuccessDialog = success;
        module.MainDialog = consent;
        module.ErrorDialog = error;
        module.SuccessDialog = success;
        module.TryAgainLaterDialog = later;
        root.gameObject.SetActive(true);
        return module;
    }
}
