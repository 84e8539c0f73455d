using System.Text.Json;
using Plumbrook.Backend;
using Plumbrook.Services;
using Velmora.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Backend;

/// <summary>Hosting the services inside the app when the sandbox record points at a silent local address.</summary>
public sealed class LocalServicesTests : IDisposable
{
    readonly BackendHost backend = new();
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-local-services-" + Guid.NewGuid().ToString("N"));
    readonly string origin = $"http://127.0.0.1:{StubServer.FreePort()}";
    readonly List<LocalServices> started = new();

    public void Dispose()
    {
        foreach (var services in started) services.Dispose();
        backend.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    EnvironmentConfig Record(string url) => new()
    {
        WalletApiKey = LocalServices.ClientTokenPlaceholder,
        PayoutApiKey = LocalServices.ClientTokenPlaceholder,
        WalletBaseUrl = url,
        PayoutBaseUrl = url,
    };

    LocalServices Start(EnvironmentConfig? record)
    {
        var services = LocalServices.Start(record, dataDir);
        started.Add(services);
        return services;
    }

    /// <summary>The record's keys as the kit would copy them, then one balance call through the wallet client.</summary>
    Outcome<WalletBalance?> BalanceThrough(EnvironmentConfig record, string uuid)
    {
        LocalServices.ReplacePlaceholderKeys(record);
        backend.PointClientsAt(record.WalletBaseUrl, record.WalletApiKey);
        var outcome = new Outcome<WalletBalance?>();
        WalletAPI.GetWalletBalance(uuid, outcome.Success, outcome.Failure);
        backend.Deliver(outcome);
        return outcome;
    }

    [Fact]
    public void A_silent_local_address_is_hosted_with_tokens_made_once_and_kept_owner_only()
    {
        var record = Record(origin);
        var services = Start(record);
        Assert.Equal(new[] { origin }, services.HostedUrls);

        string file = Path.Combine(dataDir, ServiceTokens.FileName);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        using (var json = JsonDocument.Parse(File.ReadAllText(file)))
            foreach (var name in new[] { "clientToken", "serviceToken", "vendorApiKey" })
                Assert.False(string.IsNullOrEmpty(json.RootElement.GetProperty(name).GetString()), name);

        Assert.Equal(0.0, BalanceThrough(record, "player-1").Succeeded()!.Balance);
        Assert.Equal(services.Tokens!.ClientToken, record.WalletApiKey);
        Assert.Equal(services.Tokens.ClientToken, record.PayoutApiKey);
        Assert.True(File.Exists(Path.Combine(dataDir, "services.db")));
    }

    [Fact]
    public void A_second_start_against_an_answering_address_hosts_nothing_and_shares_the_tokens()
    {
        var first = Start(Record(origin));
        var second = Start(Record(origin));
        Assert.Empty(second.HostedUrls);
        Assert.Equal(first.Tokens!.ClientToken, second.Tokens!.ClientToken);
        Assert.True(BalanceThrough(Record(origin), "player-1").successCount == 1);
    }

    [Fact]
    public void Tokens_and_money_outlive_a_restart()
    {
        var first = Start(Record(origin));
        string token = first.Tokens!.ClientToken;
        backend.PointClientsAt(origin, token);
        var bonus = new Outcome<StartingBonus?>();
        WalletAPI.GetStartBonus("player-1", bonus.Success, bonus.Failure);
        backend.Deliver(bonus);
        Assert.True(bonus.Succeeded()!.IsAvailable);
        first.Dispose();

        var again = Start(Record(origin));
        Assert.Equal(new[] { origin }, again.HostedUrls);
        Assert.Equal(token, again.Tokens!.ClientToken);
        Assert.Equal(0.1, BalanceThrough(Record(origin), "player-1").Succeeded()!.Balance);
    }

    [Fact]
    public void A_record_that_points_elsewhere_hosts_nothing_and_keeps_its_keys()
    {
        var record = Record("https://wallet.plumbrook.example");
        var services = Start(record);
        Assert.Empty(services.HostedUrls);
        Assert.Null(services.Tokens);
        LocalServices.ReplacePlaceholderKeys(record);
        Assert.Equal(LocalServices.ClientTokenPlaceholder, record.WalletApiKey);
        Assert.False(File.Exists(Path.Combine(dataDir, ServiceTokens.FileName)));

        Assert.Empty(Start(null).HostedUrls);
    }

    [Fact]
    public void A_key_other_than_the_placeholder_is_left_for_services_started_by_hand()
    {
        Start(Record(origin));
        var record = Record(origin);
        record.WalletApiKey = "my-own-token";
        LocalServices.ReplacePlaceholderKeys(record);
        Assert.Equal("my-own-token", record.WalletApiKey);
        Assert.NotEqual(LocalServices.ClientTokenPlaceholder, record.PayoutApiKey);
    }
}
