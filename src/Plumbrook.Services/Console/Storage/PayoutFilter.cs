namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>
/// Which payouts a list shows: booked on or after <see cref="From"/> and on or before <see cref="To"/> (UTC days),
/// of one voucher, in one status, with ids below <see cref="Before"/>. Null leaves a part open.
/// </summary>
internal sealed record PayoutFilter(DateOnly? From, DateOnly? To, string? OptionType, int? OptionId, string? Status, long? Before);
