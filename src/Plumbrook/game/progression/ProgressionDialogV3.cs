using Velmora.Corvana;

/// <summary>Every piece as a row, in unlock order; the rows are made the first time the list shows.</summary>
public class ProgressionDialogV3 : Behaviour
{
    public Transform? content;
    /// <summary>Templates of the first row, the rows between and the last row; each carries a <see cref="ProgressionEntry"/>.</summary>
    public GameObject? firstPrototype, midPrototype, lastPrototype;

    protected internal override void Awake()
    {
        var dialog = GetComponent<DialogBase>();
        dialog?.PrimaryButton?.onClick.AddListener(() => dialog.Close());
    }

    protected internal override void OnEnable()
    {
        var game = GameManager.active;
        if (game == null || content == null || content.childCount > 0) return;
        var pieces = game.unlockables;
        for (int i = 0; i < pieces.Count; i++)
        {
            var template = i == 0 ? firstPrototype : i == pieces.Count - 1 ? lastPrototype : midPrototype;
            if (template == null) continue;
            var row = Instantiate(template, content);
            row.SetActive(true);
            var entry = row.GetComponent<ProgressionEntry>();
            if (entry != null) entry.unlockable = pieces[i];
        }
    }
}
