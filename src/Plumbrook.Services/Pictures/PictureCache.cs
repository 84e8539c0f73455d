using System.Collections.Concurrent;

namespace Plumbrook.Services.Pictures;

/// <summary>
/// Pictures by file name, each drawn the first time it is asked for and kept: drawing them all at start would
/// hold up the services' start by a good part of a second.
/// </summary>
internal sealed class PictureCache(IReadOnlyDictionary<string, Func<byte[]>> drawers)
{
    readonly ConcurrentDictionary<string, Lazy<byte[]>> drawn = new(StringComparer.Ordinal);

    /// <summary>The PNG of <paramref name="name"/>, or null when no picture has that name.</summary>
    public byte[]? Get(string name) =>
        drawers.TryGetValue(name, out var draw) ? drawn.GetOrAdd(name, _ => new Lazy<byte[]>(draw)).Value : null;
}
