/*
 * Checks what configuration and the token file on disk change in the services' behaviour. The
 * first two tests start services of their own through OwnService, because they need settings such
 * as a wallet address, a play time factor or a review delay. The remaining tests start no service:
 * they prepare a token file in a temporary folder, call ServiceTokens.LoadOrCreate on it twice and
 * compare the tokens, the file and the reported lines. The second call matters in each of them,
 * since it shows that the first one left a file that loads unchanged.
 */
using System.Net;
using System.Text.Json;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

public sealed class VendorSettingsTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps tests from seeing each other's token files. The
    /// folder is not created here; a test that writes a file before the first load has to create
    /// it.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-vendor-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The reward has to survive a wallet that is down, so the same report is sent once before the
    /// wallet runs and twice after.
    /// </summary>
    [Fact]
    public async Task CreditsGoToTheConfiguredWalletAndAFailedOneIsRetriedByTheNextReport()
    {
        // The address is chosen before either service starts, because the vendor gets it as a
        // setting while the wallet is brought up on it later.
        string walletUrl = $"http://127.0.0.1:{ServicesProcess.FreePort()}";
        await using var vendor = await OwnService.StartAsync(s =>
        {
            s.VendorWalletUrl = walletUrl;
            s.VendorPlayTimeFactor = 7;
        });
        string user = ServiceUnderTest.NewUser();
        var (package, first, second) = await vendor.Service.SixtySecondGameAsync(user);
        await vendor.Service.InstallAsync(user, package);
        await vendor.Service.ConsentAsync(user);

        // Nothing listens at the wallet's address yet: the report keeps the time but says the reward is not booked.
        var refused = await vendor.Service.PlayAsync(user, package, "s1", 9);
        Assert.Equal((HttpStatusCode.BadGateway, 14), (refused.Status, refused.ErrorCode));
        // The failed booking does not roll back the play time: 9 reported seconds times the factor
        // 7 are 63, already past the 60 second level.
        Assert.Equal(63, Assert.Single(await vendor.Service.AppsAsync(user, installed: true)).GetProperty("secondsPlayed").GetInt64());

        await using var wallet = await OwnService.StartAsync(_ => { }, walletUrl);
        // A report carries the session's total, so repeating 9 keeps the count at 63 and makes the
        // vendor try the missing credit again. The repeat after it must not book that credit
        // twice.
        var app = VendorRequests.Ok(await vendor.Service.PlayAsync(user, package, "s1", 9));
        VendorRequests.Ok(await vendor.Service.PlayAsync(user, package, "s1", 9));

        // 9 real seconds count as 63; what remains is in real seconds, a part of one counting as a whole.
        long remaining = (long)Math.Ceiling((second.Seconds - 63) / 7.0);
        // Were level 2 at 300 seconds, 237 counted seconds would be missing, and 237 / 7 = 33.9
        // would be given as 34.
        Assert.Equal((63L, remaining), (app.GetProperty("secondsPlayed").GetInt64(), app.GetProperty("remainingUntilNextReward").GetInt64()));
        var totals = VendorRequests.Ok(await vendor.Service.TotalsAsync(user, package));
        Assert.Equal((63L, first.Coins, remaining),
            (totals.GetProperty("secondsPlayed").GetInt64(), totals.GetProperty("coinsCredited").GetInt64(),
                totals.GetProperty("remainingUntilNextReward").GetInt64()));
        Assert.Equal([("orvel", first.Coins / 100m)], (await wallet.Service.EntriesAsync(user)).Select(e => (e.Type, e.Amount)));
        // The vendor's service has a wallet too; a zero balance there shows that the credit went
        // to the configured address.
        Assert.Equal(0m, await vendor.Service.BalanceAsync(user));
    }

    [Fact]
    public async Task AReviewDelayKeepsAPassedFaceCheckPendingUntilItEnds()
    {
        await using var own = await OwnService.StartAsync(s => s.VendorFaceReviewSeconds = 1);
        string user = ServiceUnderTest.NewUser();
        VendorRequests.Ok(await own.Service.VendorAsync(HttpMethod.Post, "/consent/tos", user));

        var passed = VendorRequests.Ok(await own.Service.VendorAsync(HttpMethod.Post, "/face", user, """{"outcome":"success"}"""));
        // A failure sent during the review must neither end it nor replace the earlier pass.
        var failedMeanwhile = VendorRequests.Ok(await own.Service.VendorAsync(HttpMethod.Post, "/face", user, """{"outcome":"liveness_failed"}"""));

        Assert.Equal(("pending_review", "pending_review"), (passed.GetProperty("status").GetString(), failedMeanwhile.GetProperty("status").GetString()));
        Assert.Equal("pending_review", await own.Service.FaceAsync(user));
        // The wait has to be longer than the one second review, or the status would still be
        // pending.
        await Task.Delay(1200);
        Assert.Equal("verified", await own.Service.FaceAsync(user));
    }

    [Fact]
    public void ATokenFileFromBeforeTheVendorGetsAKeyAndKeepsItsTokens()
    {
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, ServiceTokens.FileName);
        File.WriteAllText(path, """{"clientToken":"old-client","serviceToken":"old-service"}""");

        // The first load adds the missing key and saves it; the second must read that same key
        // back instead of making another.
        var upgraded = ServiceTokens.LoadOrCreate(dataDir, _ => { });
        var again = ServiceTokens.LoadOrCreate(dataDir, _ => { });

        Assert.Equal(("old-client", "old-service", 64), (upgraded.ClientToken, upgraded.ServiceToken, upgraded.VendorApiKey.Length));
        Assert.Equal(upgraded, again);
        Assert.Equal(upgraded.VendorApiKey, JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("vendorApiKey").GetString());
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // One entry means that the upgrade left no temporary or set-aside copy next to the token
        // file.
        Assert.Single(Directory.GetFiles(dataDir));
    }

    [Theory]
    [InlineData("{ broken")]
    [InlineData("{\"clientToken\":\"\",\"serviceToken\":\"s\"}")]
    [InlineData("null")]
    [InlineData("a folder")]
    public void AnUnreadableTokenFileIsMovedAsideAndNewTokensAreMade(string content)
    {
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, ServiceTokens.FileName);
        // This value is a marker, not file content: it puts a directory where the file belongs, so
        // that reading fails in another way than bad JSON does.
        if (content == "a folder") Directory.CreateDirectory(path);
        else File.WriteAllText(path, content);
        var lines = new List<string>();

        var tokens = ServiceTokens.LoadOrCreate(dataDir, lines.Add);

        Assert.Equal(64, tokens.ClientToken.Length);
        // Loading again returns the new tokens and adds no line, which the single line asserted
        // below depends on.
        Assert.Equal(tokens, ServiceTokens.LoadOrCreate(dataDir, lines.Add));
        // File system entries are searched rather than files, because in the folder case the thing
        // moved aside is a directory.
        var aside = Assert.Single(Directory.GetFileSystemEntries(dataDir, ServiceTokens.FileName + ".unreadable-*"));
        if (content != "a folder") Assert.Equal(content, File.ReadAllText(aside));
        var line = Assert.Single(lines);
        Assert.Contains("could not be read", line);
        Assert.Contains("kept it as " + aside, line);
    }

    [Fact]
    public void ATokenFileOthersCanReadIsMadeOwnerOnlyWithOneLine()
    {
        if (OperatingSystem.IsWindows()) return;
        // Nothing has created the folder yet, so this call has to make both it and the token file.
        var made = ServiceTokens.LoadOrCreate(dataDir, _ => { });
        string path = Path.Combine(dataDir, ServiceTokens.FileName);
        File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var lines = new List<string>();

        Assert.Equal(made, ServiceTokens.LoadOrCreate(dataDir, lines.Add));
        // The second load finds the mode already narrowed and stays silent, hence one line for two
        // loads.
        Assert.Equal(made, ServiceTokens.LoadOrCreate(dataDir, lines.Add));

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Contains("readable by its owner only", Assert.Single(lines));
    }

    public void Dispose()
    {
        // Tests that never touch the folder leave it missing, and deleting a missing directory
        // throws.
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }
}
