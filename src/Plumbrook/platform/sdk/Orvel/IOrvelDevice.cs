namespace Plumbrook.Platform;

/// <summary>
/// What the SDK shows outside the app: the system's usage-access page, the face check's camera, a partner
/// app or its store page. The simulated device implements it; tests put in their own.
/// </summary>
public interface IOrvelDevice
{
    /// <summary>Whether the app has usage access in the system settings right now; read on SDK threads too.</summary>
    bool HasUsageAccess();

    /// <summary>Raised on the main thread when the player turns the app's usage access on or off.</summary>
    event Action<bool> UsageAccessChanged;

    /// <summary>Opens the usage-access settings; <paramref name="closed"/> says whether access is on when the page closes.</summary>
    void OpenUsageAccessSettings(bool bringBackAfterAccept, Action<bool> closed);

    /// <summary>Opens the camera and liveness check; <paramref name="closed"/> gets what the player did.</summary>
    void OpenFaceCheck(Action<FaceCheckOutcome> closed);

    /// <summary>Takes the player to the partner app: the app itself when installed, else its store page.</summary>
    void OpenPartnerApp(OrvelPartnerApp app);
}
