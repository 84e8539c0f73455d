using System.Buffers;

namespace Plumbrook.Platform;

/// <summary>
/// An answer's body read into a buffer borrowed from the shared pool, for bodies used once and dropped (a picture
/// decoded into a texture): hundreds of downloads then reuse a few buffers instead of each leaving its own array
/// to the collector. Disposing it returns the buffer; the span must not be used after that.
/// </summary>
public sealed class PooledBody : IDisposable
{
    const int FirstChunk = 64 << 10;

    byte[]? buffer;

    PooledBody(byte[] buffer, int length)
    {
        this.buffer = buffer;
        Length = length;
    }

    public int Length { get; }

    public ReadOnlySpan<byte> Span => buffer is { } b ? b.AsSpan(0, Length) : throw new ObjectDisposedException(nameof(PooledBody));

    /// <summary>
    /// GETs the address and reads the whole body. Fails like a plain download does: an error status, a body longer
    /// than <paramref name="maxBytes"/> (refused before reading when its length is announced), a broken connection,
    /// or the client's time-out, which here covers the body too.
    /// </summary>
    public static async Task<PooledBody> GetAsync(HttpClient client, string url, long maxBytes)
    {
        using var timeout = new CancellationTokenSource(client.Timeout);
        using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        long? announced = response.Content.Headers.ContentLength;
        if (announced > maxBytes) throw TooLarge(maxBytes);
        await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
        // One byte past the cap is room enough to tell that a body is too long.
        int limit = (int)Math.Min(maxBytes + 1, int.MaxValue);
        var buffer = ArrayPool<byte>.Shared.Rent(announced is { } n ? (int)n + 1 : Math.Min(FirstChunk, limit));
        int length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length) buffer = Grow(buffer, (int)Math.Min(limit, 2L * length));
                int read = await stream.ReadAsync(buffer.AsMemory(length, Math.Min(buffer.Length, limit) - length), timeout.Token)
                    .ConfigureAwait(false);
                if (read == 0) break;
                length += read;
                if (length > maxBytes) throw TooLarge(maxBytes);
            }
            return new PooledBody(buffer, length);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    public void Dispose()
    {
        if (buffer is { } b) ArrayPool<byte>.Shared.Return(b);
        buffer = null;
    }

    static byte[] Grow(byte[] buffer, int size)
    {
        var larger = ArrayPool<byte>.Shared.Rent(size);
        buffer.AsSpan().CopyTo(larger);
        ArrayPool<byte>.Shared.Return(buffer);
        return larger;
    }

    static HttpRequestException TooLarge(long maxBytes) => new($"the answer is larger than {maxBytes:N0} bytes");
}
