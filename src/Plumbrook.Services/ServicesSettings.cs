using System.Text.RegularExpressions;
using Plumbrook.Services.Storage;

namespace Plumbrook.Services;

/// <summary>Settings of the wallet and payout services, read from the "Services" configuration section.</summary>
public sealed partial class ServicesSettings
{
    public const string SectionName = "Services";
    const int MaxPlayTimeFactor = 3600;
    const int MaxFaceReviewSeconds = 7 * 24 * 3600;

    /// <summary>The token every app request carries in "X-CLIENT-TOKEN".</summary>
    public string ClientToken { get; set; } = "";

    /// <summary>The token backends send in "X-SERVICE-TOKEN" for internal calls.</summary>
    public string ServiceToken { get; set; } = "";

    /// <summary>A SQLite file path (relative to <see cref="DataDir"/>) or a PostgreSQL connection string; empty means "services.db".</summary>
    public string Database { get; set; } = "";

    /// <remarks>The app's own data directory by default, so services started alone keep the same books as the app's embedded ones.</remarks>
    public string DataDir { get; set; } = AppDataDir();

    /// <summary>The one-time start bonus; 0 grants none.</summary>
    public decimal StartBonus { get; set; } = 0.10m;

    /// <summary>ISO 4217 code of every amount the services keep.</summary>
    public string Currency { get; set; } = "USD";

    /// <summary>Reward per game level; a level not listed has none.</summary>
    public Dictionary<int, decimal> LevelRewards { get; set; } = [];

    /// <summary>The key the offerwall SDK sends in "X-ORVEL-API-KEY".</summary>
    public string VendorApiKey { get; set; } = "";

    /// <summary>Multiplies reported play time, so demos and tests reach reward levels quickly; 1 counts real seconds.</summary>
    public int VendorPlayTimeFactor { get; set; } = 1;

    /// <summary>The wallet's base address for the vendor's credits; empty means these services' own address.</summary>
    public string VendorWalletUrl { get; set; } = "";

    /// <summary>
    /// The address the app reaches these services at, for the picture and video links in answers (set it behind a
    /// load balancer); empty means the address each request came in on.
    /// </summary>
    public string PublicUrl { get; set; } = "";

    /// <summary>Seconds a successful face check waits in review before it counts as verified; 0 verifies at once.</summary>
    public int VendorFaceReviewSeconds { get; set; }

    /// <summary>Serves "/metrics" for a monitoring system to scrape; off by default.</summary>
    public bool Metrics { get; set; }

    /// <summary>Serves the operators' console under "/console/"; off by default.</summary>
    public bool Console { get; set; }

    /// <summary>The clock play sessions are timed by; tests move it instead of playing for minutes.</summary>
    internal TimeProvider PlayClock { get; init; } = TimeProvider.System;

    /// <summary>The clock of the console's sign-in lockouts, audit log and charts; tests move it past a lockout.</summary>
    internal TimeProvider ConsoleClock { get; set; } = TimeProvider.System;

    /// <summary>$XDG_DATA_HOME/Plumbrook, or ~/.local/share/Plumbrook: where the app keeps an install's data.</summary>
    static string AppDataDir()
    {
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home))
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(home, "Plumbrook");
    }

    public static ServicesSettings FromConfiguration(IConfiguration configuration)
    {
        try
        {
            return configuration.GetSection(SectionName).Get<ServicesSettings>() ?? new ServicesSettings();
        }
        catch (InvalidOperationException e)
        {
            throw new ServicesSettingsException(e.Message);
        }
    }

    /// <summary>Throws <see cref="ServicesSettingsException"/> naming the first setting the services cannot run with.</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(ClientToken))
            throw new ServicesSettingsException("Services:ClientToken is missing: set it in appsettings, the environment (Services__ClientToken) or the command line.");
        if (string.IsNullOrWhiteSpace(ServiceToken))
            throw new ServicesSettingsException("Services:ServiceToken is missing: set it in appsettings, the environment (Services__ServiceToken) or the command line.");
        if (ClientToken == ServiceToken)
            throw new ServicesSettingsException("Services:ClientToken and Services:ServiceToken must differ, or every app could credit money.");
        if (!CurrencyCode().IsMatch(Currency))
            throw new ServicesSettingsException("Services:Currency must be a three-letter ISO 4217 code such as USD.");
        if (StartBonus < 0 || !Money.TryToMicros(StartBonus, out _))
            throw new ServicesSettingsException("Services:StartBonus must be zero or a positive amount with at most six decimals.");
        if (string.IsNullOrWhiteSpace(VendorApiKey))
            throw new ServicesSettingsException("Services:VendorApiKey is missing: set it in appsettings, the environment (Services__VendorApiKey) or the command line.");
        if (VendorApiKey == ServiceToken)
            throw new ServicesSettingsException("Services:VendorApiKey and Services:ServiceToken must differ: the key ships inside the app.");
        if (VendorPlayTimeFactor is < 1 or > MaxPlayTimeFactor)
            throw new ServicesSettingsException($"Services:VendorPlayTimeFactor must be a whole number from 1 to {MaxPlayTimeFactor}.");
        if (VendorWalletUrl.Length > 0
            && !(Uri.TryCreate(VendorWalletUrl, UriKind.Absolute, out var wallet) && (wallet.Scheme is "http" or "https")))
            throw new ServicesSettingsException("Services:VendorWalletUrl must be empty or an http or https address.");
        if (PublicUrl.Length > 0 && !(Uri.TryCreate(PublicUrl, UriKind.Absolute, out var publicUrl) && (publicUrl.Scheme is "http" or "https")))
            throw new ServicesSettingsException("Services:PublicUrl must be empty or an http or https address.");
        if (VendorFaceReviewSeconds is < 0 or > MaxFaceReviewSeconds)
            throw new ServicesSettingsException($"Services:VendorFaceReviewSeconds must be from 0 to {MaxFaceReviewSeconds}.");
        foreach (var (level, reward) in LevelRewards)
            if (reward <= 0 || !Money.TryToMicros(reward, out _))
                throw new ServicesSettingsException($"Services:LevelRewards:{level} must be a positive amount with at most six decimals.");
    }

    [GeneratedRegex("^[A-Z]{3}$")]
    private static partial Regex CurrencyCode();
}
