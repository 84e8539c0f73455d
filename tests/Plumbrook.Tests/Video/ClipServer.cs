/*
 * Accepts connections on a free loopback port and gives each one a single answer, looked up by the
 * path of its request. Tests register answers by path while the accept loop runs in the
 * background, so the table is a concurrent dictionary. Disposing stops the loop and closes the
 * accepted connections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Plumbrook.Tests.Video;

/// <summary>
/// A web server on loopback for the decoder's tests: answers each path with what was put there (whole, as a plain
/// server would), a redirect, or nothing at all; anything else is a 404.
/// </summary>
public sealed class ClipServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Url can read only once the listener has
    /// started.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly ConcurrentDictionary<string, Func<Stream, Task>> answers = new();
    /// <summary>
    /// Guarded by a lock on itself, as the accept loop adds while Dispose walks it.
    /// </summary>
    readonly List<TcpClient> held = new();

    public ClipServer()
    {
        listener.Start();
        _ = AcceptAsync();
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public string Serve(string path, byte[] body, string contentType = "video/mp4")
    {
        answers[path] = stream => WriteAsync(stream, $"200 OK\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}", body);
        return Url(path);
    }

    public string Redirect(string path, string location)
    {
        answers[path] = stream => WriteAsync(stream, $"302 Found\r\nLocation: {location}\r\nContent-Length: 0", []);
        return Url(path);
    }

    /// <summary>A path whose request is read and never answered, the connection left open.</summary>
    public string Silent(string path)
    {
        // The answer never completes, so AnswerAsync does not reach its own Dispose and the
        // connection stays open until the server is disposed.
        answers[path] = _ => Task.Delay(Timeout.Infinite);
        return Url(path);
    }

    static async Task WriteAsync(Stream stream, string head, byte[] body)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {head}\r\nConnection: close\r\n\r\n"));
        await stream.WriteAsync(body);
    }

    async Task AcceptAsync()
    {
        // Stopping the listener makes the pending accept throw, which is how the loop ends.
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync();
                lock (held) held.Add(client);
                // Not awaited, so a silent path does not hold up the next connection.
                _ = AnswerAsync(client);
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException or InvalidOperationException) { }
    }

    async Task AnswerAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = new StringBuilder();
            var buffer = new byte[4096];
            // A request may arrive in pieces; its headers end at the first blank line.
            while (!request.ToString().Contains("\r\n\r\n"))
            {
                int read = await stream.ReadAsync(buffer);
                if (read == 0) return;
                request.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            // "GET /clip.mp4 HTTP/1.1" split at spaces has "/clip.mp4" at index 1.
            var path = request.ToString().Split(' ')[1];
            if (answers.TryGetValue(path, out var answer)) await answer(stream);
            else await WriteAsync(stream, "404 Not Found\r\nContent-Length: 0", []);
            client.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException) { }
    }

    public void Dispose()
    {
        listener.Stop();
        lock (held)
            foreach (var client in held) client.Dispose();
    }
}
