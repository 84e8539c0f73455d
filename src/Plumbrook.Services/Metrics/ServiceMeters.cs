using System.Diagnostics.Metrics;
using Plumbrook.Services.Http;

namespace Plumbrook.Services.Metrics;

/// <summary>
/// The services' own counters. Labels are closed sets chosen here (outcomes, credit types, kinds of database
/// trouble, claim statuses), never a user id, a mail address or a token, so a scrape tells nothing about any one player.
/// </summary>
internal sealed class ServiceMeters
{
    public const string MeterName = "Plumbrook.Services";

    readonly Counter<long> payouts;
    readonly Counter<long> paidMicros;
    readonly Counter<long> credits;
    readonly Counter<long> creditedMicros;
    readonly Counter<long> databaseErrors;
    readonly Counter<long> claims;

    public ServiceMeters(IMeterFactory factory)
    {
        var meter = factory.Create(MeterName);
        payouts = meter.CreateCounter<long>("plumbrook.payouts", description: "Payout requests by outcome: paid, refused (balance too low) or repeated (idempotency key seen before).");
        paidMicros = meter.CreateCounter<long>("plumbrook.payouts.paid", unit: "micros", description: "Money paid out, in millionths of the currency.");
        credits = meter.CreateCounter<long>("plumbrook.credits", description: "Credits by type and outcome: booked or repeated (once-key seen before).");
        creditedMicros = meter.CreateCounter<long>("plumbrook.credits.booked", unit: "micros", description: "Money credited, in millionths of the currency.");
        claims = meter.CreateCounter<long>("plumbrook.claims", description: "Claims of missing play time decided, by outcome: credited, partly_credited, rejected or waiting.");
        databaseErrors = meter.CreateCounter<long>("plumbrook.database.errors", description: "Requests that met a database that could not serve, by kind.");
    }

    public void PayoutPaid(long amountMicros)
    {
        payouts.Add(1, new KeyValuePair<string, object?>("outcome", "paid"));
        paidMicros.Add(amountMicros);
    }

    public void PayoutRefused() => payouts.Add(1, new KeyValuePair<string, object?>("outcome", "refused"));

    public void PayoutRepeated() => payouts.Add(1, new KeyValuePair<string, object?>("outcome", "repeated"));

    /// <remarks>A credit's type is lower-case letters set by our own code or a backend holding the service token, never by a player.</remarks>
    public void CreditBooked(string type, long amountMicros)
    {
        credits.Add(1, new("type", type), new("outcome", "booked"));
        creditedMicros.Add(amountMicros, new KeyValuePair<string, object?>("type", type));
    }

    public void CreditRepeated(string type) => credits.Add(1, new("type", type), new("outcome", "repeated"));

    /// <remarks>The outcome is one of the claim statuses the rules decide.</remarks>
    public void ClaimDecided(string status) => claims.Add(1, new KeyValuePair<string, object?>("outcome", status));

    public void DatabaseError(DatabaseProblem problem) =>
        databaseErrors.Add(1, new KeyValuePair<string, object?>("kind", KindOf(problem)));

    static string KindOf(DatabaseProblem problem) =>
        problem == DatabaseProblem.DiskFull ? "disk_full" : problem == DatabaseProblem.ReadOnly ? "read_only" : "unreachable";
}
