using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Plumbrook.Services.Payout;

/// <summary>
/// The same plausibility check the app runs before it sends an address, so both sides agree on what a payout
/// may be sent to; on top of it an address longer than a mail system accepts is refused.
/// </summary>
internal static partial class EmailAddresses
{
    const int MaxLength = 254;

    public static bool IsPlausible([NotNullWhen(true)] string? address)
    {
        if (string.IsNullOrEmpty(address))
            return false;
        address = address.Trim();
        if (address.Length is 0 or > MaxLength)
            return false;
        try
        {
            string normalised = DomainPart().Replace(address, m => m.Groups[1].Value + new IdnMapping().GetAscii(m.Groups[2].Value));
            return Address().IsMatch(normalised);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    [GeneratedRegex("(@)(.+)$")]
    private static partial Regex DomainPart();

    // The app's pattern with each domain label as [0-9a-z][-0-9a-z]* where the app has [0-9a-z][-0-9a-z]*[0-9a-z]*:
    // the same addresses match, but a failing match no longer tries every split of every label, which took seconds at
    // eight labels and grows exponentially. So no time limit is needed, and none is set: on a busy machine a limit
    // also ran out while the matching thread waited for a core, and refused good addresses.
    [GeneratedRegex(@"^(?("")("".+?(?<!\\)""@)|(([0-9a-z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-z])@))(?(\[)(\[(\d{1,3}\.){3}\d{1,3}\])|(([0-9a-z][-0-9a-z]*\.)+[a-z0-9][\-a-z0-9]{0,22}[a-z0-9]))$",
        RegexOptions.IgnoreCase)]
    private static partial Regex Address();
}
