using Velmora.Corvana;

/// <summary>
/// Presents what was just unlocked: one piece with its picture, name and description, or several pieces that
/// arrived together in one go, with their count, a row of their pictures and their names. The game controller
/// opens it once for each batch of unlocks.
/// </summary>
public class LevelUpDialog : Behaviour
{
    public const string Banner = "LEVEL UP!";

    public Unlockable? _unlockable;
    public Text? title;
    public Text? description;
    public Image? image;
    /// <summary>Over the picture: "LEVEL UP!", with the count when several pieces arrived.</summary>
    public Text? banner;
    /// <summary>The row of pictures shown instead of the big one for several pieces, and what does not fit in it.</summary>
    public Image[] rowPictures = Array.Empty<Image>();
    public Text? rowMore;

    readonly List<Unlockable> batch = new();

    /// <summary>The piece presented alone; the last of a batch.</summary>
    public Unlockable? unlockable
    {
        get => _unlockable;
        set
        {
            _unlockable = value;
            batch.Clear();
            if (value != null) batch.Add(value);
            Refresh();
        }
    }

    /// <summary>The pieces presented, in the order they were unlocked.</summary>
    public IReadOnlyList<Unlockable> pieces => batch;

    /// <summary>Presents the pieces that arrived together.</summary>
    public void Present(IReadOnlyList<Unlockable> pPieces)
    {
        batch.Clear();
        batch.AddRange(pPieces);
        _unlockable = batch.Count > 0 ? batch[^1] : null;
        Refresh();
    }

    protected internal override void Awake()
    {
        var dialog = GetComponent<DialogBase>();
        dialog?.PrimaryButton?.onClick.AddListener(() => dialog.Close());
    }

    protected internal override void OnEnable() => Refresh();

    void Refresh()
    {
        if (GameManager.active == null || _unlockable == null) return;
        bool several = batch.Count > 1;
        if (image != null)
        {
            image.sprite = _unlockable.sprite;
            image.transform.parent!.gameObject.SetActive(!several);
        }
        if (banner != null) banner.text = several ? $"{Banner} · {batch.Count} NEW PIECES" : Banner;
        if (title != null) title.text = several ? $"{batch.Count} new pieces for your room" : _unlockable.name;
        if (description != null) description.text = several ? Names() : _unlockable.description;
        ShowRow(several);
    }

    void ShowRow(bool several)
    {
        if (rowPictures.Length == 0) return;
        rowPictures[0].transform.parent!.parent!.gameObject.SetActive(several);
        if (!several) return;
        // With more pieces than places, the last place says how many more there are.
        int shown = batch.Count <= rowPictures.Length ? batch.Count : rowPictures.Length - 1;
        for (int i = 0; i < rowPictures.Length; i++)
        {
            rowPictures[i].transform.parent!.gameObject.SetActive(i < shown || i == shown && batch.Count > shown);
            rowPictures[i].gameObject.SetActive(i < shown);
            if (i < shown) rowPictures[i].sprite = batch[i].sprite;
        }
        if (rowMore != null)
        {
            rowMore.gameObject.SetActive(batch.Count > shown);
            rowMore.text = "+" + (batch.Count - shown);
            if (shown < rowPictures.Length) rowMore.transform.SetParent(rowPictures[shown].transform.parent, false);
        }
    }

    /// <summary>"Sofa, Lamp and Rug".</summary>
    string Names()
    {
        var names = batch.Select(p => p.name).ToList();
        return names.Count == 1 ? names[0] : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
    }
}
