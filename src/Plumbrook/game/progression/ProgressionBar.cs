using System.Globalization;

/// <summary>A compact bar towards the next piece, with its picture and its level number.</summary>
public class ProgressionBar : Behaviour
{
    public Image? image;
    public Image? progressBar;
    public Text? label;

    // The level the caption was last written for; 0 is the empty caption.
    int shownLevel = -1;

    // Shown at once when the screen comes on, so its first frame is not a blank bar.
    protected internal override void OnEnable() => Refresh();

    protected internal override void Update() => Refresh();

    void Refresh()
    {
        var next = GameManager.active?.GetNextUnlockable();
        if (next == null)
        {
            if (image != null)
            {
                image.sprite = null;
                image.enabled = false;
            }
            if (progressBar != null) progressBar.fillAmount = 1;
            ShowLevel(0);
            return;
        }
        if (image != null)
        {
            var sprite = next.sprite;
            if (image.sprite != sprite) image.sprite = sprite;
            image.enabled = sprite != null;
        }
        if (progressBar != null) progressBar.fillAmount = GameManager.Diamonds / (float)next.diamondCost;
        ShowLevel(next.id + 1);
    }

    void ShowLevel(int level)
    {
        if (label == null || level == shownLevel) return;
        shownLevel = level;
        label.text = level == 0 ? "" : "Level " + level.ToString(CultureInfo.InvariantCulture);
    }
}
