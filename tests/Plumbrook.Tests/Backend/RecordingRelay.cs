using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Plumbrook.Tests.Backend;

/// <summary>
/// A program that holds a loopback port and passes every connection on to another port, keeping a copy of what
/// its callers sent: the stand-in for a local program that relays the app's questions to the real services.
/// </summary>
public sealed class RecordingRelay : IDisposable
{
    readonly TcpListener listener;
    readonly int target;
    readonly StringBuilder received = new();

    public RecordingRelay(int port, int target)
    {
        this.target = target;
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        _ = AcceptAsync();
    }

    /// <summary>Every byte the callers sent, as text.</summary>
    public string Received
    {
        get { lock (received) return received.ToString(); }
    }

    async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var caller = await listener.AcceptTcpClientAsync();
                var onward = new TcpClient();
                await onward.ConnectAsync(IPAddress.Loopback, target);
                _ = PumpAsync(caller, onward, record: true);
                _ = PumpAsync(onward, caller, record: false);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { }
    }

    async Task PumpAsync(TcpClient from, TcpClient to, bool record)
    {
        var buffer = new byte[16384];
        try
        {
            int read;
            while ((read = await from.GetStream().ReadAsync(buffer)) > 0)
            {
                if (record)
                    lock (received) received.Append(Encoding.Latin1.GetString(buffer, 0, read));
                await to.GetStream().WriteAsync(buffer.AsMemory(0, read));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidOperationException) { }
        finally
        {
            from.Dispose();
            to.Dispose();
        }
    }

    public void Dispose() => listener.Stop();
}
