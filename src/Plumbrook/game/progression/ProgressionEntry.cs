/// <summary>One piece in the list of all pieces: its picture, name and description, and whether it is unlocked.</summary>
public class ProgressionEntry : Behaviour
{
    public Color lockedColor = Theme.Track, unlockedColor = Theme.Primary;
    public Image? image;
    public Text? title;
    public Text? description;
    /// <summary>The state marker, tinted by state.</summary>
    public Image? circle;
    /// <summary>Full when unlocked, empty when locked.</summary>
    public Image? fill;
    public Unlockable? _unlockable;

    public Unlockable? unlockable
    {
        get => _unlockable;
        set
        {
            _unlockable = value;
            Refresh();
        }
    }

    void Refresh()
    {
        if (_unlockable == null) return;
        if (image != null) image.sprite = _unlockable.sprite;
        if (title != null) title.text = _unlockable.name;
        if (description != null) description.text = _unlockable.description;
        UpdateState();
    }

    protected internal override void Update() => UpdateState();

    void UpdateState()
    {
        if (_unlockable == null) return;
        bool unlocked = _unlockable.isUnlocked;
        if (circle != null) circle.color = unlocked ? unlockedColor : lockedColor;
        if (fill != null) fill.fillAmount = unlocked ? 1 : 0;
    }
}
