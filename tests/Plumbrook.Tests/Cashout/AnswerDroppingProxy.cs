using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Plumbrook.Tests.Cashout;

/// <summary>What the proxy does with the service's answer to a payout request.</summary>
public enum AnswerFate
{
    Pass,
    /// <summary>The answer is read (so the payout is booked) and the app's connection is closed without it.</summary>
    Drop,
    /// <summary>The answer is read and swallowed; the app's connection stays open and silent until it gives up.</summary>
    Withhold,
}

/// <summary>
/// A TCP proxy on a loopback port in front of the services. Everything passes both ways, except that the answers
/// to payout requests meet <see cref="PayoutAnswers"/>; each payout request's Idempotency-Key is recorded (null
/// when it carries none) as it passes towards the service.
/// </summary>
public sealed partial class AnswerDroppingProxy : IDisposable
{
    readonly IPEndPoint target;
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly List<TcpClient> open = [];
    readonly List<string?> keys = [];
    int answersLost;

    public AnswerDroppingProxy(string baseUrl)
    {
        var uri = new Uri(baseUrl);
        target = new IPEndPoint(IPAddress.Loopback, uri.Port);
        listener.Start();
        _ = AcceptAsync();
    }

    public AnswerFate PayoutAnswers { get; set; }

    /// <summary>Called on the proxy's thread as a payout request arrives, before it is passed on.</summary>
    public Action? OnPayoutRequest { get; set; }

    public string BaseUrl => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    public List<string?> PayoutKeys
    {
        get { lock (keys) return keys.ToList(); }
    }

    /// <summary>Answers to payout requests that were read from the service and never reached the app.</summary>
    public int AnswersLost => Volatile.Read(ref answersLost);

    async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var inbound = await listener.AcceptTcpClientAsync();
                var outbound = new TcpClient();
                await outbound.ConnectAsync(target);
                lock (open) open.AddRange([inbound, outbound]);
                var connection = new Connection();
                _ = ForwardRequestsAsync(inbound, outbound, connection);
                _ = ForwardAnswersAsync(outbound, inbound, connection);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { }
    }

    /// <summary>One app connection: whether the answer the service sends next belongs to a payout request.</summary>
    sealed class Connection
    {
        public volatile bool payoutPending;
        public readonly StringBuilder head = new();
    }

    async Task ForwardRequestsAsync(TcpClient from, TcpClient to, Connection connection)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            var source = from.GetStream();
            var sink = to.GetStream();
            int read;
            while ((read = await source.ReadAsync(buffer)) > 0)
            {
                Inspect(connection, Encoding.Latin1.GetString(buffer, 0, read));
                await sink.WriteAsync(buffer.AsMemory(0, read));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidOperationException) { }
        finally
        {
            from.Dispose();
            to.Dispose();
        }
    }

    /// <summary>Finds payout request heads in what the app sends; requests on one connection come one at a time.</summary>
    void Inspect(Connection connection, string text)
    {
        connection.head.Append(text);
        string seen = connection.head.ToString();
        int start = seen.IndexOf("POST /payout/v0/request ", StringComparison.Ordinal);
        if (start < 0)
        {
            // Keep only a tail that could be the start of a request line split across reads.
            if (seen.Length > 64) connection.head.Remove(0, seen.Length - 64);
            return;
        }
        int end = seen.IndexOf("\r\n\r\n", start, StringComparison.Ordinal);
        if (end < 0) return;
        var key = IdempotencyKey().Match(seen, start, end - start);
        lock (keys) keys.Add(key.Success ? key.Groups[1].Value : null);
        connection.head.Clear();
        connection.payoutPending = true;
        OnPayoutRequest?.Invoke();
    }

    async Task ForwardAnswersAsync(TcpClient from, TcpClient to, Connection connection)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            var source = from.GetStream();
            var sink = to.GetStream();
            int read;
            while ((read = await source.ReadAsync(buffer)) > 0)
            {
                if (connection.payoutPending && PayoutAnswers != AnswerFate.Pass)
                {
                    Interlocked.Increment(ref answersLost);
                    if (PayoutAnswers == AnswerFate.Drop) break;
                    // Withheld: everything else the service sends on this connection is swallowed too.
                    while (await source.ReadAsync(buffer) > 0) { }
                    break;
                }
                connection.payoutPending = false;
                await sink.WriteAsync(buffer.AsMemory(0, read));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidOperationException) { }
        finally
        {
            from.Dispose();
            to.Dispose();
        }
    }

    [GeneratedRegex("\r\nIdempotency-Key: *([^\r\n]*)", RegexOptions.IgnoreCase)]
    private static partial Regex IdempotencyKey();

    public void Dispose()
    {
        listener.Stop();
        lock (open)
        {
            foreach (var client in open) client.Dispose();
            open.Clear();
        }
    }
}
