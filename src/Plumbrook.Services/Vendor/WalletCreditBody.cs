using System.Text.Json.Serialization;

namespace Plumbrook.Services.Vendor;

/// <summary>The credit the vendor asks the wallet's internal endpoint to book.</summary>
internal sealed record WalletCreditBody(
    [property: JsonPropertyName("userId")] string UserId,
    [property: JsonPropertyName("amount")] decimal Amount,
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("idempotencyKey")] string IdempotencyKey);
