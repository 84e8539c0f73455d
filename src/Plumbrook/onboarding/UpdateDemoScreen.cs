using System.Globalization;

namespace Velmora.Frontend;

/// <summary>
/// A development screen for the store's in-app update: the installed and the listed version, the service's
/// status and the bytes of a running download, polled every frame and written only when they change.
/// </summary>
public sealed class UpdateDemoScreen : Behaviour
{
    /// <summary>The service shown; the one on the same object when not set.</summary>
    public AppUpdateService? service;
    public Text? storeVersion, status, downloaded, error;
    public Image? progress;
    /// <summary>Starts the update as soon as the store lists one, so the download can be watched without a tap.</summary>
    public bool startWhenAvailable;

    AppUpdateStatus shownStatus = (AppUpdateStatus)(-1);
    long shownBytes = -1, shownTotal = -1;
    int shownVersion = -1;
    volatile string? lastError;
    string? shownError;

    protected internal override void OnEnable()
    {
        service ??= GetComponent<AppUpdateService>();
        if (service != null) service.UpdateError += RememberError;
    }

    protected internal override void OnDisable()
    {
        if (service != null) service.UpdateError -= RememberError;
    }

    // Comes on the store's thread; shown by the next frame.
    void RememberError(string text) => lastError = text;

    public void CheckForUpdate()
    {
        lastError = null;
        service?.CheckForUpdate();
    }

    public void StartUpdate()
    {
        lastError = null;
        service?.StartUpdateFlow();
    }

    protected internal override void Update()
    {
        if (service == null) return;
        if (startWhenAvailable && service.status == AppUpdateStatus.Available) service.StartUpdateFlow();
        ShowVersion(service.availableVersionCode);
        ShowStatus(service.status);
        ShowBytes(service.bytesDownloaded, service.totalBytesToDownload);
        var text = lastError;
        if (!ReferenceEquals(text, shownError) && error != null) error.text = shownError = text ?? "";
    }

    void ShowVersion(int version)
    {
        if (version == shownVersion || storeVersion == null) return;
        shownVersion = version;
        storeVersion.text = version == 0 ? "In the store: nothing newer" : "In the store: version " + version;
    }

    void ShowStatus(AppUpdateStatus value)
    {
        if (value == shownStatus || status == null) return;
        shownStatus = value;
        status.text = "Status: " + value switch
        {
            AppUpdateStatus.Checking => "Checking for an update",
            AppUpdateStatus.UpToDate => "Up to date",
            AppUpdateStatus.Available => "Update available",
            AppUpdateStatus.Downloading => "Downloading update",
            AppUpdateStatus.Downloaded => "Update downloaded",
            AppUpdateStatus.Failed => "Update failed",
            _ => "Not checked yet",
        };
    }

    void ShowBytes(long bytes, long total)
    {
        if (bytes == shownBytes && total == shownTotal) return;
        shownBytes = bytes;
        shownTotal = total;
        if (downloaded != null)
            downloaded.text = string.Format(CultureInfo.InvariantCulture, "Downloaded: {0:N0} / {1:N0} bytes", bytes, total);
        if (progress != null) progress.fillAmount = total > 0 ? (float)((double)bytes / total) : 0;
    }
}
