namespace Plumbrook.Platform;

/// <summary>
/// The phone's connection as the partner games on it see it. Off, their play-time reports do not leave the phone,
/// as on a train through a tunnel: the time of a session that ends then is never counted unless it is claimed.
/// </summary>
internal static class DeviceNetwork
{
    public static volatile bool offline;

    public static Exception NoConnection() => new HttpRequestException("the phone has no connection");
}
