namespace Plumbrook.Services.Vendor.Storage;

/// <summary>The game's state after a play-time report, with the levels whose coins the wallet already booked.</summary>
internal sealed record PlayReport(PlayState State, IReadOnlySet<int> CreditedLevels);
