namespace Plumbrook.Platform;

/// <summary>
/// The store's in-app update service for this app. On every focus gain it asks the store whether a newer version
/// is listed and says so on the store's thread (<see cref="UpdateAvailable"/> with its version code, or
/// <see cref="UpdateError"/>); <see cref="StartUpdateFlow"/> downloads the listed update, whose progress can be
/// read every frame, and <see cref="UpdateDownloaded"/> follows on the main thread.
/// </summary>
public sealed class AppUpdateService : Behaviour
{
    /// <summary>A newer version is listed; raised on a store thread.</summary>
    public event Action<int>? UpdateAvailable;

    /// <summary>The store could not answer or refused to update; raised on a store thread.</summary>
    public event Action<string>? UpdateError;

    /// <summary>The update has been downloaded; raised on the main thread.</summary>
    public event Action? UpdateDownloaded;

    volatile int statusValue;
    volatile int listedVersion;

    public AppUpdateStatus status => (AppUpdateStatus)statusValue;

    /// <summary>The newer version code the store listed at its last answer; 0 when none.</summary>
    public int availableVersionCode => listedVersion;

    /// <summary>Bytes of the update downloaded so far, of <see cref="totalBytesToDownload"/>.</summary>
    public long bytesDownloaded { get; private set; }

    public long totalBytesToDownload { get; private set; }

    double downloaded;

    protected internal override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) CheckForUpdate();
    }

    /// <summary>Asks the store; the answer comes on a store thread.</summary>
    public void CheckForUpdate()
    {
        if (status is AppUpdateStatus.Downloading or AppUpdateStatus.Downloaded) return;
        SetStatus(AppUpdateStatus.Checking);
        ThreadPool.QueueUserWorkItem(_ => Answer());
    }

    void Answer()
    {
        if (AppUpdateStore.failure is { } failure)
        {
            SetStatus(AppUpdateStatus.Failed);
            UpdateError?.Invoke(failure);
            return;
        }
        int offered = AppUpdateStore.offeredVersionCode?.Value ?? 0;
        if (offered <= Application.versionCode)
        {
            listedVersion = 0;
            SetStatus(AppUpdateStatus.UpToDate);
            return;
        }
        listedVersion = offered;
        SetStatus(AppUpdateStatus.Available);
        UpdateAvailable?.Invoke(offered);
    }

    /// <summary>
    /// Starts downloading the listed update. Without one, or while the store fails, the store's refusal comes as
    /// <see cref="UpdateError"/>; a flow that already runs or has finished goes on as it is.
    /// </summary>
    public void StartUpdateFlow()
    {
        if (status is AppUpdateStatus.Downloading or AppUpdateStatus.Downloaded) return;
        string? refusal = AppUpdateStore.failure ??
                          (listedVersion == 0 ? "the store lists no update for " + Application.identifier : null);
        if (refusal != null)
        {
            SetStatus(AppUpdateStatus.Failed);
            ThreadPool.QueueUserWorkItem(_ => UpdateError?.Invoke(refusal));
            return;
        }
        totalBytesToDownload = Math.Max(1, AppUpdateStore.downloadBytes);
        downloaded = 0;
        bytesDownloaded = 0;
        SetStatus(AppUpdateStatus.Downloading);
    }

    protected internal override void Update()
    {
        if (status != AppUpdateStatus.Downloading) return;
        downloaded = Math.Min(totalBytesToDownload, downloaded + AppUpdateStore.bytesPerSecond * (double)Time.deltaTime);
        bytesDownloaded = (long)downloaded;
        if (bytesDownloaded < totalBytesToDownload) return;
        SetStatus(AppUpdateStatus.Downloaded);
        UpdateDownloaded?.Invoke();
    }

    void SetStatus(AppUpdateStatus value) => statusValue = (int)value;
}
