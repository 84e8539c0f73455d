namespace Plumbrook.Services.Storage;

/// <summary>
/// A credit booked at most once: the first booking under <see cref="OnceKey"/> counts, later ones find it.
/// </summary>
public sealed record Credit(string UserId, string Type, long AmountMicros, string OnceKey);
