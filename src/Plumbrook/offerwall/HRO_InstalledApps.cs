namespace Velmora.Corvana;

/// <summary>Package names of installed partner apps, kept in the preferences store joined with ",".</summary>
public sealed class HRO_InstalledApps
{
    public const string Key = "hro_installedApps";

    public readonly List<string> installedApps = new();

    /// <summary>Splits the stored text at every ","; an empty text gives one empty entry.</summary>
    public void Load()
    {
        installedApps.Clear();
        if (PlayerPrefs.HasKey(Key)) installedApps.AddRange(PlayerPrefs.GetString(Key).Split(','));
    }

    public void Save() => PlayerPrefs.SetString(Key, string.Join(",", installedApps));

    public bool Contains(string pPackageName) => installedApps.Contains(pPackageName);

    public void Add(string pPackageName) => installedApps.Add(pPackageName);
}
