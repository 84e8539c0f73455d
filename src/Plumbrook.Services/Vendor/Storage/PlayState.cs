namespace Plumbrook.Services.Vendor.Storage;

/// <summary>An installed partner game: when it was first installed and the seconds played over all sessions.</summary>
internal sealed record PlayState(DateTime InstalledAt, long SecondsPlayed);
