using System.Globalization;

/// <summary>The diamond counter: shows the player's diamonds and can be tapped.</summary>
public class DiamondHolder : Behaviour, IPointerClickHandler
{
    /// <summary>Configuration value kept for the scene; not read.</summary>
    public float maxProgressValue = -1;

    public UIEvent OnClick = new();

    /// <summary>The diamond count.</summary>
    public Text? Text;

    // The count last written, so an unchanged count costs no formatting.
    int shown;
    bool hasShown;

    protected internal override void OnEnable()
    {
        hasShown = false;
        LayoutRebuilder.ForceRebuildLayoutImmediate(UiObjects.EnsureRectTransform(this));
        Refresh();
    }

    protected internal override void Update() => Refresh();

    void Refresh()
    {
        if (Text == null) return;
        int diamonds = GameManager.Diamonds;
        if (hasShown && diamonds == shown) return;
        shown = diamonds;
        hasShown = true;
        var digits = Figures.DiamondCount(diamonds);
        if (digits == Text.text) return;
        Text.text = digits;
        LayoutRebuilder.ForceRebuildLayoutImmediate(UiObjects.EnsureRectTransform(this));
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick.Invoke();
}
