using Velmora.Corvana;

namespace Velmora.Frontend;

/// <summary>
/// Keeps outdated installs out: an install below the minimum version gets the blocking update dialog, and when
/// the store has listed a newer version its own update flow starts too. Runs as a start-up step of the kit and
/// again whenever the store's update service reports a version. Its object carries that service.
/// </summary>
public sealed class ForceUpdateModule : Behaviour
{
    const long NoVersion = long.MinValue;

    public static ForceUpdateModule? instance { get; private set; }

    /// <summary>True after a failed check, false again once the store reports the update downloaded.</summary>
    public static bool UpdateAvailable { get; private set; }

    // Written by the store's thread, read by the check on the main thread: one atomic word.
    static long availableVersion = NoVersion;

    /// <summary>The version code the store's update service reported last; absent until it reports one.</summary>
    public static int? AvailableVersion
    {
        get
        {
            long value = Interlocked.Read(ref availableVersion);
            return value == NoVersion ? null : (int)value;
        }
    }

    public DialogBase? ForceUpdateDialog;

    AppUpdateService? updates;

    /// <summary>
    /// No minimum in this build (−1), so every install passes. A development build started with
    /// <c>--min-version N</c> requires N instead, to show what an outdated install sees.
    /// </summary>
    public static long MinimumRequiredVersion =>
        Application.isDebugBuild && AppOptions.current.minVersion is { } minimum ? minimum : -1;

    public static long CurrentVersion => CorvanaNativeLibrary.GetVersionCode();

    /// <summary>
    /// The check as a start-up step (the step may be absent): it runs on the main thread in a later frame,
    /// whichever thread asks, and reports success only when the installed version is new enough.
    /// </summary>
    public static void CheckAndHandleAppUpdate(Initializer? pStep) => Dispatcher.RunOnMainThread(() => Check(pStep));

    static void Check(Initializer? step)
    {
        if (CurrentVersion >= MinimumRequiredVersion)
        {
            Log.Debug($"update check: version {CurrentVersion} meets the minimum {MinimumRequiredVersion}");
            step?.Success();
            return;
        }
        Log.Debug($"update check: version {CurrentVersion} is below the minimum {MinimumRequiredVersion}");
        UpdateAvailable = true;
        var module = instance != null && instance.isActiveAndEnabled ? instance : null;
        if (module?.ForceUpdateDialog != null)
        {
            module.transform.SetAsLastSibling();
            module.ForceUpdateDialog.Show();
        }
        if (AvailableVersion is { } available && CurrentVersion < available) module?.updates?.StartUpdateFlow();
        step?.Fail();
    }

    protected internal override void OnEnable()
    {
        instance = this;
        updates = GetComponent<AppUpdateService>();
        if (updates == null) return;
        updates.UpdateAvailable += OnUpdateAvailable;
        updates.UpdateError += OnUpdateError;
        updates.UpdateDownloaded += OnUpdateDownloaded;
    }

    protected internal override void OnDisable()
    {
        if (updates == null) return;
        updates.UpdateAvailable -= OnUpdateAvailable;
        updates.UpdateError -= OnUpdateError;
        updates.UpdateDownloaded -= OnUpdateDownloaded;
    }

    /// <summary>May come on the store's thread; the check itself moves to the main thread.</summary>
    static void OnUpdateAvailable(int pVersionCode)
    {
        Interlocked.Exchange(ref availableVersion, pVersionCode);
        CheckAndHandleAppUpdate(null);
    }

    /// <summary>A store that cannot answer changes nothing: the minimum alone decides.</summary>
    static void OnUpdateError(string pError) { }

    static void OnUpdateDownloaded() => UpdateAvailable = false;

    /// <summary>A fresh engine run in the same process (the tests) starts from the process's start state.</summary>
    internal static void ForgetProcessState()
    {
        instance = null;
        UpdateAvailable = false;
        Interlocked.Exchange(ref availableVersion, NoVersion);
    }
}
