/*
 * Feeds ClaimRules.Decide one row of figures at a time and compares the status and the seconds
 * counted, with no service or store involved. The table is in seconds, counted from the session's
 * start, while the rules take timestamps in milliseconds, so the test converts them.
 */
using Plumbrook.Services.Claims;

namespace Plumbrook.Services.Tests;

/// <summary>The arithmetic of a claim on exact figures: what of the phone's time lies where the vendor can count it.</summary>
public sealed class ClaimRulesTests
{
    const long Start = 1_000_000;

    /// <summary>
    /// In the overlap row the others cover 0 to 100 and 50 to 150, together 150 seconds, so 300 -
    /// 150 = 150 remain; adding up both lengths would wrongly leave 100. The row of a day caps
    /// 200,000 seconds at 86,400.
    /// </summary>
    public static TheoryData<string, long, long, long, (long, long)[], string, long> Cases => new()
    {
        // name, phone seconds, vendor counted, seconds since start, other sessions (seconds after start), status, seconds counted
        { "nothing counted", 300, 0, 600, [], ClaimStatus.Credited, 300 },
        { "the rest of a partly counted session", 300, 100, 600, [], ClaimStatus.Credited, 200 },
        { "all counted already", 300, 300, 600, [], ClaimStatus.Rejected, 0 },
        { "the phone says less than counted", 200, 300, 600, [], ClaimStatus.Rejected, 0 },
        { "longer than the session has lasted", 600, 0, 120, [], ClaimStatus.PartlyCredited, 120 },
        { "counted up to the bound already", 600, 120, 120, [], ClaimStatus.Rejected, 0 },
        { "a day at most", 200_000, 0, 300_000, [], ClaimStatus.PartlyCredited, 86_400 },
        { "another session covers the missing time", 300, 100, 600, [(50, 400)], ClaimStatus.Rejected, 0 },
        { "another session covers part of it", 300, 0, 600, [(200, 400)], ClaimStatus.PartlyCredited, 200 },
        { "overlapping others counted once", 300, 0, 600, [(0, 100), (50, 150)], ClaimStatus.PartlyCredited, 150 },
        { "others before and after touch nothing", 300, 0, 600, [(-100, 0), (300, 500)], ClaimStatus.Credited, 300 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void AClaimCountsOnlyTheTimeTheVendorCanVouchFor(string name, long phone, long counted, long since, (long, long)[] others,
        string status, long secondsCounted)
    {
        // The pair (50, 150) becomes 1,050,000 to 1,150,000 ms.
        var spans = others.Select(o => new PlaySpan(Start + o.Item1 * 1000, Start + o.Item2 * 1000)).ToList();

        var decision = ClaimRules.Decide(phone, counted, Start, Start + since * 1000, spans);

        // One check for both values, so that a failing row prints its name and the whole decision.
        Assert.True(decision.Status == status && decision.SecondsCounted == secondsCounted,
            $"{name}: {decision.Status} {decision.SecondsCounted} ({decision.Reason})");
        Assert.NotEmpty(decision.Reason);
    }
}
