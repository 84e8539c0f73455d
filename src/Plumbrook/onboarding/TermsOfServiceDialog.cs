using Velmora.Corvana;

namespace Velmora.Frontend;

using Corvana = Velmora.Corvana.Corvana;

/// <summary>
/// The first onboarding dialog: accept the terms and the privacy policy, or leave the app. Acceptance is recorded
/// with the offerwall SDK and in the player record; the two documents open from links in the dialog's text.
/// </summary>
public sealed class TermsOfServiceDialog : OnboardingDialog
{
    public const string TermsLinkId = "TOS", PrivacyPolicyLinkId = "PrivacyPolicy";

    public DialogBase? Dialog;

    protected internal override void Awake() => Dialog = GetComponent<DialogBase>();

    public override bool ShouldShow() => !Corvana.ToSAccepted;

    protected internal override void OnEnable()
    {
        Dialog?.PrimaryButton?.onClick.AddListener(OnAccept);
        Dialog?.SecondaryButton?.onClick.AddListener(OnDecline);
        Events.TermsOfService.OnShown?.Invoke();
        OrvelSdkHelper.StartSession();
        OrvelSdkHelper.SendEvent(Orvel.EVENT_TOS_SHOWN);
    }

    protected internal override void OnDisable()
    {
        Dialog?.PrimaryButton?.onClick.RemoveListener(OnAccept);
        Dialog?.SecondaryButton?.onClick.RemoveListener(OnDecline);
    }

    public void OnAccept()
    {
        OrvelSdkHelper.SendEvent(Orvel.EVENT_TOS_ACCEPTED);
        // The SDK answers on its own thread; the record and the dialog are touched on the main thread only.
        Orvel.SetTosAccepted(() => Dispatcher.RunOnMainThread(Accepted),
            e => Dispatcher.RunOnMainThread(() => AcceptanceFailed(e)));
    }

    void Accepted()
    {
        Events.TermsOfService.OnAccepted?.Invoke();
        var player = Corvana.Player;
        if (player != null)
        {
            player.HasToSAccepted = true;
            player.Save();
        }
        Dialog?.Close();
    }

    /// <summary>The accept button stays disabled behind the fatal dialog: this run cannot go on.</summary>
    static void AcceptanceFailed(Exception e)
    {
        Log.Error("orvel ToS failed with message: " + e.Message);
        Corvana.Instance?.ShowFatalErrorDialog();
    }

    public void OnDecline()
    {
        Events.TermsOfService.OnDeclined?.Invoke();
        OrvelSdkHelper.SendEvent(Orvel.EVENT_TOS_DECLINED);
        Application.Quit();
    }

    /// <summary>Bound to the links of the dialog's text.</summary>
    public void OnClickedLink(string pLinkId)
    {
        if (pLinkId == TermsLinkId) OpenTerms();
        else if (pLinkId == PrivacyPolicyLinkId) OpenPrivacyPolicy();
    }

    public void OpenTerms() => Application.OpenURL(Corvana.Config.TermsOfServiceUrl);

    public void OpenPrivacyPolicy() => Application.OpenURL(Corvana.Config.PrivacyPolicyUrl);
}
