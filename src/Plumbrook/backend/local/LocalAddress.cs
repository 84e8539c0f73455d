using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json.Serialization;
using Plumbrook.Services.Http;

namespace Plumbrook.Backend;

/// <summary>
/// Finds the loopback address this install's services live on. Binding the record's port is the probe: when it
/// binds, it is ours. When it is taken, a free port is taken instead, and the holder is asked to prove it knows this
/// install's client token; if it does, those are this install's services and nothing is hosted.
/// </summary>
internal static partial class LocalAddress
{
    const int Backlog = 512;
    static readonly TimeSpan ProofTimeLimit = TimeSpan.FromSeconds(3);

    /// <summary>A listening socket on the record's port, or on a free one when it is taken; null when no port can be had.</summary>
    public static LocalServices.HostedOrigin? Listen(Uri origin)
    {
        var address = Address(origin);
        var socket = TryListen(new IPEndPoint(address, origin.Port)) ?? TryListen(new IPEndPoint(address, 0));
        return socket == null ? null : new(Text(origin, ((IPEndPoint)socket.LocalEndPoint!).Port), socket);
    }

    /// <summary>Whether whoever holds the record's port is this install's services, proving they hold <paramref name="clientToken"/> there.</summary>
    public static bool HeldByOwnServices(Uri origin, string clientToken) =>
        HoldsToken(new IPEndPoint(Address(origin), origin.Port), clientToken);

    static IPAddress Address(Uri origin) => IPAddress.TryParse(origin.DnsSafeHost, out var ip) ? ip : IPAddress.Loopback;

    static string Text(Uri origin, int port) => $"http://{origin.Host}:{port}";

    static Socket? TryListen(IPEndPoint endPoint)
    {
        var socket = new Socket(endPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(endPoint);
            socket.Listen(Backlog);
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    /// <summary>
    /// Whether whoever serves <paramref name="endPoint"/> proves it holds <paramref name="clientToken"/> there: an
    /// answer made by services on another port, passed on by the holder, does not count.
    /// </summary>
    static bool HoldsToken(IPEndPoint endPoint, string clientToken)
    {
        string nonce = InstanceProof.NewNonce();
        using var http = new HttpClient { Timeout = ProofTimeLimit };
        try
        {
            var answer = http.GetFromJsonAsync(new Uri($"http://{endPoint}{InstanceProof.Path}?nonce={nonce}"), ProofJson.Default.ProofAnswer)
                .GetAwaiter().GetResult();
            return answer?.proof == InstanceProof.For(clientToken, nonce, endPoint);
        }
        // A holder that resets the connection as it opens (a program ending) can fail the request with a bare
        // socket error instead of a failed request.
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException
                                      or NotSupportedException or IOException or SocketException)
        {
            return false; // not our services, not services at all, or an answer cut off as the holder stopped
        }
    }

    sealed record ProofAnswer([property: JsonPropertyName("proof")] string? proof);

    /// <summary>The proof's answer read without reflection, which would cost a start its tens of milliseconds.</summary>
    [JsonSerializable(typeof(ProofAnswer))]
    sealed partial class ProofJson : JsonSerializerContext;
}
