using System.Text.Json.Serialization;

namespace Velmora.Corvana;

/// <summary>
/// One environment the kit runs against: start-up mode, service keys, base addresses and document links.
/// The build carries a sandbox and a production record; none of these values lives in code.
/// </summary>
public sealed class EnvironmentConfig
{
    // Initialization
    public InitType InitializationMode { get; set; } = InitType.COMPLETE;

    // API Keys
    public string OrvelSDKApiKey { get; set; } = "";

    /// <summary>Carried for the tracking SDK, which configures itself; the kit does not read it.</summary>
    public string ScoutlineApiKey { get; set; } = "";

    /// <summary>An older record's name for <see cref="ScoutlineApiKey"/>.</summary>
    [JsonPropertyName("MarketingSDKApiKey")]
    public string? MarketingSDKApiKey
    {
        get => null;
        set { if (!string.IsNullOrEmpty(value)) ScoutlineApiKey = value; }
    }

    /// <summary>Empty means there is no wallet service: the wallet step succeeds without it.</summary>
    public string WalletApiKey { get; set; } = "";

    public string PayoutApiKey { get; set; } = "";

    // Endpoints
    public string WalletBaseUrl { get; set; } = "";
    public string PayoutBaseUrl { get; set; } = "";
    public string PrivacyPolicyUrl { get; set; } = "";
    public string TermsOfServiceUrl { get; set; } = "";
}
