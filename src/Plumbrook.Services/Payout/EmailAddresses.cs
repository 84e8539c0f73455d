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
        catch (Exception e) when (e is ArgumentException or RegexMatchTimeoutException)
        {
            return false;
        }
    }

    [GeneratedRegex("(@)(.+)$", RegexOptions.None, matchTimeoutMilliseconds: 250)]
    private static partial Regex DomainPart();

    [GeneratedRegex(@"^(?("")("".+?(?<!\\)""@)|(([0-9a-z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-z])@))(?(\[)(\[(\d{1,3}\.){3}\d{1,3}\])|(([0-9a-z][-0-9a-z]*[0-9a-z]*\.)+[a-z0-9][\-a-z0-9]{0,22}[a-z0-9]))$",
        RegexOptions.IgnoreCase, matchTimeoutMilliseconds: 250)]
    private static partial Regex Address();
}
