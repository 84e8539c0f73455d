using Plumbrook.Platform;
using Velmora.Corvana;
using Velmora.Frontend;

namespace Plumbrook.Bench;

/// <summary>
/// The kit's state that lives for a whole process (its singleton's flags, the player record, the offerwall SDK's
/// session and consent), put back as at process start, so each benchmark starts the way a fresh app would even
/// after another one ran the kit in the same process.
/// </summary>
static class KitProcessState
{
    public static void Forget()
    {
        Corvana.ForgetProcessState();
        GameManager.ForgetProcessState();
        DialogBase.ForgetProcessState();
        WalletManager.ForgetProcessState();
        ForceUpdateModule.ForgetProcessState();
        DefaultInitializer.Player = null;
        Orvel.Reset();
    }
}
