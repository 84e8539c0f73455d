namespace Plumbrook.Services.Storage;

/// <summary>
/// The ledger behind the wallet and payout services. Every change of a balance is booked together with its entry
/// in one transaction, so a balance always equals the sum of its user's entries and never drops below zero.
/// </summary>
public interface IWalletStore
{
    /// <summary>On the schema's tables: records the currency of a new database, or checks that it keeps amounts in <paramref name="currency"/>.</summary>
    Task InitializeAsync(string currency, CancellationToken ct);

    Task<long> GetBalanceAsync(string userId, CancellationToken ct);

    /// <summary>The user's entries, oldest first.</summary>
    Task<IReadOnlyList<LedgerEntry>> GetEntriesAsync(string userId, CancellationToken ct);

    /// <summary>
    /// The user's first <paramref name="limit"/> entries booked after <paramref name="afterMs"/> (milliseconds since
    /// 1970), oldest first; each page's last entry is the next page's start.
    /// </summary>
    Task<IReadOnlyList<LedgerEntry>> GetEntriesAfterAsync(string userId, long afterMs, int limit, CancellationToken ct);

    Task<CreditOutcome> CreditOnceAsync(Credit credit, CancellationToken ct);

    Task<PayoutOutcome> PayOutAsync(PayoutDebit debit, CancellationToken ct);

    /// <summary>The user's payouts, newest first, at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<PayoutRecord>> GetPayoutsAsync(string userId, int limit, CancellationToken ct);
}
