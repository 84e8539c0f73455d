namespace Plumbrook.Platform;

/// <summary>Options for <see cref="Orvel.Init"/>.</summary>
public sealed class OrvelOptions
{
    /// <summary>The player's identity at the vendor; every install, play time and credit is kept under it.</summary>
    public string userId = "";
}
