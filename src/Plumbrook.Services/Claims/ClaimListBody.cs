/*
 * Puts a list of claims under the one JSON property "claims".
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Claims;

internal sealed record ClaimListBody([property: JsonPropertyName("claims")] IReadOnlyList<ClaimBody> Claims);
