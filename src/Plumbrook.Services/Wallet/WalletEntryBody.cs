/*
 * One movement in the entries list; its currency comes from the settings, not from the stored
 * entry.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Wallet;

internal sealed record WalletEntryBody(
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("amount")] decimal Amount,
    [property: JsonPropertyName("currency")] string Currency,
    [property: JsonPropertyName("created_at")] DateTime CreatedAt);
