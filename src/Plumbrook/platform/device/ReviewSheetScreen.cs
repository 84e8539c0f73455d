namespace Plumbrook.Platform;

/// <summary>
/// The store's review sheet over the dimmed app: five stars, then Submit or Not now. Leaving it in any way,
/// the back button included, ends the review flow; the app is not told what was chosen.
/// </summary>
internal sealed class ReviewSheetScreen : DeviceScreen
{
    const int StarCount = 5;
    static readonly Color Gold = new(0.98f, 0.73f, 0.15f), Unlit = new(0.82f, 0.83f, 0.86f);

    public string appName = "";
    /// <summary>Told, once, whether the player left by submitting stars.</summary>
    public Action<bool> closed = _ => { };
    readonly Text[] stars = new Text[StarCount];
    Button submit = null!;
    bool answered, submitted;

    /// <summary>Stars chosen so far; 0 until one is tapped.</summary>
    internal int rating { get; private set; }

    protected override void Layout()
    {
        root.gameObject.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.45f);
        var sheet = DeviceUi.Panel(root, "Sheet", Color.white, new(0, 1), new(1, 1), new(0, -760), new(0, 40), 40).transform;
        DeviceUi.Label(sheet, "Store", 32, DeviceUi.Muted, TextAnchor.MiddleLeft, new(0, 0), new(1, 0), new(60, 40), new(-60, 90));
        var icon = DeviceUi.Panel(sheet, "Icon", DeviceUi.Accent, new(0, 0), new(0, 0), new(60, 120), new(200, 260), 32);
        DeviceUi.Label(icon.transform, appName.Length > 0 ? appName[..1] : "?", 84, Color.white, TextAnchor.MiddleCenter,
            Vector2.Zero, Vector2.One);
        DeviceUi.Label(sheet, "Rate " + appName, 52, DeviceUi.Ink, TextAnchor.MiddleLeft, new(0, 0), new(1, 0), new(240, 120), new(-60, 190));
        DeviceUi.Label(sheet, "Tell others what you think of this app", 34, DeviceUi.Muted, TextAnchor.MiddleLeft,
            new(0, 0), new(1, 0), new(240, 195), new(-60, 250));
        for (int i = 0; i < StarCount; i++)
        {
            int count = i + 1;
            float left = 140 + i * 164;
            var star = DeviceUi.Button(sheet, "★", Color.clear, Unlit, new(0, 0), new(0, 0), new(left, 300), new(left + 144, 444),
                () => Rate(count), 120);
            star.gameObject.name = "Star " + count + " Button";
            stars[i] = star.GetComponentInChildren<Text>()!;
        }
        DeviceUi.Button(sheet, "Not now", Color.white, DeviceUi.Accent, new(0, 0), new(0.5f, 0), new(60, 520), new(-20, 640), Close);
        submit = DeviceUi.Button(sheet, "Submit", DeviceUi.Accent, Color.white, new(0.5f, 0), new(1, 0), new(20, 520), new(-60, 640), Submit);
        submit.interactable = false;
    }

    void Rate(int count)
    {
        rating = count;
        // Repaints the whole row so that a lower second choice takes stars back: 4 and then 2
        // leaves indexes 0 and 1 gold.
        for (int i = 0; i < StarCount; i++) stars[i].color = i < count ? Gold : Unlit;
        submit.interactable = true;
    }

    void Submit()
    {
        submitted = true;
        Close();
    }

    protected internal override void OnDestroy()
    {
        if (answered) return;
        answered = true;
        closed(submitted && rating > 0);
    }
}
