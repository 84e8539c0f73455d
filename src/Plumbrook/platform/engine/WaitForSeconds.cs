namespace Plumbrook.Platform;

/// <summary>Yielded by a routine to pause for a number of seconds on the frame clock.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}
