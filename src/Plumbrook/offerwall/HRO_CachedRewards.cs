namespace Velmora.Corvana;

/// <summary>Rewards by package name, kept in the preferences store as the text form of a <see cref="SimpleDict"/>.</summary>
public sealed class HRO_CachedRewards
{
    public const string Key = "hro_cachedRewards";

    public SimpleDict rewards = new();

    public void Load() =>
        rewards = PlayerPrefs.HasKey(Key) ? SimpleDict.FromJson(PlayerPrefs.GetString(Key)) : new SimpleDict();

    public void Save() => PlayerPrefs.SetString(Key, rewards.ToJson());

    public bool Contains(string pPackageName) => rewards.Contains(pPackageName);

    public int this[string pPackageName]
    {
        get => rewards.GetInt(pPackageName);
        set => rewards[pPackageName] = value;
    }
}
