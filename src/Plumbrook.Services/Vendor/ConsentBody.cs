/*
 * Carries the two consent flags as JSON booleans, each under its own key.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Vendor;

internal sealed record ConsentBody(
    [property: JsonPropertyName("tosAccepted")] bool TosAccepted,
    [property: JsonPropertyName("usageAccepted")] bool UsageAccepted);
