/// <summary>
/// One step of the scripted player: wait until <see cref="ready"/> holds, act as a player would, then wait until
/// <see cref="expected"/> holds, which is what the step proves.
/// </summary>
public sealed record AutoplayStep(string name, Func<bool> ready, Func<System.Collections.IEnumerator> act, string expectation, Func<bool> expected)
{
    /// <summary>Seconds of real time the step may wait for each of its two conditions.</summary>
    public float patience { get; init; } = 30;
}
