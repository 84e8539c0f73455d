namespace Plumbrook.Platform;

/// <summary>
/// The bridge for the usage-permission callback of the maker's own Android library: the Android side calls
/// <c>onSuccess</c> or <c>onFailure(message)</c> by name, on its own thread, and the bridge forwards to the two
/// callbacks on that same thread. A user must move to the main thread before touching scene objects.
/// </summary>
public sealed class UsagePermissionCallback
{
    /// <summary>The Android interface this bridge implements.</summary>
    public const string AndroidInterface = "io.velmora.tallyframe.UsagePermissionHandler$UsagePermissionCallback";

    public readonly Action OnSuccess;
    public readonly Action<string> OnFailure;

    public UsagePermissionCallback(Action pOnSuccess, Action<string> pOnFailure)
    {
        OnSuccess = pOnSuccess ?? throw new ArgumentNullException(nameof(pOnSuccess));
        OnFailure = pOnFailure ?? throw new ArgumentNullException(nameof(pOnFailure));
    }

    public string javaInterface => AndroidInterface;

    public void onSuccess() => OnSuccess();

    public void onFailure(string message) => OnFailure(message);

    /// <summary>
    /// A call from the Android side, by method name and arguments. A method the interface does not have, or
    /// arguments that do not fit it, raise, as the runtime's bridge would.
    /// </summary>
    public void Invoke(string methodName, params object?[] args)
    {
        switch (methodName, args)
        {
            case ("onSuccess", []): onSuccess(); break;
            case ("onFailure", [string message]): onFailure(message); break;
            case ("onFailure", [null]): onFailure(""); break;
            default:
                throw new MissingMethodException($"{AndroidInterface} has no method {methodName} taking {args.Length} argument(s)");
        }
    }
}
