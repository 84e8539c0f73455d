namespace Plumbrook.Services.Vendor;

/// <summary>
/// What a partner game's store page says of it beside its name and description: who made it, how players rate it
/// (<see cref="Rating"/> out of 5 from <see cref="Reviews"/> reviews), its download size and its latest changes.
/// </summary>
internal sealed record StoreListing(string Maker, double Rating, long Reviews, long SizeBytes, string WhatsNew);
