namespace Velmora.Corvana;

/// <summary>One category block of the grouped payout list: its title, icon and its own scroll area for the vouchers.</summary>
public class PayoutCategoryWidget : Behaviour
{
    public Image? icon;
    public Text? labelName;

    /// <summary>Receives the option widgets; the first scroll view of the block when not set.</summary>
    public ScrollRect? scrollRect;

    PayoutCategory? shown;

    public PayoutCategory? category
    {
        get => shown;
        set
        {
            shown = value;
            Refresh();
        }
    }

    protected internal override void Awake()
    {
        scrollRect ??= gameObject.GetComponentInChildren<ScrollRect>(includeInactive: true);
    }

    void Refresh()
    {
        if (shown == null) return;
        if (labelName != null) labelName.text = shown.Name ?? "";
        if (icon != null && !string.IsNullOrEmpty(shown.ImagePath)) LoadIcon(shown.ImagePath);
    }

    void LoadIcon(string url) =>
        // The download ends on a worker thread; pictures go on screen on the main thread only.
        Tools.DownloadTextureAsync(url).ContinueWith(download =>
        {
            if (!download.IsCompletedSuccessfully) return;
            var texture = download.Result;
            Dispatcher.RunOnMainThread(() =>
            {
                if (!destroying && icon != null) icon.sprite = Tools.CreateSpriteFromTexture(texture);
            });
        }, TaskContinuationOptions.ExecuteSynchronously);
}
