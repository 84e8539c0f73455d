/*
 * Wraps another wallet store and turns the outcomes of credits and payouts into counts. The inner
 * call is awaited before any meter is touched, so a booking that throws is not counted, and
 * callers get the outcome unchanged.
 */
using Plumbrook.Services.Storage;

namespace Plumbrook.Services.Metrics;

/// <summary>The ledger, counting what its payouts and credits did; reads pass straight through.</summary>
internal sealed class CountingWalletStore(IWalletStore inner, ServiceMeters meters) : IWalletStore
{
    public Task InitializeAsync(string currency, CancellationToken ct) => inner.InitializeAsync(currency, ct);

    public Task<long> GetBalanceAsync(string userId, CancellationToken ct) => inner.GetBalanceAsync(userId, ct);

    public Task<IReadOnlyList<LedgerEntry>> GetEntriesAsync(string userId, CancellationToken ct) => inner.GetEntriesAsync(userId, ct);

    public Task<IReadOnlyList<LedgerEntry>> GetEntriesAfterAsync(string userId, long afterMs, int limit, CancellationToken ct) =>
        inner.GetEntriesAfterAsync(userId, afterMs, limit, ct);

    public Task<IReadOnlyList<PayoutRecord>> GetPayoutsAsync(string userId, int limit, CancellationToken ct) =>
        inner.GetPayoutsAsync(userId, limit, ct);

    public async Task<CreditOutcome> CreditOnceAsync(Credit credit, CancellationToken ct)
    {
        var outcome = await inner.CreditOnceAsync(credit, ct);
        // Type and amount come from the request, not the stored entry. A key reused with another
        // type therefore counts as repeated under the new type and adds no money.
        if (outcome.Booked) meters.CreditBooked(credit.Type, credit.AmountMicros);
        else meters.CreditRepeated(credit.Type);
        return outcome;
    }

    public async Task<PayoutOutcome> PayOutAsync(PayoutDebit debit, CancellationToken ct)
    {
        var outcome = await inner.PayOutAsync(debit, ct);
        // First is tested before Paid, so a repeat counts as repeated whatever Paid says: a
        // 5,000,000 micros payout sent twice adds 5,000,000 to the paid total, not 10,000,000.
        if (outcome.First != null) meters.PayoutRepeated();
        else if (outcome.Paid) meters.PayoutPaid(debit.AmountMicros);
        else meters.PayoutRefused();
        return outcome;
    }
}
