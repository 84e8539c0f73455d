using System.Globalization;

namespace Velmora.Corvana;

/// <summary>
/// One session of a partner game as the claim sheet lists it: the phone's record of it beside what the vendor
/// counted, and the claim already sent for it, if any. Only time the phone saw and the vendor did not count can be
/// claimed, once per session.
/// </summary>
public sealed class ClaimSessionRow
{
    public readonly UsageSession phone;

    /// <summary>Real seconds the vendor counted; null when the vendor has no record of the session.</summary>
    public readonly long? vendorSeconds;

    /// <summary>How the claim of this session ended; null while none was sent.</summary>
    public string? claimStatus;

    public ClaimSessionRow(UsageSession pPhone, long? pVendorSeconds, string? pClaimStatus)
    {
        phone = pPhone;
        vendorSeconds = pVendorSeconds;
        claimStatus = pClaimStatus;
    }

    public long missingSeconds => Math.Max(0, phone.seconds - (vendorSeconds ?? 0));

    public bool claimable => claimStatus == null && missingSeconds > 0;

    /// <summary>The claim's own id: one per session, so sending it again is answered with the first decision.</summary>
    public string claimId => ClaimIdFor(phone.sessionId);

    public static string ClaimIdFor(string pSessionId) => "claim:" + pSessionId;

    /// <summary>
    /// The phone's sessions of the game that lasted at all, newest first, each beside the vendor's record of the same
    /// session and the claim sent for it, at most <paramref name="pLimit"/>. A session the vendor never heard of has
    /// no record to carry its claim: the player's claims tell it.
    /// </summary>
    public static List<ClaimSessionRow> Match(IReadOnlyList<UsageSession> pPhone, IReadOnlyList<OrvelCountedSession> pVendor,
        IReadOnlyList<OrvelClaim> pClaims, int pLimit)
    {
        var counted = new Dictionary<string, OrvelCountedSession>();
        foreach (var session in pVendor) counted[session.sessionId] = session;
        var claimed = new Dictionary<string, string>();
        foreach (var claim in pClaims) claimed[claim.sessionId] = claim.status;
        var rows = new List<ClaimSessionRow>();
        foreach (var session in pPhone.Where(s => s.seconds > 0).OrderByDescending(s => s.startedAt))
        {
            if (rows.Count == pLimit) break;
            counted.TryGetValue(session.sessionId, out var vendor);
            claimed.TryGetValue(session.sessionId, out var status);
            rows.Add(new ClaimSessionRow(session, vendor?.secondsCounted, vendor?.claimStatus ?? status));
        }
        return rows;
    }

    /// <summary>When the session began, as the player remembers it: "Today 14:05", "Yesterday 9:12", "28 Dec, 20:30".</summary>
    public string When(DateTimeOffset pNow)
    {
        var start = phone.startedAt.ToLocalTime();
        var days = (pNow.ToLocalTime().Date - start.Date).Days;
        var time = start.ToString("H:mm", CultureInfo.InvariantCulture);
        return days switch
        {
            0 => "Today " + time,
            1 => "Yesterday " + time,
            _ => start.ToString("d MMM", CultureInfo.InvariantCulture) + ", " + time,
        };
    }

    /// <summary>The two figures side by side: "Phone 3:20 · counted 0:40", or that the game has no record.</summary>
    public string Figures() =>
        "Phone " + CreditedPlayTime.Clock(phone.seconds) + " · " +
        (vendorSeconds is { } seconds ? "counted " + CreditedPlayTime.Clock(seconds) : "the game has no record");

    /// <summary>What the row says at its right: what is missing, or why there is nothing to claim.</summary>
    public string State() => claimStatus != null
        ? ClaimTexts.Status(claimStatus)
        : missingSeconds > 0 ? CreditedPlayTime.Clock(missingSeconds) + " missing" : "All counted";
}
