/*
 * Checks how a production EnvironmentConfig is filled. EnvironmentConfigSettings.Apply lays values
 * from a variable lookup and a JSON file over a record, and EnvironmentConfigFile.LoadShipped logs
 * what is still missing. Each test has its own KitHost, whose data directory decides the path of
 * the settings file. A test writes that file before the call it examines, then reads the record
 * and the kit's log lines.
 */
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

/// <summary>The production record takes its addresses and keys from settings, and a release build says what it lacks.</summary>
public sealed class ProductionSettingsTests : IDisposable
{
    static readonly Dictionary<string, string> NoVariables = new();
    readonly KitHost kit = new();

    // The file lies beside the data directory, so removing the directory leaves it: each test removes its own.
    string SettingsFile => EnvironmentConfigSettings.FilePath(kit.host.dataDir);

    public void Dispose()
    {
        // The path comes from the kit's data directory, so it is used before the kit goes.
        // File.Delete does nothing when a test wrote no file.
        File.Delete(SettingsFile);
        kit.Dispose();
    }

    [Theory]
    [InlineData("variable only", "https://wallet.example", null, "https://wallet.example")]
    [InlineData("file only", null, "https://from-file.example", "https://from-file.example")]
    [InlineData("variable over file", "https://wallet.example", "https://from-file.example", "https://wallet.example")]
    [InlineData("neither", null, null, "shipped")]
    public void A_variable_wins_over_the_file_beside_the_data_directory_which_wins_over_the_shipped_record(
        string why, string? variable, string? inFile, string expected)
    {
        // The lookup is handed to Apply as a delegate, so the cases set no real process variables.
        var variables = variable == null ? NoVariables : new() { ["PLUMBROOK_PRODUCTION_WALLET_BASE_URL"] = variable };
        if (inFile != null)
            File.WriteAllText(SettingsFile, $$"""{ "WalletBaseUrl": "{{inFile}}", "PayoutApiKey": "p" }""");
        var record = new EnvironmentConfig { WalletBaseUrl = "shipped" };

        EnvironmentConfigSettings.Apply(record, kit.host.dataDir, name => variables.GetValueOrDefault(name));

        Assert.True(expected == record.WalletBaseUrl, $"{why}: {record.WalletBaseUrl}");
        // Values merge field by field: in the "variable over file" case the address comes from the
        // variable while this key still comes from the file.
        Assert.Equal(inFile != null ? "p" : "", record.PayoutApiKey);
    }

    [Fact]
    public void A_release_build_without_settings_says_in_one_line_what_is_missing_and_where_to_set_it()
    {
        Application.isDebugBuild = false;
        EnvironmentConfigFile.LoadShipped();
        // Single fails on two lines as well as on none, so the missing names have to share one
        // message.
        var line = Assert.Single(kit.Lines());
        foreach (var part in new[] { "WalletBaseUrl", "PLUMBROOK_PRODUCTION_WALLET_API_KEY", "OrvelSDKApiKey", SettingsFile })
            Assert.Contains(part, line);

        // Without this the first load's message would still be there and the Empty check below
        // would fail.
        kit.ClearLines();
        File.WriteAllText(SettingsFile, """
            { "WalletBaseUrl": "https://w.example", "WalletApiKey": "w", "PayoutBaseUrl": "https://p.example",
              "PayoutApiKey": "p", "OrvelSDKApiKey": "o" }
            """);
        var production = EnvironmentConfigFile.LoadShipped().Production!;
        Assert.Empty(kit.Lines());
        Assert.Equal(("https://w.example", "w", "o"), (production.WalletBaseUrl, production.WalletApiKey, production.OrvelSDKApiKey));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_named_and_the_record_keeps_its_values()
    {
        File.WriteAllText(SettingsFile, "{ not json");
        var record = new EnvironmentConfig { WalletApiKey = "shipped" };
        // The lookup answers null for each name, which leaves the broken file as the sole source.
        // Apply has to report it and return, not throw.
        EnvironmentConfigSettings.Apply(record, kit.host.dataDir, _ => null);
        Assert.Equal("shipped", record.WalletApiKey);
        Assert.Contains(kit.Lines(), l => l.Contains("could not be read") && l.Contains(".production.json"));
    }
}
