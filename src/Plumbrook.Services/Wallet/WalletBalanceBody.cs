/*
 * Balance answer, converted from the stored micros and labelled with the configured currency.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Wallet;

internal sealed record WalletBalanceBody(
    [property: JsonPropertyName("balance")] decimal Balance,
    [property: JsonPropertyName("currency")] string Currency);
