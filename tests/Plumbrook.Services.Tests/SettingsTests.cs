/*
 * Checks how the services' settings are read, refused and turned into storage choices. Some tests
 * only call a parsing or pool function, while others start the services in process and look at the
 * exception, the open files or the file modes left behind. Tests that need existing books start
 * the services once, dispose them and start again with the same settings object, changed in
 * between. xUnit makes a new instance for each case, so dataDir is never shared between cases.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Configuration;
using Npgsql;
using Plumbrook.Services.Storage;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

public sealed class SettingsTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-settings-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Each row gives a key without its "Services:" prefix, the bad value, and a fragment the
    /// message must contain. The other settings stay usable, so the refusal can be traced to that
    /// one key.
    /// </summary>
    public static TheoryData<string, string, string> UnusableSettings => new()
    {
        { "ClientToken", "", "Services:ClientToken is missing" },
        { "ClientToken", "   ", "Services:ClientToken is missing" },
        { "ServiceToken", "", "Services:ServiceToken is missing" },
        { "ServiceToken", ServiceUnderTest.ClientToken, "must differ" },
        { "Currency", "usd", "Services:Currency" },
        { "Currency", "EURO", "Services:Currency" },
        { "StartBonus", "-0.1", "Services:StartBonus" },
        { "StartBonus", "0.0000001", "Services:StartBonus" },
        { "Database", "Host=", "Services:Database" },
        { "VendorApiKey", "", "Services:VendorApiKey is missing" },
        { "VendorApiKey", ServiceUnderTest.ServiceToken, "must differ" },
        { "VendorPlayTimeFactor", "0", "Services:VendorPlayTimeFactor" },
        { "VendorPlayTimeFactor", "3601", "Services:VendorPlayTimeFactor" },
        { "VendorWalletUrl", "ftp://wallet.internal", "Services:VendorWalletUrl" },
        { "VendorWalletUrl", "wallet.internal", "Services:VendorWalletUrl" },
        { "VendorFaceReviewSeconds", "-1", "Services:VendorFaceReviewSeconds" },
    };

    [Theory, MemberData(nameof(UnusableSettings))]
    public async Task ServicesRefuseToStartWithUnusableSettings(string key, string value, string message)
    {
        // The row's entry must stay last. The indexer overwrites an earlier value, so a
        // ClientToken row replaces the usable token set above it.
        var settings = ServicesSettings.FromConfiguration(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Services:ClientToken"] = ServiceUnderTest.ClientToken,
            ["Services:ServiceToken"] = ServiceUnderTest.ServiceToken,
            ["Services:VendorApiKey"] = ServiceUnderTest.VendorApiKey,
            ["Services:DataDir"] = dataDir,
            ["Services:" + key] = value,
        }).Build());

        // Port 0 lets the system pick a free port, so no row can fail merely because a port is
        // taken.
        var e = await Assert.ThrowsAsync<ServicesSettingsException>(() => ServicesHost.StartAsync(settings, "http://127.0.0.1:0", CancellationToken.None));

        Assert.Contains(message, e.Message);
        // Messages must not reveal secrets. One ServiceToken row uses the client token as its bad
        // value, so a message quoting the value would fail here.
        Assert.DoesNotContain(ServiceUnderTest.ClientToken, e.Message);
        Assert.DoesNotContain(ServiceUnderTest.VendorApiKey, e.Message);
    }

    [Fact]
    public void SettingsComeFromTheCommandLineWithExactAmounts()
    {
        var configuration = new ConfigurationBuilder().AddCommandLine(
        [
            "--Services:ClientToken=c", "--Services:ServiceToken=s", "--Services:StartBonus=0.25",
            "--Services:Currency=EUR", "--Services:LevelRewards:3=0.1", "--Services:Database=wallet.db",
        ]).Build();

        var settings = ServicesSettings.FromConfiguration(configuration);

        Assert.Equal(("c", "s", 0.25m, "EUR", "wallet.db"),
            (settings.ClientToken, settings.ServiceToken, settings.StartBonus, settings.Currency, settings.Database));
        // The number in the key is the level: "LevelRewards:3=0.1" becomes the entry 3 with 0.1.
        // Single demands exactly one entry for that level and allows others beside it.
        Assert.Equal(0.1m, Assert.Single(settings.LevelRewards, r => r.Key == 3).Value);
        Assert.Equal(0.10m, new ServicesSettings().StartBonus);
        Assert.Equal("USD", new ServicesSettings().Currency);
    }

    [Fact]
    public async Task ADatabaseKeepsTheCurrencyItStartedWith()
    {
        var settings = ServiceUnderTest.Settings(dataDir);
        // The first start creates the books in USD and is disposed at once, so the second start
        // finds them on disk and not in use.
        await (await ServiceUnderTest.StartAsync(settings)).DisposeAsync();
        settings.Currency = "EUR";

        var e = await Assert.ThrowsAsync<ServicesSettingsException>(() => ServiceUnderTest.StartAsync(settings));

        Assert.Contains("USD", e.Message);
        Assert.Contains("EUR", e.Message);
    }

    public static TheoryData<string, Type> FailedStarts => new()
    {
        { "another currency", typeof(ServicesSettingsException) },
        { "a port in use", typeof(IOException) },
    };

    [Theory, MemberData(nameof(FailedStarts))]
    public async Task AStartThatFailsLeavesNoFileOfTheBooksOpen(string failure, Type thrown)
    {
        // The check reads /proc, so on other systems the test returns early and passes without
        // checking.
        if (!OperatingSystem.IsLinux()) return;
        var settings = ServiceUnderTest.Settings(dataDir);
        await (await ServiceUnderTest.StartAsync(settings)).DisposeAsync();
        // The listener takes a free port and holds it to the end of the test, which makes the
        // second case fail on binding. The port is known only after Start.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        string url = "http://127.0.0.1:0";
        if (failure == "another currency") settings.Currency = "EUR";
        else url = $"http://127.0.0.1:{((IPEndPoint)holder.LocalEndpoint).Port}";

        // ThrowsAny also accepts derived exceptions; the kind is checked afterwards, where a
        // subclass of the expected type is enough.
        var e = await Assert.ThrowsAnyAsync<Exception>(() => ServicesHost.StartAsync(settings, url, CancellationToken.None));

        Assert.IsAssignableFrom(thrown, e);
        // Looked at straight after the failure without waiting, so the start has to close its
        // files before it throws.
        Assert.Empty(OpenFilesIn(dataDir));
    }

    /// <summary>
    /// Each entry of /proc/self/fd is a link from an open descriptor to its target, so this covers
    /// the whole test process. Only targets below the given directory are returned, once per
    /// descriptor.
    /// </summary>
    static List<string> OpenFilesIn(string directory)
    {
        var open = new List<string>();
        foreach (string fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            string? target;
            try { target = new FileInfo(fd).LinkTarget; }
            catch (IOException) { continue; } // closed since it was listed
            // The added slash keeps out a sibling directory whose name merely begins the same way.
            // Sockets and pipes have targets that are no paths and drop out here too.
            if (target != null && target.StartsWith(directory + "/", StringComparison.Ordinal)) open.Add(target);
        }
        return open;
    }

    /// <summary>
    /// The rows fix what counts as a Postgres address: a host key, in any position, in either case
    /// and with spaces around it, or one of the two URL schemes. A file path that merely contains
    /// "host=" stays a SQLite file.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("wallet.db", false)]
    [InlineData("/var/lib/host=1/wallet.db", false)]
    [InlineData("Host=db;Username=u", true)]
    [InlineData("Port=5432; host = db", true)]
    [InlineData("postgres://u@db/wallet", true)]
    [InlineData("postgresql://u@db/wallet", true)]
    public void DatabaseSettingChoosesTheStore(string database, bool postgres)
    {
        Assert.Equal(postgres, Databases.IsPostgres(database));
    }

    [Fact]
    public void PostgresAddressBecomesAConnectionString()
    {
        // The escapes are decoded after the address is split: %20 becomes a space and %40 an @
        // that does not end the password. Only the first colon separates user from password, so
        // the second stays in "p@ss:word". The query's Timeout becomes a setting.
        var builder = new NpgsqlConnectionStringBuilder(
            Databases.ToNpgsqlConnectionString("postgresql://wallet%20user:p%40ss:word@db.internal:5433/wallet?Timeout=7"));

        Assert.Equal(("db.internal", 5433, "wallet user", "p@ss:word", "wallet", 7),
            (builder.Host, builder.Port, builder.Username, builder.Password, builder.Database, builder.Timeout));
    }

    /// <summary>
    /// The two pools together keep to the given maximum, with a quarter for reads: 100 gives 75 and
    /// 25, 8 gives 6 and 2. Without a maximum they share 32. Max Auto Prepare is 64 unless given,
    /// and a given 0 is kept.
    /// </summary>
    [Theory]
    [InlineData("Host=db", 24, 8, 64)]
    [InlineData("Host=db;Maximum Pool Size=100;Max Auto Prepare=0", 75, 25, 0)]
    [InlineData("Host=db;Maximum Pool Size=8", 6, 2, 64)]
    public void PostgresPoolsShareTheInstancesConnectionsAndKeepThemAsTheyAre(string given, int writes, int reads, int prepared)
    {
        var (writeSettings, readSettings) = PostgresDatabase.Pools(given);
        var forWrites = new NpgsqlConnectionStringBuilder(writeSettings);
        var forReads = new NpgsqlConnectionStringBuilder(readSettings);

        // NoResetOnClose means a connection returns to its pool with its session state as it is,
        // so whatever one user of it sets, the next one finds.
        Assert.Equal((true, writes, false, prepared), (forWrites.NoResetOnClose, forWrites.MaxPoolSize, forWrites.Multiplexing, forWrites.MaxAutoPrepare));
        Assert.Equal((true, reads, true, prepared), (forReads.NoResetOnClose, forReads.MaxPoolSize, forReads.Multiplexing, forReads.MaxAutoPrepare));
    }

    [Fact]
    public void EmbeddedTokensAreMadeOnceAndKeptPrivate()
    {
        var lines = new List<string>();
        var first = ServiceTokens.LoadOrCreate(dataDir, lines.Add);
        // The second call has to read back what the first one stored, or the comparison below
        // fails.
        var second = ServiceTokens.LoadOrCreate(dataDir, lines.Add);

        Assert.Equal(first, second);
        Assert.Equal(3, new[] { first.ClientToken, first.ServiceToken, first.VendorApiKey }.Distinct().Count());
        Assert.Equal(64, first.ClientToken.Length);
        Assert.Equal(64, first.VendorApiKey.Length);
        // Unix file modes do not exist on Windows, where asking for one throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dataDir, ServiceTokens.FileName)));
        Assert.Empty(lines);
    }

    [Fact]
    public async Task TheSqliteBooksAndTheirJournalAreReadableByTheirOwnerOnly()
    {
        if (OperatingSystem.IsWindows()) return;
        await using (var service = await ServiceUnderTest.StartAsync(ServiceUnderTest.Settings(dataDir)))
            await service.CreditAsync(ServiceUnderTest.NewUser(), 1m, Guid.NewGuid().ToString());
        // The pattern also takes in files named after the database, such as a services.db-wal, if
        // present. The next check keeps the loop from passing on an empty list.
        var books = Directory.GetFiles(dataDir, "services.db*");
        Assert.Contains(Path.Combine(dataDir, "services.db"), books);
        foreach (var file in books) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    /// <summary>
    /// Many cases never create the directory, and deleting a missing one would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }
}
