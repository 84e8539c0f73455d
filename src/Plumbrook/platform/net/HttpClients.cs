namespace Plumbrook.Platform;

/// <summary>
/// The app's HTTP clients, with the limits a phone app needs: an answer larger than its kind can be is cut off
/// instead of filling memory, a silent server ends in a time-out a player would sit through, and an address the app
/// must not trust (<see cref="RefusedOrigins"/>) is never asked.
/// </summary>
public static class HttpClients
{
    /// <summary>Service answers are small records and lists.</summary>
    public const long MaxJsonBytes = 1 << 20;

    /// <summary>Banners, icons and voucher cards, as compressed files.</summary>
    public const long MaxPictureBytes = 16 << 20;

    public static readonly TimeSpan JsonTimeout = TimeSpan.FromSeconds(15);
    public static readonly TimeSpan PictureTimeout = TimeSpan.FromSeconds(20);
    static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    static int inFlight;

    // A connection opened ahead answers nothing anybody waits for.
    static readonly HttpRequestOptionsKey<bool> NotWaitedFor = new("plumbrook.not-waited-for");

    /// <summary>
    /// The requests sent and not yet answered (or failed), over every client, but for connections opened ahead; tools
    /// wait on it to read a settled screen.
    /// </summary>
    public static int requestsInFlight => Volatile.Read(ref inFlight);

    public static HttpClient ForJson() => Create(MaxJsonBytes, JsonTimeout);

    /// <summary>
    /// Opens a connection of <paramref name="client"/> to the server of <paramref name="address"/> and readies the
    /// client's own code, with a HEAD request, which asks a server for nothing: a client's first exchange pays for
    /// both, which the first real request then need not. Never fails; a server that cannot be reached is left to the
    /// real requests to find.
    /// </summary>
    public static async Task OpenConnection(HttpClient client, string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, uri);
            request.Options.Set(NotWaitedFor, true);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException) { }
    }

    public static HttpClient ForPictures() => Create(MaxPictureBytes, PictureTimeout);

    static HttpClient Create(long maxBytes, TimeSpan timeout) =>
        new(new Counted(new RefusedOrigins.Gate(new SocketsHttpHandler { ConnectTimeout = ConnectTimeout })))
        {
            MaxResponseContentBufferSize = maxBytes,
            Timeout = timeout,
        };

    sealed class Counted(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            if (request.Options.TryGetValue(NotWaitedFor, out bool ahead) && ahead) return await base.SendAsync(request, ct);
            Interlocked.Increment(ref inFlight);
            try { return await base.SendAsync(request, ct); }
            finally { Interlocked.Decrement(ref inFlight); }
        }
    }
}
