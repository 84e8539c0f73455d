using System.Globalization;
using System.Text.RegularExpressions;

namespace Velmora.Corvana;

/// <summary>Money formatting, the e-mail check, the device language, launching apps, pictures and quitting.</summary>
public static class Tools
{
    static readonly TimeSpan RegexTimeLimit = TimeSpan.FromMilliseconds(250);

    internal static readonly Regex DomainPart = new(@"(@)(.+)$", RegexOptions.None, RegexTimeLimit);

    internal static readonly Regex EmailAddress = new(
        @"^(?("")("".+?(?<!\\)""@)|(([0-9a-z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-z])@))" +
        @"(?(\[)(\[(\d{1,3}\.){3}\d{1,3}\])|(([0-9a-z][-0-9a-z]*[0-9a-z]*\.)+[a-z0-9][\-a-z0-9]{0,22}[a-z0-9]))$",
        RegexOptions.IgnoreCase, RegexTimeLimit);

    static readonly string[] LanguageCodes =
    {
        "af", "ar", "eu", "by", "bg", "ca", "zh", "cs", "da", "nl", "en", "et", "fo", "fi", "fr", "de", "el", "iw",
        "hu", "is", "in", "it", "ja", "ko", "lv", "lt", "no", "pl", "pt", "ro", "ru", "sh", "sk", "sl", "es", "sv",
        "th", "tr", "uk", "vi",
    };

    static readonly CultureInfo UnitedStates = CultureInfo.GetCultureInfo("en-US");
    static readonly CultureInfo Germany = CultureInfo.GetCultureInfo("de-DE");

    static HttpClient? client;

    /// <summary>The one HTTP client of the kit's downloads, made on first use.</summary>
    public static HttpClient Client => client ??= HttpClients.ForPictures();

    public static string FormatCurrency(decimal pAmount) => FormatCurrency(pAmount, UnitedStates);

    /// <summary>Only the euro sign gives German formatting; the culture's own sign is printed, not the symbol.</summary>
    public static string FormatCurrency(decimal pAmount, string? pCurrencySymbol) =>
        FormatCurrency(pAmount, CurrencySymbolToCulture(pCurrencySymbol));

    public static string FormatCurrency(decimal pAmount, CultureInfo pCulture) =>
        string.Format(pCulture, "{0:C}", pAmount);

    /// <summary>The float becomes an exact decimal of 7 significant digits first.</summary>
    public static string FormatCurrency(float pAmount) => FormatCurrency(new decimal(pAmount));

    public static CultureInfo CurrencySymbolToCulture(string? pSymbol) => pSymbol == "€" ? Germany : UnitedStates;

    // Looking a code up walks every culture; the balance poll asks again each time, so answers are kept.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string?> currencySymbols = new(StringComparer.Ordinal);

    /// <summary>The symbol of the first region that uses the ISO currency code, or null when none does.</summary>
    public static string? GetCurrencySymbol(string pIsoCode) => currencySymbols.GetOrAdd(pIsoCode, static code => FindCurrencySymbol(code));

    static string? FindCurrencySymbol(string pIsoCode)
    {
        foreach (var culture in CultureInfo.GetCultures(CultureTypes.SpecificCultures))
        {
            RegionInfo region;
            try { region = new RegionInfo(culture.Name); }
            catch (ArgumentException) { continue; }
            if (string.Equals(region.ISOCurrencySymbol, pIsoCode, StringComparison.Ordinal)) return region.CurrencySymbol;
        }
        return null;
    }

    /// <summary>
    /// Whether the text is a plausible e-mail address: the domain is mapped to its ASCII form first, so
    /// international domains pass. Never raises; a failure or a time-out counts as invalid.
    /// </summary>
    public static bool IsValidEmailAddress(string? pEmail)
    {
        if (string.IsNullOrEmpty(pEmail)) return false;
        var email = pEmail.Trim();
        try
        {
            email = DomainPart.Replace(email, static match =>
                match.Groups[1].Value + new IdnMapping().GetAscii(match.Groups[2].Value));
            return EmailAddress.IsMatch(email);
        }
        catch (RegexMatchTimeoutException) { return false; }
        catch (ArgumentException) { return false; }
    }

    /// <summary>The device language's two-letter code from the engine's table; "en" beyond it.</summary>
    public static string Get2LetterISOCodeFromSystemLanguage() => LanguageCode(AndroidRuntime.systemLanguage);

    internal static string LanguageCode(SystemLanguage pLanguage)
    {
        int index = (int)pLanguage;
        return index >= 0 && index < LanguageCodes.Length ? LanguageCodes[index] : "en";
    }

    /// <summary>Launches the installed app with that package id; raises when it is not installed.</summary>
    public static void OpenApp(string pPackageId) => AndroidRuntime.StartLaunchIntent(pPackageId);

    /// <summary>
    /// The picture at the address as a texture; network and decoding errors fail the task. A picture still shown
    /// somewhere, or on its way, is shared instead of fetched again: a list rebuilt with the same entries, or one
    /// game in several entries, costs no download and no decoding. Nothing keeps a picture that nobody shows, and a
    /// failed download is asked again by the next request.
    /// </summary>
    public static Task<Texture2D> DownloadTextureAsync(string pUrl)
    {
        lock (pictures)
        {
            if (pictures.TryGetValue(pUrl, out var known))
            {
                if (known.download != null) return known.download;
                if (known.shown!.TryGetTarget(out var texture)) return Task.FromResult(texture);
            }
            if (pictures.Count >= sweepAt) ForgetUnshownPictures();
            var download = FetchTextureAsync(pUrl);
            pictures[pUrl] = new KnownPicture(download, null);
            return download;
        }
    }

    /// <summary>The picture at the address when it is loaded and still shown somewhere, without waiting or a task.</summary>
    public static bool TryGetLoadedTexture(string pUrl, out Texture2D pTexture)
    {
        lock (pictures)
        {
            pTexture = null!;
            return pictures.TryGetValue(pUrl, out var known) && known.shown != null && known.shown.TryGetTarget(out pTexture!);
        }
    }

    readonly record struct KnownPicture(Task<Texture2D>? download, WeakReference<Texture2D>? shown);

    static readonly Dictionary<string, KnownPicture> pictures = new(StringComparer.Ordinal);
    static int sweepAt = 256;

    static void ForgetUnshownPictures()
    {
        foreach (var (url, known) in pictures)
            if (known.shown != null && !known.shown.TryGetTarget(out _)) pictures.Remove(url);
        sweepAt = Math.Max(256, 2 * pictures.Count);
    }

    /// <summary>
    /// Fetches and decodes on a pool thread; the compressed bytes go to a pooled buffer, as they are dropped once
    /// decoded. Even sending the request happens there: a list that asks for hundreds of pictures at once would
    /// otherwise spend its frame writing requests.
    /// </summary>
    static Task<Texture2D> FetchTextureAsync(string pUrl) => Task.Run(async () =>
    {
        try
        {
            using var body = await PooledBody.GetAsync(Client, pUrl, Client.MaxResponseContentBufferSize).ConfigureAwait(false);
            var texture = new Texture2D(1, 1, TextureFormat.ARGB32, false);
            // Hundreds of pictures decoding at once would take every core, the frame's too.
            await decoding.WaitAsync().ConfigureAwait(false);
            try { texture.LoadImage(body.Span); }
            finally { decoding.Release(); }
            lock (pictures) pictures[pUrl] = new KnownPicture(null, new WeakReference<Texture2D>(texture));
            return texture;
        }
        catch
        {
            lock (pictures) pictures.Remove(pUrl);
            throw;
        }
    });

    static readonly SemaphoreSlim decoding = new(Math.Max(1, Environment.ProcessorCount / 2));

    /// <summary>A sprite over the whole texture, pivot in the middle.</summary>
    public static Sprite CreateSpriteFromTexture(Texture2D pTexture) =>
        Sprite.Create(pTexture, new Rect(0, 0, pTexture.width, pTexture.height), new Vector2(0.5f, 0.5f));

    /// <summary>One such sprite per texture, shared by everything that shows it: a list entry shown again for a game makes none.</summary>
    public static Sprite SharedSpriteOf(Texture2D pTexture) => sharedSprites.GetValue(pTexture, static t => CreateSpriteFromTexture(t));

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Sprite> sharedSprites = new();

    public static void QuitApplication() => Application.Quit();
}
