using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Corvana;

/// <summary>
/// A payout the player has committed to: the voucher, the address, and one idempotency key that every send of it
/// carries. It is kept in the preferences store from before its first send until an answer settles it, so a
/// retry, a second tap or the next start after the app died mid-request is the same payout, never a second one.
/// </summary>
public sealed class PayoutIntent
{
    /// <summary>The preferences key of the one unsettled intent.</summary>
    public const string PREFS_KEY = "PayoutIntent";

    [JsonPropertyName("key")]
    public required string Key { get; init; }

    [JsonPropertyName("option")]
    public required PayoutOption Option { get; init; }

    [JsonPropertyName("mail")]
    public required string Email { get; init; }

    [JsonPropertyName("network")]
    public string? Network { get; init; }

    /// <summary>A new intent with a key of its own.</summary>
    public static PayoutIntent New(PayoutOption pOption, string pEmail, string? pNetwork) =>
        new() { Key = Guid.NewGuid().ToString("N"), Option = pOption, Email = pEmail, Network = pNetwork };

    /// <summary>Whether the intent is for this voucher.</summary>
    public bool IsFor(PayoutOption? pOption) =>
        pOption?.Id is { } id && Option.Id is { } mine && id.Type == mine.Type && id.Id == mine.Id;

    /// <summary>Writes the intent and flushes the store, so it is on disk before its request leaves.</summary>
    public void Store()
    {
        PlayerPrefs.SetString(PREFS_KEY, JsonSerializer.Serialize(this));
        PlayerPrefs.Save();
        PlayerPrefs.Flush(); // saves are written by a worker: this one must be on disk before the request leaves
    }

    /// <summary>The intent no answer has settled yet, or null. An entry that cannot be read is dropped with an error line.</summary>
    public static PayoutIntent? Stored()
    {
        string text = PlayerPrefs.GetString(PREFS_KEY);
        if (text.Length == 0) return null;
        try
        {
            var intent = JsonSerializer.Deserialize<PayoutIntent>(text);
            if (intent?.Option?.Id != null && intent.Key.Length > 0) return intent;
        }
        catch (JsonException) { }
        Log.Error($"the stored payout intent cannot be read and is dropped: `{text}`");
        Clear();
        return null;
    }

    public static void Clear()
    {
        PlayerPrefs.DeleteKey(PREFS_KEY);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Whether a failed send settles the intent: only an answer that refuses the request as it stands does (the
    /// balance does not cover it, the request is not valid). No answer at all, a server error (the payout may
    /// have been booked before it) and refusals that may pass later (tokens, rate limits) leave it to be sent again.
    /// </summary>
    public static bool IsSettledBy(Exception pFailure) =>
        pFailure is HttpRequestException { StatusCode: { } status } &&
        status is HttpStatusCode.BadRequest or HttpStatusCode.NotFound or HttpStatusCode.Conflict or HttpStatusCode.Gone
            or HttpStatusCode.UnprocessableEntity;
}
