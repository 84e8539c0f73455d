using System.Collections.Concurrent;

namespace Plumbrook.Platform;

/// <summary>
/// Addresses the app's HTTP clients must not talk to, each with the reason: a request for one fails at once, before
/// any connection, the way a request to a server that is down fails. Set by whoever decides who may be trusted.
/// </summary>
public static class RefusedOrigins
{
    static readonly ConcurrentDictionary<string, string> refused = new(StringComparer.OrdinalIgnoreCase);

    /// <param name="origin">Scheme, host and port, as "http://127.0.0.1:5180".</param>
    public static void Refuse(string origin, string reason) => refused[Normal(origin)] = reason;

    public static void Allow(string origin) => refused.TryRemove(Normal(origin), out _);

    /// <summary>Why <paramref name="address"/> is refused, or null when it may be asked.</summary>
    public static string? Reason(Uri address) =>
        refused.IsEmpty || !address.IsAbsoluteUri ? null : refused.GetValueOrDefault(address.GetLeftPart(UriPartial.Authority));

    static string Normal(string origin) => new Uri(origin).GetLeftPart(UriPartial.Authority);

    /// <summary>The step of the clients' handlers that applies the refusals.</summary>
    internal sealed class Gate(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct) =>
            request.RequestUri is { } address && Reason(address) is { } reason
                ? Task.FromException<HttpResponseMessage>(new HttpRequestException(reason))
                : base.SendAsync(request, ct);
    }
}
