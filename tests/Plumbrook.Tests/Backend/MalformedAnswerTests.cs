using System.Net;
using System.Net.Sockets;
using System.Text;
using Plumbrook.Tests.Sdk;
using Velmora.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Backend;

/// <summary>
/// Every client call against a server that answers garbage: random bytes, broken and mistyped JSON, numbers no
/// record holds, odd status codes, trickles, cuts and picture bombs. Each call ends in exactly one callback, on the
/// main thread for the service clients, and nothing the player keeps changes. PLUMBROOK_BAD_ANSWERS sets the count
/// per call (20 by default, to keep the test run short; 1,000 for the full run).
/// </summary>
public sealed class MalformedAnswerTests : IDisposable
{
    /// <summary>
    /// Text that is not a whole number falls back to 20, just as an unset variable does.
    /// </summary>
    static readonly int PerCall = int.TryParse(Environment.GetEnvironmentVariable("PLUMBROOK_BAD_ANSWERS"), out int n) ? n : 20;

    readonly BackendHost backend = new();
    readonly TcpListener server = new(IPAddress.Loopback, 0);
    /// <summary>
    /// The fixed seed repeats the same row of answer seeds in each run, but which request meets
    /// which seed depends on the order in which connections arrive.
    /// </summary>
    readonly System.Random random = new(15);
    readonly CancellationTokenSource stop = new();

    public MalformedAnswerTests()
    {
        // The system picks the port when the listener starts. BaseUrl read before this would name
        // port 0.
        server.Start();
        _ = ServeAsync();
        backend.PointClientsAt(BaseUrl, "client-token");
        // The shipped caps, with a time-out short enough for a thousand silent answers.
        WalletAPI.Client = PayoutAPI.Client = new HttpClient { MaxResponseContentBufferSize = HttpClients.MaxJsonBytes, Timeout = TimeSpan.FromSeconds(1) };
        PayoutAPI.PictureClient = new HttpClient { MaxResponseContentBufferSize = HttpClients.MaxPictureBytes, Timeout = TimeSpan.FromSeconds(1) };
        Orvel.serverUrl = BaseUrl + "/orvel/v1";
    }

    public void Dispose()
    {
        // The token ends the pending accept and Stop closes the port. Answers already under way
        // run on until they finish or their client goes.
        stop.Cancel();
        server.Stop();
        Orvel.Reset();
        backend.Dispose();
    }

    string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port}";

    async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Any failure to accept ends the loop, which is how it leaves once the token is
            // cancelled or the listener stopped.
            try { client = await server.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // System.Random is not thread-safe, so each answer gets a generator of its own, seeded
            // from the shared one.
            int seed;
            lock (random) seed = random.Next();
            _ = Task.Run(() => AnswerAsync(client, new System.Random(seed)));
        }
    }

    static async Task AnswerAsync(TcpClient client, System.Random random)
    {
        // Closing the connection after the answer is part of the answer: it is what ends the cut,
        // the trickle and the silence.
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await ReadRequestAsync(stream);
                await BadAnswer(random)(stream);
            }
            catch (Exception) { } // the client gave up first
        }
    }

    /// <summary>
    /// Takes in the whole request first, because closing a socket with unread data can reset the
    /// connection and lose the answer. It stops at the blank line plus the declared body, if any:
    /// with the blank line at index 100 and a length of 20, it waits for 100 + 4 + 20 = 124 bytes.
    /// A client that closes early ends it too.
    /// </summary>
    static async Task ReadRequestAsync(NetworkStream stream)
    {
        var seen = new List<byte>();
        var buffer = new byte[4096];
        while (true)
        {
            int read = await stream.ReadAsync(buffer);
            if (read == 0) return;
            seen.AddRange(buffer.AsSpan(0, read));
            // Latin-1 turns each byte into one character, so an index in the text is also a count
            // of bytes.
            string text = Encoding.Latin1.GetString(seen.ToArray());
            int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0) continue;
            var length = System.Text.RegularExpressions.Regex.Match(text, "(?i)content-length: *([0-9]+)");
            if (!length.Success || seen.Count >= end + 4 + int.Parse(length.Groups[1].Value)) return;
        }
    }

    /// <summary>
    /// The length is only a claim. The trickle and the cut promise more than they send.
    /// </summary>
    static string Head(int status, long length, string type = "application/json") =>
        $"HTTP/1.1 {status} Whatever\r\nContent-Type: {type}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";

    static Func<NetworkStream, Task> Whole(string text) => s => s.WriteAsync(Encoding.Latin1.GetBytes(text)).AsTask();

    /// <summary>
    /// The length is counted in the same encoding that Whole sends, so the transfer is sound and
    /// only the body or the status is odd.
    /// </summary>
    static Func<NetworkStream, Task> Json(string body, int status = 200) => Whole(Head(status, Encoding.Latin1.GetByteCount(body)) + body);

    /// <summary>
    /// Valid JSON in the wrong shape for one call or another. The pick ignores which call was made,
    /// so a body may happen to suit it; the tests therefore accept success as well as failure.
    /// </summary>
    static readonly string[] MistypedBodies =
    [
        """{"balance":"lots","currency":5}""", """{"balance":{"a":1}}""", "[]", "\"text\"", "null", "true", "{}",
        """[{"amount":"x"}]""", """[{"id":null,"options":"none"}]""", """{"payoutId":"one","balance":[]}""", """[null,null]""",
        """{"level":{"level":"2"}}""", """{"apps":{"a":1}}""", """{"tosAccepted":"yes"}""", """{"secondsPlayed":-1e5}""",
    ];

    /// <summary>
    /// Numbers at or past the edge of common types: 1e309 and 1e400 exceed a double, while -1e308
    /// fits a double but not a decimal, which ends near 7.9e28. NaN and Infinity are not JSON at
    /// all.
    /// </summary>
    static readonly string[] HugeNumbers =
    [
        """{"balance":1e309,"currency":"USD"}""", """{"balance":-1e308}""", """{"amount":99999999999999999999999999999999}""",
        """[{"amount":1e400,"created_at":"2026-01-01T00:00:00Z"}]""", """{"payoutId":1e30,"balance":1e30}""",
        """{"secondsPlayed":1e300,"coinsCredited":1e300}""", """{"balance":NaN}""", """{"balance":Infinity}""",
    ];

    /// <summary>
    /// Picks the kind of answer now and returns the function that writes it later. Next(11) gives 0
    /// to 10, so 10 lands in the default case.
    /// </summary>
    static Func<NetworkStream, Task> BadAnswer(System.Random random)
    {
        switch (random.Next(11))
        {
            case 0:
                var junk = new byte[random.Next(1, 2048)];
                random.NextBytes(junk);
                return s => s.WriteAsync(junk).AsTask();
            case 1:
                // The cut leaves at least one character and drops at least one. It can leave valid
                // JSON by chance: "[]" with the balance after it, cut at 2, is "[]" again.
                string whole = MistypedBodies[random.Next(MistypedBodies.Length)] + """{"balance":1.5,"currency":"USD"}""";
                return Json(whole[..random.Next(1, whole.Length)]);
            case 2: return Json(MistypedBodies[random.Next(MistypedBodies.Length)]);
            case 3: return Json(HugeNumbers[random.Next(HugeNumbers.Length)]);
            // An empty body, either declared as length 0 or with no length given, where the
            // closing connection marks the end.
            case 4: return random.Next(2) == 0 ? Whole(Head(200, 0)) : Whole("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n");
            case 5:
                // Statuses with rules of their own or outside the usual classes: 1xx is interim,
                // 204 and 304 allow no body although one is sent here, and 600 and 999 belong to
                // no class.
                int[] odd = [100, 199, 204, 205, 299, 302, 304, 399, 418, 451, 499, 599, 600, 999];
                return Json(random.Next(2) == 0 ? "{}" : "<html>oops</html>", odd[random.Next(odd.Length)]);
            case 6:
                // A trickle: the head at once, then a byte now and then, never the whole body.
                return async s =>
                {
                    await s.WriteAsync(Encoding.Latin1.GetBytes(Head(200, 100)));
                    // Thirty bytes, each followed by a 20 ms pause, take at least 600 ms and fall
                    // short of the 100 promised.
                    for (int i = 0; i < 30; i++)
                    {
                        await s.WriteAsync("{"u8.ToArray());
                        await Task.Delay(20);
                    }
                };
            case 7:
                // Cut mid-body: fewer bytes than the length promised, then the connection goes.
                return Whole(Head(200, 5000) + """{"balance":1.5,"curr""");
            case 8:
                // More than any answer may be: the cap stops it long before it ends.
                return async s =>
                {
                    await s.WriteAsync(Encoding.Latin1.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n"));
                    // A chunk size is written in hex: 10000 is 65,536 bytes. 400 chunks make
                    // 26,214,400 bytes, and no closing zero chunk follows, so the body stays
                    // unfinished even for a client that reads it all.
                    var chunk = Encoding.Latin1.GetBytes("10000\r\n" + new string('[', 0x10000) + "\r\n");
                    for (int i = 0; i < 400; i++) await s.WriteAsync(chunk);
                };
            case 9: return s => s.WriteAsync(PictureBomb()).AsTask();
            // The delay is 0 to 1,199 ms, so some silences end before the one-second time-out and
            // some outlast it.
            default: return _ => Task.Delay(random.Next(0, 1200)); // silence, then the connection goes
        }
    }

    /// <summary>A PNG head that claims 60,000 × 60,000 pixels, sent as a 200 picture.</summary>
    static byte[] PictureBomb()
    {
        // No picture data follows the head, so the answer is tiny, while a decoder that believed
        // it would need about 14.4 GB at four bytes a pixel.
        byte[] png =
        [
            0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52,
            0, 0, 0xEA, 0x60, 0, 0, 0xEA, 0x60, 8, 6, 0, 0, 0, 0, 0, 0, 0,
        ];
        return [.. Encoding.Latin1.GetBytes(Head(200, png.Length, "image/png")), .. png];
    }

    /// <summary>What a call reports: its name, success or failure, and the thread.</summary>
    sealed class Calls
    {
        /// <summary>
        /// Callbacks on a wrong thread are what the test looks for, so the list must bear being
        /// filled from several at once.
        /// </summary>
        readonly object gate = new();
        public readonly List<(string call, int thread)> seen = new();

        /// <summary>
        /// The thread is read when the callback runs, not when it is made. Success and failure are
        /// noted under the same name, so a call that reports both counts twice.
        /// </summary>
        public Action Done(string call) => () =>
        {
            lock (gate) seen.Add((call, Environment.CurrentManagedThreadId));
        };

        public int Count(string call)
        {
            lock (gate) return seen.Count(s => s.call == call);
        }
    }

    static readonly PayoutOption Voucher = new()
    {
        Id = new PayoutId { Type = "donation", Id = 1 }, Name = "Gift", ImagePath = "", Payout = new Payout { Amount = 1, Currency = "USD" },
    };

    /// <summary>
    /// Brings calls with different result types into one shape. The results are dropped, since only
    /// the number and the thread of the callbacks matter here.
    /// </summary>
    static readonly (string name, Action<Action, Action> start)[] ClientCalls =
    [
        ("balance", (s, f) => WalletAPI.GetWalletBalance("player-1", _ => s(), _ => f())),
        ("entries", (s, f) => WalletAPI.GetWalletList("player-1", _ => s(), _ => f())),
        ("start bonus", (s, f) => WalletAPI.GetStartBonus("player-1", _ => s(), _ => f())),
        ("level reward", (s, f) => WalletAPI.GetLevelReward("player-1", 2, _ => s(), _ => f())),
        ("next level reward", (s, f) => WalletAPI.GetNextLevelReward("player-1", 2, _ => s(), _ => f())),
        ("payout options", (s, f) => PayoutAPI.GetPayoutOptions("player-1", _ => s(), _ => f())),
        ("payout request", (s, f) => PayoutAPI.RequestPayout(Voucher, "player-1", "a@example.com", "n", _ => s(), _ => f())),
        ("payout history", (s, f) => PayoutAPI.GetPayoutHistory("player-1", _ => s(), _ => f())),
    ];

    [Fact]
    public void Every_service_call_ends_in_one_callback_on_the_main_thread_and_changes_nothing_stored()
    {
        // Something is saved before the snapshot, so that a bad answer has a real value to spoil.
        var player = PlayerBase.Create<DefaultPlayer>();
        player.Currency = 2.5m;
        player.Save();
        string stored = StoredValues();
        var calls = new Calls();
        foreach (var (name, start) in ClientCalls)
        {
            for (int done = 0; done < PerCall;)
            {
                // At most 25 calls are under way at once. A count of 20 makes one batch; 60 makes
                // 25, 25 and 10.
                int batch = Math.Min(25, PerCall - done);
                for (int i = 0; i < batch; i++) start(calls.Done(name), calls.Done(name));
                done += batch;
                // done already includes this batch. A surplus callback also satisfies the >=, and
                // the exact count below catches it.
                backend.StepUntil(() => calls.Count(name) >= done, $"{done} answers to {name}", seconds: 30);
            }
        }
        // The extra frames give a late second callback time to show before the exact count.
        backend.kit.StepFrames(20);

        foreach (var (name, _) in ClientCalls) Assert.Equal((name, PerCall), (name, calls.Count(name)));
        Assert.All(calls.seen, c => Assert.Equal(BackendHost.mainThread, c.thread));
        Assert.Equal(stored, StoredValues());
    }

    [Fact]
    public async Task Every_sdk_call_and_picture_download_ends_once_and_changes_nothing_stored()
    {
        string stored = StoredValues();
        var sdkCalls = new (string name, Action<Action, Action> start)[]
        {
            ("init", (s, f) => Orvel.Init("key", new OrvelOptions { userId = "player-1" }, "n", "c", s, _ => f())),
            ("apps", (s, f) => Orvel.RequestPartnerApps("n", "c", _ => s(), _ => f())),
            ("totals", (s, f) => Orvel.RequestPlayTotals("com.tinmoth.lanternhop", _ => s(), _ => f())),
        };
        foreach (var (name, start) in sdkCalls)
        {
            for (int i = 0; i < PerCall; i++)
            {
                var probe = new CallbackProbe();
                start(probe.Named("success"), probe.Named("failure"));
                probe.Single(timeoutMs: 30_000);
            }
        }

        int pictures = 0, refused = 0;
        for (int i = 0; i < PerCall; i++)
        {
            // The payout picture completes on the main thread, so frames go on while it loads. Each download has an
            // address of its own, or a picture that decoded before would be shared instead of asked again.
            Task download = i % 2 == 0
                ? Tools.DownloadTextureAsync(BaseUrl + $"/payout/v0/images/card{i}.png")
                : PayoutAPI.HTTPDownloadPayoutImage(new PayoutOption { ImagePath = BaseUrl + "/card.png" });
            backend.StepUntil(() => download.IsCompleted, "the picture download", seconds: 30);
            if (!download.IsCompletedSuccessfully)
            {
                refused++;
                continue;
            }
            pictures++;
            var texture = download is Task<Texture2D> t ? await t : (await (Task<Sprite>)download).texture;
            // A picture that decoded is one a phone can show.
            Assert.InRange(texture.width * (long)texture.height, 1, 2048L * 2048);
        }
        Assert.Equal(PerCall, pictures + refused);
        Assert.Equal(stored, StoredValues());
    }

    /// <summary>The player's stored values, in memory and in the file.</summary>
    static string StoredValues()
    {
        string file = Path.Combine(Application.persistentDataPath, PlayerPrefs.FileName);
        PlayerPrefs.Flush();
        return string.Join(";", new[] { "Currency", "Uuid", "HasToSAccepted", "WelcomeBonus_Amount", "Total" }
                   .Select(k => $"{k}={PlayerPrefs.GetString(k, "")}/{PlayerPrefs.GetInt(k, -7)}/{PlayerPrefs.GetFloat(k, -7)}")) +
               (File.Exists(file) ? File.ReadAllText(file) : "");
    }
}
