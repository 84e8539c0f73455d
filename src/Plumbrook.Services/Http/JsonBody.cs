using System.Buffers;
using System.Text.Json;

namespace Plumbrook.Services.Http;

/// <summary>Reads a size-limited JSON body, answering bad input with a short JSON error instead of an exception.</summary>
internal static class JsonBody
{
    public const int MaxBytes = 16 * 1024;

    /// <summary>The parsed body, or the error answer to send instead.</summary>
    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(HttpRequest request, CancellationToken ct) where T : class
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(MaxBytes + 1);
        try
        {
            int length = 0;
            int read;
            while ((read = await request.Body.ReadAsync(buffer.AsMemory(length, MaxBytes + 1 - length), ct)) > 0)
            {
                length += read;
                if (length > MaxBytes)
                    return (null, TooLarge());
            }
            if (HoldsNul(buffer.AsSpan(0, length))) return (null, Malformed("text may not hold a NUL character"));
            T? value = JsonSerializer.Deserialize<T>(buffer.AsSpan(0, length), Wire.Options);
            return value is null ? (null, Malformed("the body must be a JSON object")) : (value, null);
        }
        catch (JsonException)
        {
            return (null, Malformed("the body is not the expected JSON"));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge());
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Whether any text in the body holds U+0000, which PostgreSQL cannot store and SQLite would keep: refused the
    /// same on both. Only escaped texts can hold it; malformed JSON is left to the deserializer's own error.
    /// </summary>
    static bool HoldsNul(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = Wire.Options.MaxDepth > 0 ? Wire.Options.MaxDepth : 64 });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped) continue;
                if (reader.GetString()!.Contains('\0')) return true;
            }
        }
        catch (JsonException) { }
        catch (InvalidOperationException) { } // a lone surrogate escape: not text, and not ours to judge here
        return false;
    }

    static IResult Malformed(string error) => Wire.BadRequest(ErrorCodes.MalformedRequest, error);

    static IResult TooLarge() =>
        Wire.Error(StatusCodes.Status413PayloadTooLarge, ErrorCodes.BodyTooLarge, $"the body is larger than {MaxBytes} bytes");
}
