/*
 * Puts a status string into a JSON object under "status".
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Vendor;

internal sealed record FaceStatusBody([property: JsonPropertyName("status")] string Status);
