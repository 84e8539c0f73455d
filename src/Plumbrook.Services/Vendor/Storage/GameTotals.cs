namespace Plumbrook.Services.Vendor.Storage;

/// <summary>An installed game's figures for one player: its play state and the coins the wallet booked for it.</summary>
internal sealed record GameTotals(PlayState State, long CoinsCredited);
