using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Plumbrook.Services.Payout;
using Velmora.Corvana;

namespace Plumbrook.Tests.Cashout;

/// <summary>
/// The services check a payout's address as the app does, with a pattern of their own that needs no time limit:
/// the same verdict on every address, and none that keeps the check busy.
/// </summary>
public class ServicesEmailCheckTests
{
    // The app's patterns with their time limit lifted, so that a busy machine cannot change a verdict here.
    static readonly Regex AppDomainPart = new(Tools.DomainPart.ToString(), Tools.DomainPart.Options);
    static readonly Regex AppAddress = new(Tools.EmailAddress.ToString(), Tools.EmailAddress.Options);

    static bool AppAccepts(string address)
    {
        try
        {
            string normalised = AppDomainPart.Replace(address.Trim(), m => m.Groups[1].Value + new IdnMapping().GetAscii(m.Groups[2].Value));
            return AppAddress.IsMatch(normalised);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    static readonly string[] Known =
    [
        "player@example.com", "first.last+tag@mail.example.co.uk", "  player@example.com  ", "first..last@example.com",
        ".player@example.com", "player.@example.com", "player@localhost", "player@example.c", "player@a-.example.com",
        "player@-a.example.com", "player@a--b.example.com", "player@example.abcdefghijklmnopqrstuvwx",
        "player@example.abcdefghijklmnopqrstuvwxy", "player@bücher.de", "player@пример.рф", "\"john doe\"@example.com",
        "\"a\\\"b\"@example.com", "john doe@example.com", "player@[192.168.0.1]", "player@[1.2.3]", "player@@example.com",
        "player", "@example.com", "player@", "a@b.cd", "a@b.c-d", "a@b.-cd", "Player@Example.COM", "ü@example.com",
    ];

    [Fact]
    public void Every_address_gets_the_apps_verdict()
    {
        var random = new System.Random(11);
        const string Letters = "aZ09-._@\"[]! \\ü+";
        var generated = Enumerable.Range(0, 20_000).Select(_ =>
            new string(Enumerable.Range(0, random.Next(1, 24)).Select(_ => Letters[random.Next(Letters.Length)]).ToArray()));
        // Random text rarely has an "@" and a dot where they count: half of it gets a plausible ending.
        var endings = generated.Select((text, i) => i % 2 == 0 ? text : text + "@" + text.Replace("@", "") + ".de");

        var disagreements = Known.Concat(endings).Where(a => EmailAddresses.IsPlausible(a) != AppAccepts(a))
            .Select(a => $"\"{a}\": services {EmailAddresses.IsPlausible(a)}, app {AppAccepts(a)}").ToList();

        Assert.Empty(disagreements);
        Assert.Contains(Known, EmailAddresses.IsPlausible);
        Assert.Contains(Known, a => !EmailAddresses.IsPlausible(a));
    }

    [Theory]
    [InlineData("-", false)]
    [InlineData("com", true)]
    public void An_address_of_many_labels_is_decided_at_once(string ending, bool plausible)
    {
        // 24 labels: a pattern that tries every split of every label on a failing match would not end in years.
        string address = "player@" + string.Concat(Enumerable.Repeat("abcdefgh.", 24)) + ending;
        var clock = Stopwatch.StartNew();
        Assert.Equal(plausible, EmailAddresses.IsPlausible(address));
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(5));
    }
}
