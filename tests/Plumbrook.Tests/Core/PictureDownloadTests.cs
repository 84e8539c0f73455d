/*
 * Runs Tools.DownloadTextureAsync against a small loopback server and counts the requests that
 * reach it. The constructor starts ServeAsync in the background, which notes each path in seen and
 * answers with Picture, or once with an error for a path in failOnce. Each test uses paths of its
 * own, so a picture shared under one address cannot affect another test's count.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Runtime.CompilerServices;
using Plumbrook.Platform;
using Plumbrook.Tests.Backend;
using Plumbrook.Tests.UI;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

/// <summary>
/// Pictures by address are shared while something holds them: a second request costs no download, a failure is
/// not remembered, and a picture nobody holds any more is fetched again.
/// </summary>
public sealed class PictureDownloadTests : IDisposable
{
    /// <summary>
    /// Red depends on the column, 40 times x, so a decoded pixel can be traced to its place: column
    /// 2 gives 80.
    /// </summary>
    static readonly byte[] Picture = PictureFixtures.Png(6, 3, (x, _) => ((byte)(40 * x), 90, 200, 255));

    readonly HttpListener listener = new();
    readonly string baseUrl = $"http://127.0.0.1:{StubServer.FreePort()}";
    readonly ConcurrentQueue<string> seen = new();

    /// <summary>Paths that fail once before they answer the picture.</summary>
    readonly ConcurrentDictionary<string, bool> failOnce = new();

    public PictureDownloadTests()
    {
        listener.Prefixes.Add(baseUrl + "/");
        listener.Start();
        // Not awaited; the loop runs beside the test until Dispose closes the listener.
        _ = Task.Run(ServeAsync);
    }

    /// <summary>
    /// Closing makes the pending GetContextAsync throw, which ServeAsync takes as its signal to
    /// return.
    /// </summary>
    public void Dispose() => listener.Close();

    async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            string path = context.Request.Url!.AbsolutePath;
            // Noted before the answer is sent, so a finished download is already in the count.
            seen.Enqueue(path);
            // Removing the entry uses up the failure: the next request for that path gets the
            // picture.
            bool fail = failOnce.TryRemove(path, out _);
            context.Response.StatusCode = fail ? 500 : 200;
            await context.Response.OutputStream.WriteAsync(fail ? "no"u8.ToArray() : Picture);
            context.Response.Close();
        }
    }

    int Requests(string path) => seen.Count(p => p == path);

    /// <summary>
    /// Blocks for at most 30 seconds. GetResult rethrows the download's own exception rather than
    /// an AggregateException, which the failure test relies on.
    /// </summary>
    static Texture2D Await(Task<Texture2D> download) => download.WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();

    [Fact]
    public void Requests_for_one_address_share_one_download_and_one_texture()
    {
        string url = baseUrl + "/shared.png";
        var first = Tools.DownloadTextureAsync(url);
        // Asked before the first request has been awaited, whereas the one further down comes
        // after the texture has arrived.
        var during = Tools.DownloadTextureAsync(url);
        var texture = Await(first);
        var after = Tools.DownloadTextureAsync(url);

        Assert.Same(texture, Await(during));
        Assert.Same(texture, Await(after));
        // Three requests by the test, one at the server.
        Assert.Equal(1, Requests("/shared.png"));
        Assert.Equal((6, 3), (texture.width, texture.height));
        // Column 2 of the fixture: 40 times 2 is 80, and the other channels are constant.
        Assert.Equal(new Color32(80, 90, 200, 255), (Color32)texture.GetPixel(2, 1));

        var other = Await(Tools.DownloadTextureAsync(baseUrl + "/other.png"));
        Assert.NotSame(texture, other);
        Assert.Equal(1, Requests("/other.png"));
    }

    [Fact]
    public void A_failed_download_is_asked_again_by_the_next_request()
    {
        string url = baseUrl + "/flaky.png";
        failOnce["/flaky.png"] = true;
        Assert.ThrowsAny<HttpRequestException>(() => Await(Tools.DownloadTextureAsync(url)));
        var texture = Await(Tools.DownloadTextureAsync(url));
        Assert.Equal(6, texture.width);
        // The failed request and the one that got the picture.
        Assert.Equal(2, Requests("/flaky.png"));
    }

    [Fact]
    public void A_picture_nobody_holds_any_more_is_downloaded_again()
    {
        string url = baseUrl + "/dropped.png";
        var dropped = DownloadAndDrop(url);
        // The pool thread that finished the download can still hold the picture for a moment on a busy machine.
        for (int i = 0; i < 100 && Alive(dropped); i++)
        {
            // Up to 100 rounds of 20 ms, about two seconds, before the assertion below decides.
            Thread.Sleep(20);
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(Alive(dropped));

        Assert.Equal(6, Await(Tools.DownloadTextureAsync(url)).width);
        // The second request shows that the collected picture was fetched anew.
        Assert.Equal(2, Requests("/dropped.png"));
    }

    // Apart, so that no local of the test's own frame keeps the picture alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool Alive(WeakReference<Texture2D> picture) => picture.TryGetTarget(out _);

    /// <summary>
    /// Hands back only a weak reference; the strong one ends with this method's frame, which
    /// inlining would merge into the test's.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference<Texture2D> DownloadAndDrop(string url) => new(Await(Tools.DownloadTextureAsync(url)));
}
