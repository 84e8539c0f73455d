/*
 * Fills the dialog's title, description and picture from one Unlockable. It refreshes both when
 * the piece is assigned and when the dialog is enabled, so the two may happen in either order.
 */
using Velmora.Corvana;

/// <summary>Presents the piece just unlocked; the game controller opens it on every unlock.</summary>
public class LevelUpDialog : Behaviour
{
    public Unlockable? _unlockable;
    public Text? title;
    public Text? description;
    public Image? image;

    public Unlockable? unlockable
    {
        get => _unlockable;
        set
        {
            _unlockable = value;
            Refresh();
        }
    }

    protected internal override void Awake()
    {
        var dialog = GetComponent<DialogBase>();
        dialog?.PrimaryButton?.onClick.AddListener(() => dialog.Close());
    }

    protected internal override void OnEnable() => Refresh();

    void Refresh()
    {
        // Without an active game manager or a piece, the widgets keep what they show.
        if (GameManager.active == null || _unlockable == null) return;
        if (image != null) image.sprite = _unlockable.sprite;
        if (title != null) title.text = _unlockable.name;
        if (description != null) description.text = _unlockable.description;
    }
}
