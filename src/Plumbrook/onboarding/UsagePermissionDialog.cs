using Velmora.Corvana;

namespace Velmora.Frontend;

using Corvana = Velmora.Corvana.Corvana;

/// <summary>
/// Asks for the usage-access permission the offerwall SDK needs: two pictures alternate to show the switch, the
/// grant button sends the player to the system settings, and declining (or the back key) leaves the app.
/// </summary>
public sealed class UsagePermissionDialog : OnboardingDialog
{
    public static event Action? OnGranted;
    public static event Action? OnDeclined;

    // Internal Dependencies
    public Sprite? Granted;
    public Sprite? Ungranted;
    public float SwitchIntervalInS = 1.2f;
    public Image? Image;

    public DialogBase? Dialog;

    /// <summary>Never started, so it measures from app start and the first change comes on the first frame.</summary>
    public readonly StopWatch ImageSwitchTimer = new();

    public override bool ShouldShow()
    {
        bool permitted = Corvana.HasAppUsagePermission;
        // The player granted access once and has since switched it off in the system settings.
        if (!permitted && Corvana.Player is { HasToSAccepted: true, HasGrantedUsagePermission: true })
            Events.UsagePermission.OnPermissionMissing?.Invoke();
        return !permitted;
    }

    protected internal override void OnEnable()
    {
        Dialog = GetComponent<DialogBase>();
        if (Dialog != null)
        {
            Dialog.OnNavigateBack += OnNavigateBack;
            Dialog.PrimaryButton?.onClick.AddListener(OnGrant);
            Dialog.SecondaryButton?.onClick.AddListener(OnDecline);
        }
        Events.UsagePermission.OnShown?.Invoke();
    }

    protected internal override void OnDisable()
    {
        if (Dialog == null) return;
        Dialog.OnNavigateBack -= OnNavigateBack;
        Dialog.PrimaryButton?.onClick.RemoveListener(OnGrant);
        Dialog.SecondaryButton?.onClick.RemoveListener(OnDecline);
    }

    protected internal override void Update()
    {
        if (Image == null || !ImageSwitchTimer.Every(SwitchIntervalInS)) return;
        Image.sprite = Image.sprite == Granted ? Ungranted : Granted;
    }

    public void OnGrant()
    {
        Events.UsagePermission.OnAccepted?.Invoke();
        var player = Corvana.Player;
        // The settings page takes focus: the kit closes this dialog silently and asks again on return. The SDK
        // answers on its own thread once the page has closed.
        Orvel.RequestUsagePermission(true, () => Dispatcher.RunOnMainThread(() => PermissionGranted(player)),
            e => Dispatcher.RunOnMainThread(() => RequestFailed(e)));
    }

    void PermissionGranted(PlayerBase? player)
    {
        OrvelSdkHelper.SendEvent(Orvel.EVENT_USAGE_PERMISSION_ACCEPTED);
        OrvelSdkHelper.EndSession();
        Events.UsagePermission.OnPermissionGiven?.Invoke();
        OnGranted?.Invoke();
        if (player != null)
        {
            player.HasGrantedUsagePermission = true;
            player.Save();
        }
        Dialog?.Close();
    }

    static void RequestFailed(Exception e)
    {
        // Back from the settings with the switch still off is the player's answer, not a failure: the onboarding
        // chain, run again on return, asks once more.
        if (e is OrvelException { code: OrvelErrorCode.UsagePermissionMissing })
        {
            Log.Debug("usage access is still off: " + e.Message);
            return;
        }
        Log.Error("Error during granting usage data permission.", e);
        Corvana.Instance?.ShowFatalErrorDialog();
    }

    public void OnDecline()
    {
        OnDeclined?.Invoke();
        Events.UsagePermission.OnDeclined?.Invoke();
        OrvelSdkHelper.SendEvent(Orvel.EVENT_USAGE_PERMISSION_DENIED);
        Application.Quit();
    }

    /// <summary>Leaves like declining, without the decline's reports.</summary>
    public void OnNavigateBack() => Application.Quit();
}
