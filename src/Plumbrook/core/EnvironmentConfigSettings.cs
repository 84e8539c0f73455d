using System.Text.Json;

namespace Velmora.Corvana;

/// <summary>
/// Where the production record's addresses and keys come from: they are an operator's settings, not part of the
/// app. An environment variable PLUMBROOK_PRODUCTION_ + the field in upper snake case (PLUMBROOK_PRODUCTION_WALLET_BASE_URL)
/// wins over a JSON file beside the data directory (the data directory's name + ".production.json", fields named as
/// in <see cref="EnvironmentConfig"/>), which wins over the shipped record.
/// </summary>
public static class EnvironmentConfigSettings
{
    public const string VariablePrefix = "PLUMBROOK_PRODUCTION_";

    static readonly (string name, string variable, Func<EnvironmentConfig, string> get, Action<EnvironmentConfig, string> set)[] Fields =
    [
        Field(nameof(EnvironmentConfig.WalletBaseUrl), "WALLET_BASE_URL", c => c.WalletBaseUrl, (c, v) => c.WalletBaseUrl = v),
        Field(nameof(EnvironmentConfig.WalletApiKey), "WALLET_API_KEY", c => c.WalletApiKey, (c, v) => c.WalletApiKey = v),
        Field(nameof(EnvironmentConfig.PayoutBaseUrl), "PAYOUT_BASE_URL", c => c.PayoutBaseUrl, (c, v) => c.PayoutBaseUrl = v),
        Field(nameof(EnvironmentConfig.PayoutApiKey), "PAYOUT_API_KEY", c => c.PayoutApiKey, (c, v) => c.PayoutApiKey = v),
        Field(nameof(EnvironmentConfig.OrvelSDKApiKey), "ORVEL_SDK_API_KEY", c => c.OrvelSDKApiKey, (c, v) => c.OrvelSDKApiKey = v),
        Field(nameof(EnvironmentConfig.ScoutlineApiKey), "SCOUTLINE_API_KEY", c => c.ScoutlineApiKey, (c, v) => c.ScoutlineApiKey = v),
        Field(nameof(EnvironmentConfig.PrivacyPolicyUrl), "PRIVACY_POLICY_URL", c => c.PrivacyPolicyUrl, (c, v) => c.PrivacyPolicyUrl = v),
        Field(nameof(EnvironmentConfig.TermsOfServiceUrl), "TERMS_OF_SERVICE_URL", c => c.TermsOfServiceUrl, (c, v) => c.TermsOfServiceUrl = v),
    ];

    // Without these the app reaches none of its services.
    static readonly string[] Needed =
    [
        nameof(EnvironmentConfig.WalletBaseUrl), nameof(EnvironmentConfig.WalletApiKey), nameof(EnvironmentConfig.PayoutBaseUrl),
        nameof(EnvironmentConfig.PayoutApiKey), nameof(EnvironmentConfig.OrvelSDKApiKey),
    ];

    static (string, string, Func<EnvironmentConfig, string>, Action<EnvironmentConfig, string>) Field(string name, string variable,
        Func<EnvironmentConfig, string> get, Action<EnvironmentConfig, string> set) => (name, VariablePrefix + variable, get, set);

    /// <summary>The settings file of the install whose data lives in <paramref name="dataDir"/>.</summary>
    public static string FilePath(string dataDir) => Path.TrimEndingDirectorySeparator(dataDir) + ".production.json";

    /// <summary>Fills <paramref name="record"/> from the settings; a file that cannot be read is named in an error line.</summary>
    public static void Apply(EnvironmentConfig record, string dataDir, Func<string, string?> environment)
    {
        var file = ReadFile(FilePath(dataDir));
        foreach (var (name, variable, _, set) in Fields)
        {
            if (environment(variable) is { Length: > 0 } fromEnvironment) set(record, fromEnvironment);
            else if (file != null && file.TryGetValue(name, out var fromFile)) set(record, fromFile);
        }
    }

    /// <summary>The fields the app needs to reach its services that <paramref name="record"/> leaves empty.</summary>
    public static List<string> Missing(EnvironmentConfig record) =>
        Fields.Where(f => Needed.Contains(f.name) && string.IsNullOrWhiteSpace(f.get(record))).Select(f => f.name).ToList();

    /// <summary>The one line that says what is missing and where to set it.</summary>
    public static string MissingLine(IReadOnlyList<string> missing, string dataDir) =>
        $"Plumbrook: the production services are not set up, so this build reaches no wallet, payout or offerwall " +
        $"(missing {string.Join(", ", missing)}): set {string.Join(", ", Fields.Where(f => missing.Contains(f.name)).Select(f => f.variable))} " +
        $"or write them to {FilePath(dataDir)}";

    static Dictionary<string, string>? ReadFile(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            var values = new Dictionary<string, string>();
            foreach (var property in json.RootElement.EnumerateObject())
                if (property.Value.ValueKind == JsonValueKind.String) values[property.Name] = property.Value.GetString()!;
            return values;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.ErrorInEveryBuild($"production settings {path} could not be read: {e.Message}");
            return null;
        }
    }
}
