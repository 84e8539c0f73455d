namespace Plumbrook.Services.Claims;

/// <summary>How a claim ended, as the wire and the database spell it.</summary>
internal static class ClaimStatus
{
    public const string Credited = "credited";
    public const string PartlyCredited = "partly_credited";
    public const string Rejected = "rejected";
    public const string Waiting = "waiting";
}
