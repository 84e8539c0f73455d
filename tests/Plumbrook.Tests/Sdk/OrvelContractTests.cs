/*
 * Pins down how the SDK reports the end of an operation: one callback, off the caller's thread,
 * with an error code the app can act on. CallbackProbe supplies the callbacks and waits for the
 * first one, then a moment longer for an unwanted second. Failures are produced by not
 * initialising, by an address where nothing listens, or by StubServer, which answers over loopback
 * from a script. The SDK's state is static, so it is reset before and after each test, and the
 * server address has to be set before Init.
 */
using System.Net;
using System.Text;

namespace Plumbrook.Tests.Sdk;

/// <summary>Each SDK operation ends in exactly one callback, on an SDK thread, also when things go wrong.</summary>
public class OrvelContractTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// The thread that builds the test class, against which the callback's thread is compared.
    /// </summary>
    readonly int mainThread = Environment.CurrentManagedThreadId;

    public OrvelContractTests() => Orvel.Reset();

    public void Dispose()
    {
        Orvel.Reset();
        host.Dispose();
    }

    /// <summary>
    /// Each name has to match a case of the switch below; a name without one starts no operation,
    /// and the probe then fails because no callback arrived.
    /// </summary>
    public static TheoryData<string> UninitialisedCalls => new()
    {
        "RequestPartnerApps", "RequestInstalledPartnerApps", "SetTosAccepted", "RequestUsagePermission",
        "FaceVerificationStatus", "FaceVerification",
    };

    [Theory]
    [MemberData(nameof(UninitialisedCalls))]
    public void Before_init_every_operation_reports_once_that_the_sdk_is_not_ready(string operation)
    {
        var probe = new CallbackProbe();
        switch (operation)
        {
            case "RequestPartnerApps": Orvel.RequestPartnerApps("n", "c", probe.With<PartnerApps>("success"), probe.Failure()); break;
            case "RequestInstalledPartnerApps": Orvel.RequestInstalledPartnerApps("n", "c", probe.With<PartnerApps>("success"), probe.Failure()); break;
            case "SetTosAccepted": Orvel.SetTosAccepted(probe.Named("success"), probe.Failure()); break;
            case "RequestUsagePermission": Orvel.RequestUsagePermission(true, probe.Named("success"), probe.Failure()); break;
            case "FaceVerificationStatus":
                // This listener has a separate callback for a missing start. It is named "failure"
                // so that the shared check below fits, while the general error is named "error"
                // and would fail that check.
                Orvel.FaceVerificationStatus(new FaceVerificationStatusListener
                {
                    onVerified = probe.Named("verified"), onNotVerified = probe.Named("not verified"),
                    onNotInitialized = probe.Named("failure"), onError = probe.Failure("error"),
                });
                break;
            case "FaceVerification":
                Orvel.FaceVerification(new FaceVerificationListener
                {
                    onSuccess = probe.Named("success"), onNotInitialized = probe.Named("failure"),
                    onError = probe.Failure("error"),
                });
                break;
        }
        var call = probe.Single();
        Assert.Equal("failure", call.name);
        // The callback must not run inside the call itself, so callers have to move to the main
        // thread before they touch the scene.
        Assert.NotEqual(mainThread, call.thread);
        Assert.False(Orvel.IsInitialized());
        Assert.False(Orvel.HasAcceptedTOS());
    }

    [Fact]
    public void A_callback_that_throws_on_the_sdk_thread_is_logged_not_lost()
    {
        // The line is logged on the SDK's thread while this one polls, so the collection has to be
        // thread-safe.
        var logged = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Collect(Debug.Level level, string text)
        {
            if (level == Debug.Level.Error) logged.Enqueue(text);
        }
        Debug.lineLogged += Collect;
        // Keeps the expected error out of the test output; the finally block turns the console on
        // again, as the switch is static.
        Debug.writeToConsole = false;
        try
        {
            // The SDK is not initialised here, so the failure callback runs, and that is the one
            // that throws.
            Orvel.RequestPartnerApps("n", "c", _ => { }, _ => throw new InvalidOperationException("the caller's own fault"));
            // Polls for at most 200 times 10 ms, about two seconds, and stops as soon as a line is
            // there.
            for (int i = 0; i < 200 && logged.IsEmpty; i++) Thread.Sleep(10);
        }
        finally
        {
            Debug.lineLogged -= Collect;
            Debug.writeToConsole = true;
        }
        Assert.Contains(logged, line => line.Contains("the caller's own fault"));
    }

    /// <summary>
    /// The first two rows fail on their arguments and the third on the connection. The third leaves
    /// the wording open, since that text comes from the network layer.
    /// </summary>
    [Theory]
    [InlineData("", "user-1", "no valid server address")]
    [InlineData("http://127.0.0.1:1/orvel/v1", "", "userId is required")]
    [InlineData("http://127.0.0.1:1/orvel/v1", "user-1", "")] // nothing listens on port 1
    public void A_failed_init_reports_one_failure_and_leaves_the_sdk_down(string server, string user, string message)
    {
        Orvel.serverUrl = server;
        var probe = new CallbackProbe();
        Orvel.Init("key", new OrvelOptions { userId = user }, "n", "c", probe.Named("success"), probe.Failure());
        var call = probe.Single();
        Assert.Equal("failure", call.name);
        Assert.Contains(message, call.error!.Message);
        Assert.False(Orvel.IsInitialized());
    }

    [Theory]
    [InlineData(HttpStatusCode.InternalServerError, "{}", "answered 500")]
    [InlineData(HttpStatusCode.OK, "<html>not json</html>", "not valid")]
    [InlineData(HttpStatusCode.OK, "null", "empty answer")]
    public void Odd_answers_of_the_vendor_end_in_one_failure(HttpStatusCode status, string body, string message)
    {
        // Only the start is answered properly, so the SDK is up and the odd answer meets the
        // request after it.
        using var stub = new StubServer(path => path.EndsWith("/init")
            ? (HttpStatusCode.OK, "{\"tosAccepted\":true,\"usageAccepted\":false}")
            : (status, body));
        Orvel.serverUrl = stub.Url;
        var init = new CallbackProbe();
        Orvel.Init("key", new OrvelOptions { userId = "user-1" }, "n", "c", init.Named("success"), init.Failure());
        Assert.Equal("success", init.Single().name);
        Assert.True(Orvel.HasAcceptedTOS());
        // The two consents are read separately from the answer: terms accepted does not imply
        // usage access.
        Assert.False(Orvel.HasAcceptedUsagePermission());

        var probe = new CallbackProbe();
        Orvel.RequestPartnerApps("n", "c", probe.With<PartnerApps>("success"), probe.Failure());
        var call = probe.Single();
        Assert.Equal("failure", call.name);
        Assert.Contains(message, call.error!.Message);
        // The stub keeps the headers of its latest request, so this shows that the key and user
        // given to Init also go out with later calls.
        Assert.Equal(("key", "user-1"), (stub.LastApiKey, stub.LastUser));
    }

    /// <summary>
    /// With a readable body the vendor's errorCode decides, as in 17 for missing usage access. An
    /// HTML page or JSON that breaks off carries no code and becomes ServerError, even under status
    /// 200.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.Conflict, "{\"errorCode\":17,\"error\":\"no usage access\"}", OrvelErrorCode.UsagePermissionMissing, "no usage access")]
    [InlineData(HttpStatusCode.Conflict, "{\"errorCode\":15,\"error\":\"no terms\"}", OrvelErrorCode.TermsNotAccepted, "no terms")]
    [InlineData(HttpStatusCode.Conflict, "{\"errorCode\":13,\"error\":\"not installed\"}", OrvelErrorCode.AppNotInstalled, "not installed")]
    [InlineData(HttpStatusCode.NotFound, "{\"errorCode\":12,\"error\":\"no such app\"}", OrvelErrorCode.AppNotFound, "no such app")]
    [InlineData(HttpStatusCode.BadGateway, "<html>gateway</html>", OrvelErrorCode.ServerError, "answered 502")]
    [InlineData(HttpStatusCode.OK, "{\"packageName\":", OrvelErrorCode.ServerError, "not valid")]
    public void A_refusal_names_its_reason_by_code_and_keeps_the_vendors_words_for_the_log(HttpStatusCode status, string body,
        OrvelErrorCode code, string message)
    {
        using var stub = new StubServer(path => path.EndsWith("/init")
            ? (HttpStatusCode.OK, "{\"tosAccepted\":true,\"usageAccepted\":true}")
            : (status, body));
        Orvel.serverUrl = stub.Url;
        var init = new CallbackProbe();
        Orvel.Init("key", new OrvelOptions { userId = "user-1" }, "n", "c", init.Named("success"), init.Failure());
        Assert.Equal("success", init.Single().name);

        var probe = new CallbackProbe();
        Orvel.RequestPlayTotals("com.a.game", probe.With<OrvelPlayTotals>("success"), probe.Failure());
        // The exact type is required, because callers tell the reasons apart by its code and not
        // by the message.
        var error = Assert.IsType<OrvelException>(probe.Single().error);
        Assert.Equal(code, error.code);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_start_answered_after_a_reset_leaves_the_sdk_as_the_reset_left_it()
    {
        // Holds back the stub's answer until it is set. Declared before the stub, so it is
        // disposed after it.
        using var answer = new ManualResetEventSlim();
        using var stub = new StubServer(path =>
        {
            // The wait has a limit, so a test that fails before setting the event does not block
            // the server's thread for good.
            answer.Wait(TimeSpan.FromSeconds(10));
            return (HttpStatusCode.OK, "{\"tosAccepted\":true,\"usageAccepted\":true}");
        });
        Orvel.serverUrl = stub.Url;
        var init = new CallbackProbe();
        Orvel.Init("key", new OrvelOptions { userId = "user-1" }, "n", "c", init.Named("success"), init.Failure());
        // Init has returned but its answer is still held back, so the reset is certain to come
        // before the answer.
        Orvel.Reset(); // the next host's start, while the last one's answer is still on its way
        answer.Set();

        var call = init.Single();
        // The answer itself says success with both consents given. It belongs to a start that was
        // reset, so it is reported as a failure and none of it is kept.
        Assert.Equal(("failure", OrvelErrorCode.NotInitialized), (call.name, Assert.IsType<OrvelException>(call.error).code));
        Assert.False(Orvel.IsInitialized());
        Assert.False(Orvel.HasAcceptedTOS());
    }

    [Fact]
    public void A_vendor_that_cannot_be_reached_is_a_network_error()
    {
        Orvel.serverUrl = "http://127.0.0.1:1/orvel/v1";
        var probe = new CallbackProbe();
        Orvel.Init("key", new OrvelOptions { userId = "user-1" }, "n", "c", probe.Named("success"), probe.Failure());
        // Told apart from ServerError, which stands for a vendor that did answer, but badly.
        Assert.Equal(OrvelErrorCode.NetworkError, Assert.IsType<OrvelException>(probe.Single().error).code);
    }

    /// <summary>A loopback HTTP server that answers every request from a script.</summary>
    sealed class StubServer : IDisposable
    {
        readonly HttpListener listener = new();
        readonly Func<string, (HttpStatusCode, string)> script;
        public string Url { get; }
        /// <summary>
        /// Written by the serving task before it answers, so a test may read them once its callback
        /// has arrived.
        /// </summary>
        public string? LastApiKey, LastUser;

        public StubServer(Func<string, (HttpStatusCode, string)> script)
        {
            this.script = script;
            int port = FreePort();
            Url = $"http://127.0.0.1:{port}/orvel/v1";
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            // The loop runs on the thread pool and is not awaited; it ends when Dispose closes the
            // listener.
            _ = Task.Run(Serve);
        }

        async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                // Closing the listener makes the pending wait throw one of these two, which is the
                // normal way out of the loop.
                try { context = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
                LastApiKey = context.Request.Headers["X-ORVEL-API-KEY"];
                LastUser = context.Request.Headers["X-ORVEL-USER"];
                // Requests are served one after another, so a script that waits also holds up the
                // requests behind it.
                var (status, body) = script(context.Request.Url!.AbsolutePath);
                var bytes = Encoding.UTF8.GetBytes(body);
                context.Response.StatusCode = (int)status;
                context.Response.ContentType = "application/json";
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
        }

        static int FreePort()
        {
            // Port 0 lets the system pick a free port. The probe is stopped before returning, so
            // that the HTTP listener can take the same number.
            var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }

        public void Dispose() => listener.Close();
    }
}
