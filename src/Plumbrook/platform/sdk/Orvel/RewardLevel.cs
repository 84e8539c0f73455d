namespace Plumbrook.Platform;

/// <summary>One reward level of a partner app: play <see cref="Seconds"/> in all to earn <see cref="Value"/> coins.</summary>
public sealed record RewardLevel(int Level, long Seconds, long Value);
