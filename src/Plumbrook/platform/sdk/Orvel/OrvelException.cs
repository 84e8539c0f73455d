namespace Plumbrook.Platform;

/// <summary>A failure reported by the offerwall SDK: the vendor refused, could not be reached, or answered nonsense.</summary>
public sealed class OrvelException(string message, Exception? inner = null) : Exception(message, inner);
