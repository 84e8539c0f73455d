using Velmora.Corvana;

namespace Velmora.Frontend;

using Corvana = Velmora.Corvana.Corvana;

/// <summary>Asks the player to rate the app; agreeing records it and opens the app's store page.</summary>
public sealed class RatingDialog : Behaviour
{
    public const string StorePagePrefix = "market://details?id=";

    public DialogBase? Dialog;

    protected internal override void OnEnable()
    {
        Dialog = GetComponent<DialogBase>();
        Events.Rating.OnShown?.Invoke();
        if (Dialog != null) Dialog.OnNavigateBack += OnNavigateBack;
    }

    protected internal override void OnDisable()
    {
        if (Dialog != null) Dialog.OnNavigateBack -= OnNavigateBack;
    }

    /// <summary>
    /// The choice is saved before the store page opens, so it survives the player leaving for the store, and the
    /// dialog's close listeners already see it.
    /// </summary>
    public void OnAgree()
    {
        Events.Rating.OnAccepted?.Invoke();
        var player = Corvana.Player;
        if (player != null)
        {
            player.HasRatedApp = true;
            player.Save();
        }
        Dialog?.Close();
        Application.OpenURL(StorePagePrefix + Application.identifier);
    }

    public void OnDecline()
    {
        Events.Rating.OnDeclined?.Invoke();
        Dialog?.Close();
    }

    void OnNavigateBack() => Dialog?.Close();
}
