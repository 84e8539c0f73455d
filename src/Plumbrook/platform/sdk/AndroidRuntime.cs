using System.Globalization;

namespace Plumbrook.Platform;

/// <summary>
/// What the app asks the phone's runtime: the device language and launching another installed app.
/// On the desktop the language is the operating system's (CurrentUICulture, from LANG), and apps are
/// launched by whoever installs <see cref="launchApp"/> (the simulated device).
/// </summary>
public static class AndroidRuntime
{
    /// <summary>
    /// Starts the installed app with the package id and answers true, or answers false when no app of that
    /// package is installed (no launch intent). Unset, no app is installed.
    /// </summary>
    public static Func<string, bool>? launchApp;

    /// <summary>Starts the launch intent of the package; raises when the package is not installed.</summary>
    public static void StartLaunchIntent(string packageId)
    {
        if (launchApp?.Invoke(packageId) != true)
            throw new InvalidOperationException($"no launch intent for package \"{packageId}\": it is not installed");
    }

    public static SystemLanguage systemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    static readonly Dictionary<string, SystemLanguage> byIsoCode = new()
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian,
        ["sh"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    internal static SystemLanguage LanguageOf(CultureInfo culture)
    {
        var code = culture.TwoLetterISOLanguageName;
        if (code == "zh") return ChineseScript(culture);
        return byIsoCode.TryGetValue(code, out var language) ? language : SystemLanguage.Unknown;
    }

    // A phone names the script of Chinese when it knows it: zh-CN is simplified, zh-TW traditional.
    static SystemLanguage ChineseScript(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            if (c.Name.Equals("zh-Hans", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseSimplified;
            if (c.Name.Equals("zh-Hant", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseTraditional;
        }
        return SystemLanguage.Chinese;
    }
}
