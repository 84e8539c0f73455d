namespace Plumbrook.Services.Vendor;

/// <summary>One reward level of a partner game: <see cref="Seconds"/> of play in all earn <see cref="Coins"/>.</summary>
internal sealed record RewardStep(int Level, long Seconds, long Coins);
