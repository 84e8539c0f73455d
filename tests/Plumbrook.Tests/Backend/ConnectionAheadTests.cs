/*
 * Checks HttpClients.OpenConnection against a small server on a raw socket, which shows what a
 * full HTTP server would hide: how many connections were made and which request lines came over
 * them. Tests open the connection first and then send a real request, or hold the answers back to
 * look at the count of requests in flight. Unreachable, empty and refused addresses must pass
 * without an exception.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Plumbrook.Platform;

namespace Plumbrook.Tests.Backend;

/// <summary>A client's connection opened ahead of its first request, the way start-up readies the services' clients.</summary>
public sealed class ConnectionAheadTests
{
    /// <summary>Counts the connections it accepts and answers every request on them with an empty 200, keeping them open.</summary>
    sealed class CountingServer : IDisposable
    {
        /// <summary>
        /// Port 0 takes whatever port is free; Url reads the real one once the listener has
        /// started.
        /// </summary>
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        int connections;
        /// <summary>
        /// Filled by the serving tasks and read by the test, so access goes through a lock and
        /// readers get a copy.
        /// </summary>
        readonly List<string> requestLines = new();

        /// <summary>Every answer waits for this.</summary>
        public volatile Task answering = Task.CompletedTask;

        public CountingServer()
        {
            listener.Start();
            // Not awaited: the loop runs beside the test until Dispose stops the listener, whose
            // exception it takes as its end.
            _ = AcceptAsync();
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/wallet";

        public int Connections => Volatile.Read(ref connections);

        public List<string> RequestLines
        {
            get { lock (requestLines) return requestLines.ToList(); }
        }

        async Task AcceptAsync()
        {
            try
            {
                while (true)
                {
                    var client = await listener.AcceptTcpClientAsync();
                    Interlocked.Increment(ref connections);
                    // Served on its own task so that a second connection is accepted and counted
                    // while the first is kept open.
                    _ = ServeAsync(client);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }

        async Task ServeAsync(TcpClient client)
        {
            using (client)
            {
                var stream = client.GetStream();
                // Kept across reads, since one request may arrive in pieces and one read may bring
                // more than one.
                var seen = new StringBuilder();
                var buffer = new byte[4096];
                try
                {
                    for (int read; (read = await stream.ReadAsync(buffer)) > 0;)
                    {
                        seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
                        // Requests without bodies: each ends at its blank line.
                        for (int end; (end = seen.ToString().IndexOf("\r\n\r\n", StringComparison.Ordinal)) >= 0;)
                        {
                            string request = seen.ToString(0, end);
                            // Removes the request with the four characters of its blank line, so
                            // the search starts at the next request. With a header block of 60
                            // characters, 64 go.
                            seen.Remove(0, end + 4);
                            // Recorded before the wait below, so a test can see that a request has
                            // arrived while its answer is still held.
                            lock (requestLines) requestLines.Add(request.Split("\r\n")[0]);
                            await answering;
                            // The zero length tells the client that the answer is complete, which
                            // lets it use the connection again.
                            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 0\r\n\r\n"u8.ToArray());
                        }
                    }
                }
                catch (IOException) { }
            }
        }

        public void Dispose() => listener.Stop();
    }

    [Fact]
    public async Task The_first_request_after_the_connection_was_opened_ahead_goes_over_that_connection()
    {
        using var server = new CountingServer();
        using var client = HttpClients.ForJson();

        await HttpClients.OpenConnection(client, server.Url);
        Assert.Equal(1, server.Connections);
        using var answer = await client.GetAsync(server.Url + "/v0/balance");

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(1, server.Connections);
        // The opening itself is a HEAD request to the bare address, and the order shows it came
        // before the real one.
        Assert.Equal(["HEAD /wallet HTTP/1.1", "GET /wallet/v0/balance HTTP/1.1"], server.RequestLines);
    }

    [Fact]
    public async Task A_connection_opened_ahead_is_no_request_in_flight_that_a_settled_screen_waits_for()
    {
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new CountingServer { answering = hold.Task };
        using var client = HttpClients.ForJson();
        // The counter is static, so the test compares with its value at the start and does not
        // expect zero.
        int before = HttpClients.requestsInFlight;

        var ahead = HttpClients.OpenConnection(client, server.Url);
        var real = client.GetAsync(server.Url + "/v0/balance");
        // Both requests must have reached the server before the count is read; otherwise a low
        // count might only mean that one was not sent yet.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); server.RequestLines.Count < 2; await Task.Delay(10))
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(20), $"the server saw {server.RequestLines.Count} requests");
        // Two requests are unanswered here, but only the GET is counted.
        Assert.Equal(before + 1, HttpClients.requestsInFlight);

        hold.SetResult();
        await ahead;
        (await real).Dispose();
        Assert.Equal(before, HttpClients.requestsInFlight);
    }

    [Theory]
    [InlineData("nobody listening")]
    [InlineData("no address")]
    public async Task Opening_ahead_never_fails_and_leaves_the_real_requests_to_find_out(string why)
    {
        // A port that was just found free has no listener, so connecting is refused; the other
        // case passes an empty address.
        string url = why == "no address" ? "" : $"http://127.0.0.1:{StubServer.FreePort()}";
        using var client = HttpClients.ForJson();
        Assert.Null(await Record.ExceptionAsync(() => HttpClients.OpenConnection(client, url)));
    }

    [Fact]
    public async Task An_origin_the_app_must_not_trust_is_not_connected_to_ahead_either()
    {
        using var server = new CountingServer();
        // Refusals are static state, hence the finally that allows the address again for later
        // tests.
        RefusedOrigins.Refuse(server.Url, "not this install's services");
        try
        {
            using var client = HttpClients.ForJson();
            Assert.Null(await Record.ExceptionAsync(() => HttpClients.OpenConnection(client, server.Url)));
            // No exception alone would not be enough: the count shows that the refused address was
            // never even connected to.
            Assert.Equal(0, server.Connections);
        }
        finally { RefusedOrigins.Allow(server.Url); }
    }
}
