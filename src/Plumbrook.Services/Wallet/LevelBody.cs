/*
 * Request body that names a level, for reward and preview posts.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Wallet;

internal sealed class LevelBody
{
    [JsonPropertyName("level")]
    public required int Level { get; init; }
}
