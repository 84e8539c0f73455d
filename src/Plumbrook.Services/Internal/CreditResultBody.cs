/*
 * Reports a booked credit from its stored entry, so a retry with the same key gets the first
 * booking's id and time.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Internal;

internal sealed record CreditResultBody(
    [property: JsonPropertyName("entryId")] long EntryId,
    [property: JsonPropertyName("userId")] string UserId,
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("amount")] decimal Amount,
    [property: JsonPropertyName("currency")] string Currency,
    [property: JsonPropertyName("created_at")] DateTime CreatedAt);
