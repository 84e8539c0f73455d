/*
 * Checks what the application does with addresses, on quitting and with a seeded random, using a
 * headless host that records opened addresses and the wish to quit. Each test gets a new host and
 * disposes it. Console output is a static switch, so tests that silence it turn it back on in a
 * finally block.
 */
namespace Plumbrook.Tests.Engine;

public class ApplicationTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("https://plumbrook.example/terms", "browser")]
    [InlineData("mailto:help@plumbrook.example", "browser")]
    [InlineData("market://details?id=io.velmora.plumbrook", "market")]
    [InlineData("javascript:alert(1)", "refused")]
    [InlineData("file:///etc/passwd", "refused")]
    [InlineData("not an address", "refused")]
    public void Addresses_go_to_the_browser_or_the_handler_of_their_scheme(string url, string expected)
    {
        var handled = new List<string>();
        Application.RegisterUrlScheme("market", handled.Add);
        Debug.writeToConsole = false;
        try { Application.OpenURL(url); }
        finally { Debug.writeToConsole = true; }

        // The verdict comes from who received the address: the host's list, the registered
        // handler, or neither, which counts as refused.
        var went = host.openedUrls.Count > 0 ? "browser" : handled.Count > 0 ? "market" : "refused";
        Assert.Equal(expected, went);
    }

    public class QuitListener : Behaviour
    {
        public int quits;
        protected internal override void OnApplicationQuit() => quits++;
    }

    [Fact]
    public void Quitting_saves_the_preferences_and_is_seen_by_the_host()
    {
        var quitter = new GameObject("quitter").AddComponent<Callback>();
        // The preference is set in the same frame as the quit and never saved explicitly, so
        // quitting has to do it.
        quitter.onUpdate = () =>
        {
            PlayerPrefs.SetInt("saved on quit", 1);
            Application.Quit();
        };
        var listener = new GameObject("listener").AddComponent<QuitListener>();
        bool told = false;
        Application.quitting += () => told = true;
        // A listener that throws must not stop the rest of the quit: the behaviour is still told
        // and the preferences are still saved.
        Application.quitting += () => throw new InvalidOperationException("a listener that fails");
        Debug.writeToConsole = false;
        try { host.Step(); }
        finally { Debug.writeToConsole = true; }

        Assert.True(host.quitRequested);
        Assert.True(told);
        Assert.Equal(1, listener.quits);
        // The value has to survive this reset, which shows that it comes from what quitting
        // stored.
        PlayerPrefs.Reset();
        Assert.Equal(1, PlayerPrefs.GetInt("saved on quit"));
    }

    [Fact]
    public void A_seeded_random_repeats_and_stays_in_range()
    {
        Random.InitState(7);
        var first = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 3)).ToList();
        Random.InitState(7);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => Random.Range(0, 3)));
        // The upper bound is left out for whole numbers: Range(0, 3) gives 0, 1 or 2.
        Assert.All(first, n => Assert.InRange(n, 0, 2));
        Assert.InRange(Random.Range(0.5f, 2f), 0.5f, 2f);
    }
}
