namespace Plumbrook.Services.Claims;

/// <summary>What the rules made of a claim: its status, the real seconds of play it counts, and why, in words.</summary>
internal sealed record ClaimDecision(string Status, long SecondsCounted, string Reason);
