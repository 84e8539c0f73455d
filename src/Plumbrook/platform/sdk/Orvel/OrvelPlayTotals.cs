namespace Plumbrook.Platform;

/// <summary>What the vendor has counted for the player in one installed partner app, as of one answer.</summary>
public sealed class OrvelPlayTotals
{
    readonly OrvelTotalsRecord record;

    internal OrvelPlayTotals(OrvelTotalsRecord record) => this.record = record;

    public string GetPackageName() => record.packageName;

    /// <summary>Seconds of play the vendor counted over all sessions.</summary>
    public long GetSecondsPlayed() => record.secondsPlayed;

    /// <summary>Coins the vendor credited to the player's wallet for this app.</summary>
    public long GetCoinsCredited() => record.coinsCredited;

    /// <summary>The next level to reach (its coins are its <see cref="RewardLevel.Value"/>); absent once every level is reached.</summary>
    public RewardLevel? GetNextRewardLevel() => record.nextRewardLevel?.ToLevel();

    /// <summary>Real seconds of play still needed for the next level; 0 once every level is reached.</summary>
    public long GetRemainingUntilNextReward() => record.remainingUntilNextReward;

    public override string ToString() => record.packageName;
}

internal sealed record OrvelTotalsRecord(string packageName, long secondsPlayed, long coinsCredited,
    RewardLevelRecord? nextRewardLevel, long remainingUntilNextReward);
