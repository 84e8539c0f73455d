using System.Net;
using System.Net.Sockets;
using System.Text;
using Plumbrook.Platform;

namespace Plumbrook.Tests.Backend;

/// <summary>
/// A body read into a pooled buffer keeps the limits of a plain download: the size cap whether the length is
/// announced or not, error statuses, and the client's time-out over the body as well as the headers.
/// </summary>
public sealed class PooledBodyTests : IDisposable
{
    const int Cap = 100_000;

    readonly TcpListener server = new(IPAddress.Loopback, 0);
    readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(2) };
    Func<Stream, Task> answer = _ => Task.CompletedTask;

    public PooledBodyTests()
    {
        server.Start();
        _ = ServeAsync();
    }

    public void Dispose()
    {
        server.Stop();
        client.Dispose();
    }

    string Url => $"http://127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port}/picture.png";

    async Task ServeAsync()
    {
        while (true)
        {
            TcpClient connection;
            try { connection = await server.AcceptTcpClientAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                using (connection)
                {
                    var stream = connection.GetStream();
                    await ReadRequestHead(stream);
                    try { await answer(stream); }
                    catch (IOException) { }
                }
            });
        }
    }

    static async Task ReadRequestHead(Stream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one) == 1)
        {
            head.Add(one[0]);
            if (head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n') return;
        }
    }

    static byte[] Body(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();

    static Func<Stream, Task> WithLength(byte[] body, int announced) => async s =>
    {
        await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {announced}\r\nConnection: close\r\n\r\n"));
        await s.WriteAsync(body);
    };

    // Chunks smaller than the first buffer, so a long body grows it several times.
    static Func<Stream, Task> Chunked(byte[] body) => async s =>
    {
        await s.WriteAsync("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"u8.ToArray());
        foreach (var chunk in body.Chunk(10_000))
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes($"{chunk.Length:X}\r\n"));
            await s.WriteAsync(chunk);
            await s.WriteAsync("\r\n"u8.ToArray());
        }
        await s.WriteAsync("0\r\n\r\n"u8.ToArray());
    };

    public static TheoryData<string, int> Whole => new()
    {
        { "announced", 0 }, { "announced", 1 }, { "announced", Cap }, { "chunked", 1 }, { "chunked", Cap },
        { "announced", 70_000 }, { "chunked", 70_000 },
    };

    [Theory]
    [MemberData(nameof(Whole))]
    public async Task A_body_up_to_the_cap_arrives_whole(string framing, int length)
    {
        var body = Body(length);
        answer = framing == "announced" ? WithLength(body, length) : Chunked(body);
        using var read = await PooledBody.GetAsync(client, Url, Cap).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(body, read.Span.ToArray());
    }

    [Fact]
    public async Task A_body_one_byte_over_the_cap_fails_without_an_announced_length_too()
    {
        answer = Chunked(Body(Cap + 1));
        var error = await Assert.ThrowsAsync<HttpRequestException>(() => PooledBody.GetAsync(client, Url, Cap).WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Contains(Cap.ToString("N0"), error.Message);
    }

    [Fact]
    public async Task An_announced_length_over_the_cap_is_refused_before_any_body_arrives()
    {
        // The body never comes: waiting for it would end in the time-out instead.
        answer = async s =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {Cap + 1}\r\n\r\n"));
            await Task.Delay(TimeSpan.FromSeconds(10));
        };
        var error = await Assert.ThrowsAsync<HttpRequestException>(() => PooledBody.GetAsync(client, Url, Cap).WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Contains(Cap.ToString("N0"), error.Message);
    }

    [Fact]
    public async Task A_body_that_stops_coming_ends_in_the_clients_time_out()
    {
        answer = async s =>
        {
            await WithLength(Body(10), 1000)(s);
            await Task.Delay(TimeSpan.FromSeconds(10));
        };
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => PooledBody.GetAsync(client, Url, Cap).WaitAsync(TimeSpan.FromSeconds(30)));
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task An_error_status_fails(int status)
    {
        answer = s => s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Nope\r\nContent-Length: 2\r\nConnection: close\r\n\r\nno")).AsTask();
        var error = await Assert.ThrowsAsync<HttpRequestException>(() => PooledBody.GetAsync(client, Url, Cap).WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal((HttpStatusCode)status, error.StatusCode);
    }

    [Fact]
    public async Task A_connection_cut_before_the_announced_end_fails()
    {
        answer = WithLength(Body(10), 1000);
        await Assert.ThrowsAnyAsync<IOException>(() => PooledBody.GetAsync(client, Url, Cap).WaitAsync(TimeSpan.FromSeconds(30)));
    }
}
