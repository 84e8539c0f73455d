using System.Net;
using System.Net.Sockets;

namespace Plumbrook.Services.Tests.Support;

/// <summary>
/// Forwards a loopback port to a server, and can cut every connection and refuse new ones (an outage) until it
/// is restored, on the same port.
/// </summary>
public sealed class TcpProxy : IAsyncDisposable
{
    readonly IPEndPoint target;
    readonly List<TcpClient> open = [];
    // Bound for the proxy's life and never listening: while cut, connections to the port are refused, and no other
    // program's server, nor a connection's own end (which would then reach itself), can take the port meanwhile.
    readonly Socket portHolder = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    TcpListener? listener;

    public TcpProxy(string host, int port)
    {
        target = new IPEndPoint(Dns.GetHostAddresses(host).First(a => a.AddressFamily == AddressFamily.InterNetwork), port);
        portHolder.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        portHolder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)portHolder.LocalEndPoint!).Port;
        Restore();
    }

    public int Port { get; }

    public void Restore()
    {
        listener = new TcpListener(IPAddress.Loopback, Port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        _ = AcceptAsync(listener);
    }

    /// <summary>Closes every forwarded connection and stops listening: connections are refused until restored.</summary>
    public void Cut()
    {
        listener?.Stop();
        listener = null;
        lock (open)
        {
            foreach (var client in open) client.Dispose();
            open.Clear();
        }
    }

    async Task AcceptAsync(TcpListener from)
    {
        try
        {
            while (true)
            {
                var inbound = await from.AcceptTcpClientAsync();
                var outbound = new TcpClient();
                await outbound.ConnectAsync(target);
                // Listed before the pumps start, so that Cut can close a pair that is still
                // copying.
                lock (open) open.AddRange([inbound, outbound]);
                _ = PumpAsync(inbound, outbound);
                _ = PumpAsync(outbound, inbound);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { }
    }

    static async Task PumpAsync(TcpClient from, TcpClient to)
    {
        try { await from.GetStream().CopyToAsync(to.GetStream()); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidOperationException) { }
        finally
        {
            // When one direction ends, closing both clients ends the opposite pump too; the second
            // Dispose of a client does nothing.
            from.Dispose();
            to.Dispose();
        }
    }

    public ValueTask DisposeAsync()
    {
        Cut();
        portHolder.Dispose();
        return ValueTask.CompletedTask;
    }
}
