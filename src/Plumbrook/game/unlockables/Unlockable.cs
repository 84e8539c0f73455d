using Tessaly.Tools;

/// <summary>
/// One piece of furniture the player earns with diamonds. Its unlocked state is a flag of its own in the
/// preferences store, and its picture is rendered from the furniture on first use when none is set.
/// </summary>
public class Unlockable
{
    public const string PrefsUnlockedIds = "pb_progression_unlocked_";

    public int id;
    public int diamondCost;
    public Sprite? _sprite;
    public string name = "";
    public string description = "";
    public GameObject? furniture;
    public UIEvent onUnlocked = new();

    // The unlock check asks every fixed step; the key is made again only when the id changed.
    string? cachedKey;
    int cachedKeyId;

    string prefsKey
    {
        get
        {
            if (cachedKey == null || cachedKeyId != id)
            {
                cachedKey = PrefsUnlockedIds + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
                cachedKeyId = id;
            }
            return cachedKey;
        }
    }

    /// <summary>Whether the flag exists, whatever value it holds.</summary>
    public bool isUnlocked => PlayerPrefs.HasKey(prefsKey);

    /// <summary>The picture; generated from the furniture and kept when none was set.</summary>
    public Sprite? sprite
    {
        get
        {
            if (_sprite == null && furniture != null) _sprite = PreviewGenerator.PreviewSprite(furniture, PictureSettings());
            return _sprite;
        }
        set => _sprite = value;
    }

    RenderConfig PictureSettings() => new()
    {
        padding = 0,
        layer = "Preview",
        saveAsFile = name,
        modifyObject = copy => copy.ForEachChild(node =>
        {
            foreach (var renderer in node.gameObject.GetComponents<Renderer>())
                if (renderer.material is { } material) material.shader = Shader.Find(Shader.StandardName)!;
        }),
    };

    /// <summary>
    /// Sets the flag. Only the first time does it tell its listeners and the game, and show the furniture;
    /// there is no way back.
    /// </summary>
    public void Unlock()
    {
        bool wasUnlocked = isUnlocked;
        PlayerPrefs.SetInt(prefsKey, 1);
        PlayerPrefs.Save();
        if (wasUnlocked) return;
        onUnlocked.Invoke();
        PB_Events.OnUnlockableUnlocked?.Invoke(this);
        if (furniture != null) furniture.SetActive(true);
    }
}
