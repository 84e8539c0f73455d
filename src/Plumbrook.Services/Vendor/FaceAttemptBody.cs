/*
 * Reads a face check's outcome; its key must be present, but null passes.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Vendor;

internal sealed class FaceAttemptBody
{
    [JsonPropertyName("outcome")]
    public required string? Outcome { get; init; }
}
