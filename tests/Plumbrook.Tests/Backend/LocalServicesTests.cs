/*
 * Starts the services inside the test process as the app would and checks whom the wallet client
 * ends up talking to. Start takes a record and a data folder, ApplyTo writes the resulting address
 * and token into a record, and a balance call through the real client shows whose books answered.
 * A start bonus of 0.1 marks the books of one install, so 0.1 means the same database and 0.0 a
 * new one. Other tests put foreign servers on the address, break the files or stop early, and
 * check that tokens and players stay with proven services.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Plumbrook.Backend;
using Plumbrook.Services;
using Plumbrook.Services.Http;
using Velmora.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Backend;

/// <summary>Hosting the services inside the app when the sandbox record points at a local address.</summary>
public sealed class LocalServicesTests : IDisposable
{
    readonly BackendHost backend = new();
    /// <summary>
    /// Two folders stand for two installs: tokens and database live in the data folder, so a start
    /// with the same folder is the same install.
    /// </summary>
    readonly string dataDir = NewDataDir(), otherDataDir = NewDataDir();
    /// <summary>
    /// Chosen anew for each test, and free when the test begins unless the test puts something on
    /// it.
    /// </summary>
    readonly string origin = $"http://127.0.0.1:{StubServer.FreePort()}";
    /// <summary>
    /// Whatever Start returns is kept here and disposed at the end, even when an assertion fails
    /// halfway.
    /// </summary>
    readonly List<LocalServices> started = new();
    /// <summary>
    /// Static, and ApplyTo may rewrite it, so the value found is put back at the end.
    /// </summary>
    readonly string orvelServer = Orvel.serverUrl;

    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "plumbrook-local-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The services stop before their folders are deleted, because their database lies in
        // there. Some tests have already disposed theirs, so a repeated Dispose must do no harm.
        foreach (var services in started) services.Dispose();
        backend.Dispose();
        Orvel.serverUrl = orvelServer;
        foreach (var dir in new[] { dataDir, otherDataDir })
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The placeholder keys ask for the install's own token: ApplyTo replaces them and leaves other
    /// keys as they are.
    /// </summary>
    EnvironmentConfig Record(string url) => new()
    {
        WalletApiKey = LocalServices.ClientTokenPlaceholder,
        PayoutApiKey = LocalServices.ClientTokenPlaceholder,
        WalletBaseUrl = url,
        PayoutBaseUrl = url,
    };

    LocalServices Start(EnvironmentConfig? record, string? dir = null)
    {
        // Without a folder of its own a start belongs to the first install, so two plain calls
        // model starting the same app twice.
        var services = LocalServices.Start(record, dir ?? dataDir);
        started.Add(services);
        return services;
    }

    /// <summary>The record as the kit would copy it at wake-up, then one balance call through the wallet client.</summary>
    Outcome<WalletBalance?> BalanceThrough(LocalServices services, string uuid, string? at = null)
    {
        // A new record for each call, so the address and token come from this ApplyTo and not from
        // an earlier one. The outcome may be an error, and callers decide which they expect.
        var record = Record(at ?? origin);
        services.ApplyTo(record);
        backend.PointClientsAt(record.WalletBaseUrl, record.WalletApiKey);
        var outcome = new Outcome<WalletBalance?>();
        WalletAPI.GetWalletBalance(uuid, outcome.Success, outcome.Failure);
        backend.Deliver(outcome);
        return outcome;
    }

    void GrantStartBonus(LocalServices services, string uuid)
    {
        var record = Record(origin);
        services.ApplyTo(record);
        backend.PointClientsAt(record.WalletBaseUrl, record.WalletApiKey);
        var bonus = new Outcome<StartingBonus?>();
        WalletAPI.GetStartBonus(uuid, bonus.Success, bonus.Failure);
        backend.Deliver(bonus);
        // Asserts that the bonus was really granted, because later checks for 0.1 would otherwise
        // fail for a misleading reason.
        Assert.True(bonus.Succeeded()!.IsAvailable);
    }

    [Fact]
    public async Task A_free_local_address_is_hosted_with_tokens_made_once_and_kept_owner_only()
    {
        var errors = new List<string>();
        void Logged(Debug.Level level, string line)
        {
            // Lines may be logged from the services' own threads, so the list is locked here and
            // where it is read.
            if (level == Debug.Level.Error) lock (errors) errors.Add(line);
        }
        Debug.lineLogged += Logged;
        try
        {
            var services = Start(Record(origin));
            Assert.Equal(new[] { origin }, services.HostedUrls);

            string file = Path.Combine(dataDir, ServiceTokens.FileName);
            // Windows has no such mode bits, so the owner-only check is left out there.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            using (var json = JsonDocument.Parse(File.ReadAllText(file)))
                foreach (var name in new[] { "clientToken", "serviceToken", "vendorApiKey" })
                    Assert.False(string.IsNullOrEmpty(json.RootElement.GetProperty(name).GetString()), name);

            // Asked at once, before the services have finished starting: the request waits for them.
            Assert.Equal(0.0, BalanceThrough(services, "player-1").Succeeded()!.Balance);
            var record = Record(origin);
            services.ApplyTo(record);
            // Both keys get the same client token, while the address stays because the services
            // got the one they were asked for.
            Assert.Equal((services.Tokens!.ClientToken, services.Tokens.ClientToken, origin),
                (record.WalletApiKey, record.PayoutApiKey, record.WalletBaseUrl));
            Assert.True(File.Exists(Path.Combine(dataDir, "services.db")));
            // Their health, asked while they started, was answered once they ran.
            await services.Ready.WaitAsync(TimeSpan.FromSeconds(30));
        }
        finally { Debug.lineLogged -= Logged; }
        // Checked after unsubscribing, so an error logged at any moment of the start counts, even
        // if the calls succeeded.
        lock (errors) Assert.Empty(errors);
    }

    [Fact]
    public void A_second_start_of_the_same_install_uses_the_running_services()
    {
        var first = Start(Record(origin));
        GrantStartBonus(first, "player-1");
        var second = Start(Record(origin));
        // Empty because this start hosts nothing itself: the holder of the address proved to be
        // this install's services.
        Assert.Empty(second.HostedUrls);
        Assert.Equal(first.Tokens!.ClientToken, second.Tokens!.ClientToken);
        // The bonus was granted through the first start, so reading 0.1 through the second shows
        // that both use the same books.
        Assert.Equal(0.1, BalanceThrough(second, "player-1").Succeeded()!.Balance);
    }

    [Fact]
    public void Services_begun_while_the_holder_proves_to_be_this_installs_own_are_stopped_again()
    {
        // Sockets are counted through /proc, which only Linux offers in this form.
        if (!OperatingSystem.IsLinux()) return;
        var first = Start(Record(origin));
        GrantStartBonus(first, "player-1");
        // Taken while the first services run, so the comparison below finds any listener the
        // second start left behind.
        int listening = ListeningSockets();

        var second = Start(Record(origin));
        Thread.Sleep(2000); // time for the services it began on a free port to have started, on most machines
        second.Dispose();

        Assert.Empty(second.HostedUrls);
        // An equal count means that services begun on a spare port were closed again and the first
        // ones still listen.
        Assert.Equal(listening, ListeningSockets());
        Assert.Equal(0.1, BalanceThrough(first, "player-1").Succeeded()!.Balance);
    }

    /// <summary>How many TCP sockets this process listens on.</summary>
    static int ListeningSockets()
    {
        const string Listen = "0A";
        // These tables also list sockets of other processes. Field 3 is the state and field 9 the
        // inode, written the way a descriptor's link names it: inode 4711 becomes "socket:[4711]".
        var listeners = new[] { "/proc/net/tcp", "/proc/net/tcp6" }.Where(File.Exists).SelectMany(table => File.ReadLines(table).Skip(1))
            .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(fields => fields.Length > 9 && fields[3] == Listen)
            .Select(fields => $"socket:[{fields[9]}]")
            .ToHashSet();
        int count = 0;
        // Only descriptors of this process whose link is among the listeners count; entries that
        // are no link have a null target and are passed over.
        foreach (string fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            try { if (new FileInfo(fd).LinkTarget is { } target && listeners.Contains(target)) count++; }
            catch (IOException) { } // closed since it was listed
        }
        return count;
    }

    [Fact]
    public void Two_installs_at_once_each_reach_their_own_services_and_see_their_own_balance()
    {
        var first = Start(Record(origin));
        var second = Start(Record(origin), otherDataDir);
        // The address is held by services with other tokens, so the second install must host its
        // own elsewhere.
        var moved = Assert.Single(second.HostedUrls);
        Assert.NotEqual(origin, moved);

        // The trailing slash checks that the address is still recognized as the one that moved,
        // and the Orvel address that only its origin changes and its path stays.
        var record = Record(origin + "/");
        Orvel.serverUrl = origin + "/orvel/v1";
        second.ApplyTo(record);
        Assert.Equal((moved, moved, moved + "/orvel/v1"), (record.WalletBaseUrl, record.PayoutBaseUrl, Orvel.serverUrl));

        // The same player id in both installs: the bonus must show in the first one's books and
        // not in the second's.
        GrantStartBonus(first, "player-1");
        Assert.Equal(0.1, BalanceThrough(first, "player-1").Succeeded()!.Balance);
        Assert.Equal(0.0, BalanceThrough(second, "player-1").Succeeded()!.Balance);
    }

    public static TheoryData<string> Holders => new() { "not http", "an answer cut off" };

    [Theory, MemberData(nameof(Holders))]
    public void An_address_held_by_something_else_than_services_moves_to_a_free_port(string holder)
    {
        var port = new Uri(origin).Port;
        using var squatter = new TcpListener(IPAddress.Loopback, port);
        squatter.Start();
        // An answer that ends mid-body is what services stopping in the middle of the question give.
        _ = AnswerAsync(squatter, holder == "not http" ? "SSH-2.0-not-http\r\n"u8.ToArray()
            : "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n5\r\n{\"pro"u8.ToArray());

        var services = Start(Record(origin));
        Assert.NotEqual(origin, Assert.Single(services.HostedUrls));
        Assert.Equal(0.0, BalanceThrough(services, "player-1").Succeeded()!.Balance);
    }

    [Fact]
    public void A_holder_that_resets_each_connection_as_it_opens_is_never_taken_for_ours_nor_stops_the_start()
    {
        // The reset reaches the asking client at a different moment each time; now and then (about one question in
        // two hundred) before it has read the connection's far end, which failed with a bare socket error.
        using var squatter = new TcpListener(IPAddress.Loopback, 0);
        squatter.Start();
        _ = ResetAsync(squatter);
        var holder = new Uri($"http://127.0.0.1:{((IPEndPoint)squatter.LocalEndpoint).Port}");

        // At about one rare reset in two hundred, 2000 questions meet it some ten times. Each must
        // give false; an exception would fail the test as well.
        for (int question = 0; question < 2000; question++)
            Assert.False(LocalAddress.HeldByOwnServices(holder, "client-token"));
    }

    [Fact]
    public async Task A_holder_that_relays_the_proof_to_this_installs_services_is_not_trusted()
    {
        // This install's services on a port of their own, as after a start that found the address taken.
        var real = Start(Record($"http://127.0.0.1:{StubServer.FreePort()}"));
        var realOrigin = Assert.Single(real.HostedUrls);
        await real.Ready.WaitAsync(TimeSpan.FromSeconds(30));
        // The relay listens on the address in the record and passes traffic on to the real
        // services, so the proof it returns is a genuine one for another port.
        using var relay = new RecordingRelay(new Uri(origin).Port, new Uri(realOrigin).Port);

        var services = Start(Record(origin));

        Assert.Contains(InstanceProof.Path, relay.Received); // asked, and the real services answered through it
        var own = Assert.Single(services.HostedUrls);
        // Neither the relay's address nor the real services' port will do: this start has to host
        // services of its own.
        Assert.DoesNotContain(own, new[] { origin, realOrigin });
        GrantStartBonus(services, "player-1");
        Assert.Equal(0.1, BalanceThrough(services, "player-1").Succeeded()!.Balance);
        // What the relay recorded would hold the token or the player id if any client call had
        // gone through it.
        Assert.DoesNotContain(services.Tokens!.ClientToken, relay.Received);
        Assert.DoesNotContain("player-1", relay.Received);
    }

    /// <summary>A server on the address that is not this install's: it answers every request with a fortune.</summary>
    static StubServer Foreigner(int port) => new(port) { answer = _ => StubAnswer.Json("""{"balance":9999,"currency":"USD"}""") };

    /// <summary>
    /// The foreigner answers a balance of 9999 to anything, so the paths it was asked for show
    /// whether a wallet call ever reached it. With no requests at all this passes too.
    /// </summary>
    static void AssertOnlyAskedForProof(StubServer foreigner) =>
        Assert.All(foreigner.requests, r => Assert.Equal(Plumbrook.Services.Http.InstanceProof.Path, r.Path));

    [Fact]
    public void A_tokens_file_that_cannot_be_read_is_kept_aside_and_new_tokens_never_go_to_the_holder()
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, ServiceTokens.FileName), "{ not tokens");
        using var foreigner = Foreigner(new Uri(origin).Port);
        using var log = new LogLines();

        var services = Start(Record(origin));

        Assert.NotEqual(origin, Assert.Single(services.HostedUrls));
        Assert.Equal(0.0, BalanceThrough(services, "player-1").Succeeded()!.Balance);
        AssertOnlyAskedForProof(foreigner);
        // The damaged file is renamed, not overwritten, so exactly one copy with the new suffix
        // must be found.
        Assert.Single(Directory.GetFiles(dataDir, ServiceTokens.FileName + ".unreadable-*"));
        Assert.Single(log.lines, l => l.Contains("could not be read") && l.Contains("made new tokens"));
    }

    [Fact]
    public async Task Without_proven_services_nothing_is_asked_until_they_can_be_reached_again()
    {
        // Static and shortened so the retries come quickly; the finally restores five seconds for
        // later tests.
        LocalServices.retryInterval = TimeSpan.FromMilliseconds(300);
        using var log = new LogLines();
        int settled = 0;
        Action count = () => settled++;
        LocalServices.Settled += count;
        try
        {
            // Something else holds the address, and this install's services cannot open their database.
            using var foreigner = Foreigner(new Uri(origin).Port);
            var folderInTheWay = Path.Combine(dataDir, "services.db");
            // A folder with the database's name keeps SQLite from opening the file, and deleting
            // it later is the whole repair.
            Directory.CreateDirectory(folderInTheWay);
            var services = Start(Record(origin));
            // Copied as the kit does at wake-up, most likely while the services on the first free port still start.
            var kitRecord = Record(origin);
            services.ApplyTo(kitRecord);
            // Remembered before the start has failed, to show further down that the recovered
            // services are at a different address.
            string firstTry = kitRecord.WalletBaseUrl;
            // Ready completes even though the services could not start, so it says that the
            // attempt is over and not that it succeeded.
            await services.Ready.WaitAsync(TimeSpan.FromSeconds(30));

            // Several failing calls in a row, so that the single log line below shows the message
            // does not repeat per call.
            for (int i = 0; i < 3; i++) Assert.NotNull(BalanceThrough(services, "player-1").error);
            AssertOnlyAskedForProof(foreigner); // the retries ask it, and it cannot prove anything
            Assert.Single(log.lines, l => l.Contains("talks to no services at " + origin));

            Directory.Delete(folderInTheWay);
            // The retries go on by themselves and Settled reports their success; frames are
            // stepped meanwhile, as in the running app.
            backend.StepUntil(() => settled > 0, "the services proven again", seconds: 30);
            Assert.Equal(0.0, BalanceThrough(services, "player-1").Succeeded()!.Balance);
            AssertOnlyAskedForProof(foreigner);
            Assert.Single(log.lines, l => l.Contains("talks to no services at " + origin));
            Assert.Single(log.lines, l => l.Contains("can be reached again"));
            // The kit's own record, pointed again, follows the services to where they are now.
            services.ApplyTo(kitRecord);
            var now = Assert.Single(services.HostedUrls);
            Assert.NotEqual(firstTry, now);
            Assert.Equal((now, services.Tokens!.ClientToken), (kitRecord.WalletBaseUrl, kitRecord.WalletApiKey));
        }
        finally
        {
            LocalServices.Settled -= count;
            LocalServices.retryInterval = TimeSpan.FromSeconds(5);
        }
    }

    /// <summary>The engine's log lines while it lives, kept off the console.</summary>
    sealed class LogLines : IDisposable
    {
        readonly List<string> kept = new();

        public LogLines()
        {
            Debug.writeToConsole = false;
            Debug.lineLogged += Collect;
        }

        public List<string> lines
        {
            // A copy made under the lock, so a test can search the lines while other threads still
            // log.
            get { lock (kept) return kept.ToList(); }
        }

        void Collect(Debug.Level level, string text)
        {
            lock (kept) kept.Add(text);
        }

        public void Dispose()
        {
            Debug.lineLogged -= Collect;
            Debug.writeToConsole = true;
        }
    }

    [Fact]
    public void A_tokens_file_others_can_read_is_made_owner_only_again()
    {
        if (OperatingSystem.IsWindows()) return;
        // The first start only creates the tokens file, whose mode is then loosened while nothing
        // is running.
        Start(Record(origin)).Dispose();
        string file = Path.Combine(dataDir, ServiceTokens.FileName);
        // Octal 644 lets the owner read and write, and the group and others read.
        File.SetUnixFileMode(file, (UnixFileMode)Convert.ToInt32("644", 8));
        using var log = new LogLines();

        Start(Record(origin));

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Single(log.lines, l => l.Contains("readable by its owner only"));
    }

    /// <summary>Resets every connection as soon as it is taken.</summary>
    static async Task ResetAsync(TcpListener listener)
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptSocketAsync();
                // Lingering for zero seconds makes Close abort the connection with a reset instead
                // of ending it in the normal way.
                client.LingerState = new LingerOption(true, 0);
                client.Close();
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    /// <summary>Answers every connection with these bytes, then hangs up.</summary>
    static async Task AnswerAsync(TcpListener listener, byte[] answer)
    {
        try
        {
            while (true)
            {
                // Disposed at the end of each round, which is the hang-up; stopping the listener
                // ends the loop through the exception caught below.
                using var client = await listener.AcceptTcpClientAsync();
                await client.GetStream().WriteAsync(answer);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException) { }
    }

    [Fact]
    public void Services_that_cannot_start_make_the_waiting_calls_fail_promptly()
    {
        Directory.CreateDirectory(Path.Combine(dataDir, "services.db")); // a folder where the database file belongs
        var services = Start(Record(origin));
        // Longer than the 10 seconds for which Deliver waits, so the error has to come from the
        // failed start and cannot be the client's own timeout.
        backend.UseTimeout(30);
        var outcome = BalanceThrough(services, "player-1");
        Assert.NotNull(outcome.error);
        Assert.True(services.Ready.IsCompleted);
    }

    [Theory]
    [InlineData(0)]   // called off while still starting
    [InlineData(200)] // a start that may have ended by then
    public void Stopping_at_any_point_of_the_start_stops_the_services_once_and_frees_their_port_and_books(int afterMs)
    {
        var first = Start(Record(origin));
        GrantStartBonus(first, "player-1");
        first.Dispose();

        var quitting = Start(Record(origin));
        // With 0 the stop meets a start still under way; with 200 the services may be running
        // already, and the outcome must be the same.
        Thread.Sleep(afterMs);
        quitting.BeginStop();
        quitting.EndStop();
        // A third stop after BeginStop and EndStop, which must not fail or stop anything twice.
        quitting.Dispose();

        var again = Start(Record(origin));
        // Getting the same address again shows that the port was freed, and the 0.1 below that the
        // database can be opened and kept its entry.
        Assert.Equal(new[] { origin }, again.HostedUrls);
        Assert.Equal(0.1, BalanceThrough(again, "player-1").Succeeded()!.Balance);
    }

    [Fact]
    public void Tokens_and_money_outlive_a_restart()
    {
        var first = Start(Record(origin));
        // Read before the stop, to compare with the token the next start takes from the same
        // folder.
        string token = first.Tokens!.ClientToken;
        GrantStartBonus(first, "player-1");
        first.Dispose();

        var again = Start(Record(origin));
        Assert.Equal(new[] { origin }, again.HostedUrls);
        Assert.Equal(token, again.Tokens!.ClientToken);
        Assert.Equal(0.1, BalanceThrough(again, "player-1").Succeeded()!.Balance);
    }

    [Fact]
    public void A_record_that_points_elsewhere_hosts_nothing_and_keeps_its_keys()
    {
        var record = Record("https://wallet.plumbrook.example");
        var services = Start(record);
        Assert.Empty(services.HostedUrls);
        Assert.Null(services.Tokens);
        // Nothing is hosted for this address, so even a placeholder key must stay: there is no
        // token to put in its place.
        services.ApplyTo(record);
        Assert.Equal((LocalServices.ClientTokenPlaceholder, "https://wallet.plumbrook.example"),
            (record.WalletApiKey, record.WalletBaseUrl));
        Assert.False(File.Exists(Path.Combine(dataDir, ServiceTokens.FileName)));

        // A missing record is accepted and hosts nothing.
        Assert.Empty(Start(null).HostedUrls);
    }

    [Fact]
    public void A_key_other_than_the_placeholder_is_left_for_services_started_by_hand()
    {
        var services = Start(Record(origin));
        var record = Record(origin);
        record.WalletApiKey = "my-own-token";
        services.ApplyTo(record);
        Assert.Equal("my-own-token", record.WalletApiKey);
        // Each key is judged on its own: the payout key still held the placeholder and gets the
        // token, though the wallet key was left alone.
        Assert.Equal(services.Tokens!.ClientToken, record.PayoutApiKey);
    }
}
