using System.Text.Json.Serialization;

namespace Plumbrook.Services.Vendor;

/// <summary>The two sub-ids the app passes with its start call, clicks and views; either may be absent.</summary>
internal sealed class SubIdsBody
{
    [JsonPropertyName("subId1")]
    public string? SubId1 { get; init; }

    [JsonPropertyName("subId2")]
    public string? SubId2 { get; init; }
}
