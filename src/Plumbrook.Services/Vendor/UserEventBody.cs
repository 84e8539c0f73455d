/*
 * Holds a user event's request body: eventId must be present in the JSON, while either sub-id may
 * be absent.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Vendor;

internal sealed class UserEventBody
{
    [JsonPropertyName("eventId")]
    public required int EventId { get; init; }

    [JsonPropertyName("subId1")]
    public string? SubId1 { get; init; }

    [JsonPropertyName("subId2")]
    public string? SubId2 { get; init; }
}
