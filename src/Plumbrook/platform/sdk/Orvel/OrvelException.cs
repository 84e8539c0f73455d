namespace Plumbrook.Platform;

/// <summary>
/// A failure reported by the offerwall SDK: the vendor refused, could not be reached, or answered nonsense.
/// <see cref="code"/> says which, for callers that tell the player in their own words.
/// </summary>
public sealed class OrvelException(string message, Exception? inner = null, OrvelErrorCode code = OrvelErrorCode.Unknown)
    : Exception(message, inner)
{
    public readonly OrvelErrorCode code = code;
}
