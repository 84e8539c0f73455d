/*
 * Puts a list of counted sessions under the JSON property "sessions".
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Claims;

internal sealed record CountedSessionListBody([property: JsonPropertyName("sessions")] IReadOnlyList<CountedSessionBody> Sessions);
