using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Plumbrook.Platform;
using Velmora.Backend;
using Velmora.Corvana;
using Velmora.Frontend;

namespace Plumbrook.Tests.Core;

/// <summary>
/// Start-up against services that are down, slow or not ours: onboarding still runs, the error dialog follows
/// the chain, and its button starts again once the services answer.
/// </summary>
public class ServicesDownTests : IDisposable
{
    /// <summary>
    /// A wallet on loopback whose behaviour the test switches; stopped, its port refuses connections. It runs on the
    /// framework's own server, which can be started again on the same port while the app keeps knocking on it.
    /// </summary>
    sealed class SwitchableWallet : IDisposable
    {
        /// <summary>
        /// Answers sends wallet JSON, Refuses closes the listener, NotOurs sends a web page with
        /// status 200, and Silent takes the request but never replies.
        /// </summary>
        public enum Mode { Answers, Refuses, NotOurs, Silent }

        // Bound for the whole test and never listening: while the server is stopped, connections to the port are
        // still refused, and no other program's connection or server can take the port (which then kept the server
        // from starting again on it). The server binds beside it, as both allow a shared address.
        readonly Socket portHolder = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        readonly int port;
        WebApplication? server;
        public volatile Mode mode;
        public TimeSpan delay = TimeSpan.Zero;
        public int requests;

        /// <summary>Listens at once, on a port kept for the test.</summary>
        public SwitchableWallet()
        {
            portHolder.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            portHolder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            port = ((IPEndPoint)portHolder.LocalEndPoint!).Port;
            Listen();
        }

        public string Url => $"http://127.0.0.1:{port}";

        public void Set(Mode pMode)
        {
            mode = pMode;
            if (pMode == Mode.Refuses) Stop();
            else if (server == null) Listen();
        }

        void Listen()
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, port));
            var app = builder.Build();
            app.Run(AnswerAsync);
            app.StartAsync().GetAwaiter().GetResult();
            server = app;
        }

        async Task AnswerAsync(HttpContext context)
        {
            Interlocked.Increment(ref requests);
            var stopping = server?.Lifetime.ApplicationStopping ?? CancellationToken.None;
            try
            {
                if (mode == Mode.Silent) await Task.Delay(Timeout.Infinite, stopping);
                await Task.Delay(delay, stopping);
            }
            catch (OperationCanceledException)
            {
                context.Abort();
                return;
            }
            var path = context.Request.Path.Value ?? "";
            var (status, body) = mode == Mode.NotOurs
                ? (200, "<html><body>Welcome to the router</body></html>")
                : path.EndsWith("/start-bonus") ? (400, "{\"errorCode\":6}")
                : (200, "{\"balance\":1.5,\"currency\":\"USD\"}");
            context.Response.StatusCode = status;
            await context.Response.WriteAsync(body, Encoding.UTF8);
        }

        void Stop()
        {
            if (server == null) return;
            server.StopAsync().GetAwaiter().GetResult();
            ((IDisposable)server).Dispose();
            server = null;
        }

        public void Dispose()
        {
            Stop();
            portHolder.Dispose();
        }
    }

    readonly KitHost kit = new();
    readonly SwitchableWallet wallet = new();
    readonly VendorStub vendor = new(tosAccepted: true, usageAccepted: true);
    /// <summary>
    /// The static client is remembered here because one test swaps in its own, and Dispose restores
    /// this one.
    /// </summary>
    readonly HttpClient walletClient = WalletAPI.Client;
    readonly List<string> heard = new();
    /// <summary>
    /// Held in a field so that Dispose removes the very delegate that was added to the static
    /// event.
    /// </summary>
    readonly Action onEnd;
    Corvana corvana = null!;
    TestOnboardingDialog terms = null!;
    readonly PlayerBase player;

    public ServicesDownTests()
    {
        WalletManager.ForgetProcessState();
        Orvel.serverUrl = vendor.url;
        onEnd = () => heard.Add("chain ended");
        Events.Onboarding.onEnd += onEnd;
        player = PlayerBase.Create<DefaultPlayer>();
        // Seeds a known player. The amount equals the balance the wallet answers, so 1.5 is
        // expected both during an outage and after it.
        player.Currency = 1.5m;
        player.HasToSAccepted = true;
        player.Save();
    }

    public void Dispose()
    {
        Events.Onboarding.onEnd -= onEnd;
        WalletAPI.Client = walletClient;
        Orvel.serverUrl = "";
        WalletManager.ForgetProcessState();
        kit.Dispose();
        wallet.Dispose();
        vendor.Dispose();
    }

    void AddKit()
    {
        // The terms dialog starts out wanting to show. A test that needs the chain to end unaided
        // sets show to false after this and before start-up.
        var sandbox = KitScene.Sandbox();
        sandbox.WalletBaseUrl = wallet.Url;
        corvana = KitScene.AddKit(sandbox, setup: k =>
        {
            var canvas = new GameObject("Main Canvas");
            canvas.transform.SetParent(k.transform, false);
            canvas.AddComponent<Canvas>();
            k.UiMainCanvas = canvas;
            terms = TestOnboardingDialog.Create("terms", show: true, canvas.transform);
            k.OnboardingDialogs = new OnboardingDialog?[] { terms };
            k.GeneralError = ServiceDialogBuilder.GenericError(canvas.transform).gameObject;
        });
    }

    int successes;

    /// <summary>
    /// Init's success callback runs even when a service is down, so successes counts finished
    /// start-ups, not healthy ones. A call to the failure callback would add a line to heard and
    /// break the comparisons with it.
    /// </summary>
    void StartLikeTheGame() =>
        Corvana.Init(player, () =>
        {
            successes++;
            Corvana.ShowOnboarding();
        }, () => heard.Add("start-up failed"));

    bool ErrorShown => corvana.GeneralError!.activeInHierarchy;
    /// <summary>
    /// An overlay that has not been created counts as not shown.
    /// </summary>
    bool OverlayShown => corvana.loadingOverlay != null && corvana.loadingOverlay.activeSelf;

    /// <summary>Runs start-up to the onboarding dialog and closes it, which ends the chain.</summary>
    void StartUpThroughOnboarding(int successesBefore)
    {
        kit.StepUntil(() => successes > successesBefore, "start-up to end", seconds: 20);
        Assert.True(terms.gameObject.activeSelf);
        Assert.False(ErrorShown, "the error dialog showed with an onboarding dialog open");
        // Set before closing, so that later start-ups in the same test pass the terms by and need
        // no second close.
        terms.show = false;
        terms.GetComponent<DialogBase>()!.Close();
        kit.Step();
    }

    // "address refused": the app holds no proven services for the wallet's address and must not ask whoever is there.
    public static TheoryData<string> Outages => new() { "wallet refuses", "wallet is not ours", "vendor refuses", "address refused" };

    [Theory]
    [MemberData(nameof(Outages))]
    public void Services_down_show_the_error_after_onboarding_and_its_button_starts_again_once_they_answer(string outage)
    {
        wallet.Set(outage == "wallet refuses" ? SwitchableWallet.Mode.Refuses
            : outage == "wallet is not ours" ? SwitchableWallet.Mode.NotOurs : SwitchableWallet.Mode.Answers);
        if (outage == "vendor refuses") Orvel.serverUrl = "http://127.0.0.1:1/orvel/v1";
        if (outage == "address refused") RefusedOrigins.Refuse(wallet.Url, "no services of this install at " + wallet.Url);
        AddKit();
        StartLikeTheGame();
        StartUpThroughOnboarding(0);

        Assert.Equal(["chain ended"], heard);
        Assert.True(ErrorShown);
        Assert.False(OverlayShown);
        string uuid = player.Uuid;

        // Pressed while the services are still down, the button runs start-up again and ends in the dialog again.
        corvana.GeneralError!.GetComponent<DialogBase>()!.PrimaryButton!.onClick.Invoke();
        Assert.True(OverlayShown);
        kit.StepUntil(() => successes == 2, "the second start-up", seconds: 20);
        Assert.True(ErrorShown);
        if (outage == "address refused") Assert.Equal(0, wallet.requests);

        wallet.Set(SwitchableWallet.Mode.Answers);
        Orvel.serverUrl = vendor.url;
        RefusedOrigins.Allow(wallet.Url);
        corvana.GeneralError!.GetComponent<DialogBase>()!.PrimaryButton!.onClick.Invoke();
        kit.StepUntil(() => successes == 3, "the start-up after the services came back", seconds: 20);
        Assert.False(ErrorShown);
        Assert.False(OverlayShown);
        Assert.Equal(["chain ended", "chain ended", "chain ended"], heard);
        Assert.Equal((uuid, 1.5m, true), (player.Uuid, player.Currency, player.HasToSAccepted));
        Assert.Equal("1.5", PlayerPrefs.GetString("Currency", ""));
    }

    [Fact]
    public void The_character_does_not_greet_a_player_back_when_a_retry_ends_onboarding_again()
    {
        wallet.Set(SwitchableWallet.Mode.Refuses);
        AddKit();
        GameManager.ForgetProcessState();
        SpeechBalloon.active = null;
        var balloon = new GameObject("Balloon").AddComponent<SpeechBalloon>();
        new GameObject("GameManager").AddComponent<GameManager>();
        try
        {
            StartLikeTheGame();
            StartUpThroughOnboarding(0);
            Assert.True(ErrorShown);

            wallet.Set(SwitchableWallet.Mode.Answers);
            balloon.textEntered = "";
            corvana.GeneralError!.GetComponent<DialogBase>()!.PrimaryButton!.onClick.Invoke();
            kit.StepUntil(() => heard.Count == 2, "the retried start-up's end of onboarding", seconds: 20);
            Assert.Equal(["chain ended", "chain ended"], heard);
            Assert.DoesNotContain(balloon.textEntered, balloon.backToAppMessages);

            // Leaving the app and coming back is a return again: the chain that follows ends as a return.
            corvana.OnApplicationFocus(false);
            Corvana.ShowOnboarding();
            Assert.Equal(3, heard.Count);
            Assert.Contains(balloon.textEntered, balloon.backToAppMessages);
        }
        finally
        {
            GameManager.ForgetProcessState();
            SpeechBalloon.active = null;
        }
    }

    [Fact]
    public void A_new_start_up_takes_away_the_last_ones_error_and_an_onboarding_dialog_never_shows_with_it()
    {
        wallet.Set(SwitchableWallet.Mode.Refuses);
        AddKit();
        terms.show = false;
        StartLikeTheGame();
        kit.StepUntil(() => ErrorShown, "the error dialog", seconds: 20);

        // Focus comes back (a new Init) while the dialog is up and the terms now want to show.
        terms.show = true;
        wallet.Set(SwitchableWallet.Mode.Answers);
        StartLikeTheGame();
        // Checked before any step: Init has to hide the old error at once, not when the new run
        // ends.
        Assert.False(ErrorShown);
        // The first start-up already counted one success, so this waits for the second.
        StartUpThroughOnboarding(1);
        Assert.False(ErrorShown);
    }

    [Fact]
    public void A_slow_wallet_keeps_the_overlay_up_while_frames_go_on_and_start_up_then_succeeds()
    {
        wallet.Set(SwitchableWallet.Mode.Answers);
        // The delay holds back each answer, so at the five-second mark below not even the first
        // has arrived.
        wallet.delay = TimeSpan.FromSeconds(10);
        AddKit();
        terms.show = false;
        StartLikeTheGame();
        int frames = Time.frameCount;
        var halfway = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < halfway)
        {
            kit.Step();
            Thread.Sleep(5);
        }
        // With 5 ms of sleep per turn, five seconds allow up to about 1000 frames; 100 leaves room
        // for a slow machine, yet fails if Step blocks on the request.
        Assert.True(Time.frameCount - frames > 100, "the frames stopped while the wallet was slow");
        Assert.True(OverlayShown);
        Assert.Equal(0, successes);

        kit.StepUntil(() => successes == 1, "the slow start-up", seconds: 15);
        Assert.False(OverlayShown);
        Assert.False(ErrorShown);
        Assert.Equal(["chain ended"], heard);
    }

    [Fact]
    public void A_silent_wallet_times_out_into_the_error_dialog()
    {
        wallet.Set(SwitchableWallet.Mode.Silent);
        WalletAPI.Client = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        AddKit();
        terms.show = false;
        StartLikeTheGame();
        // Work handed to the main thread outlives the engine run that asked for it, so a late answer for an earlier
        // test can show this kit's error dialog too: the wait is for the start-up's own decision to show it.
        kit.StepUntil(() => kit.Lines().Any(l => l.StartsWith(StartupShowsError)), "the error dialog after the time-out", seconds: 10);
        var lines = kit.Lines();
        int timedOut = lines.FindIndex(l => l.StartsWith("velmora backend init failed") && l.Contains("Timeout"));
        Assert.True(timedOut >= 0 && timedOut < lines.FindIndex(l => l.StartsWith(StartupShowsError)),
            "the wallet's time-out was not logged before the start-up showed the error dialog:\n" + string.Join("\n", lines));
        Assert.True(ErrorShown);
        Assert.False(OverlayShown);
    }

    const string StartupShowsError = "start-up: the wallet or offerwall services did not answer";
}
