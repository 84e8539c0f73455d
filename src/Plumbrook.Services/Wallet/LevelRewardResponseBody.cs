/*
 * Answer to a level grant: its reward and the next level's, which drops out of the JSON when null.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Wallet;

internal sealed record LevelRewardResponseBody(
    [property: JsonPropertyName("reward")] LevelRewardBody Reward,
    [property: JsonPropertyName("preview"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] LevelRewardBody? Preview);
