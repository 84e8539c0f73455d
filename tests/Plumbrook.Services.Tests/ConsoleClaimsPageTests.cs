/*
 * Tests how waiting claims are listed and decided on the console's claims page, by posting its
 * forms and then reading the claim's status, the balance and the audit lines back from the
 * service. Most tests open a Desk, which bundles a started console, a signed-in browser and a
 * player whose claim "missing" waits; Claim builds the form fields for that claim. The tests of
 * two instances and of paging set up their own console instead and make claims through
 * WaitingClaimAsync. That helper moves the test clock on after each claim, and the expected
 * newest-first order relies on such steps.
 */
using System.Net;
using Plumbrook.Services.Claims;
using Plumbrook.Services.Claims.Storage;
using Plumbrook.Services.Tests.Support;
using Plumbrook.Services.Vendor;

namespace Plumbrook.Services.Tests;

/// <summary>
/// The console's claims page: a waiting claim shown with both sides' records, decided by its forms, the decision
/// in the audit log and in the player's own list, and what the forms refuse.
/// </summary>
public sealed class ConsoleClaimsPageTests
{
    // Levels at 60 and 300 seconds: 300 seconds reach both.
    static readonly PartnerGame Game = PartnerCatalog.Games[0];
    /// <summary>
    /// Taken from the catalog and not written as a number, so the tests follow a change in the
    /// game's levels. Coins are hundredths of the balance's unit, hence the division by 100
    /// wherever a balance is compared.
    /// </summary>
    static readonly long CoinsOf300 = Game.LevelsReached(300).Sum(l => l.Coins);

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task AnApprovalFromThePagePaysTheClaimOnceAndIsAudited(StoreKind kind)
    {
        await using var desk = await Desk.OpenAsync(kind);
        var (console, browser, user) = (desk.Console, desk.Browser, desk.User);

        var page = await browser.GetAsync("/console/claims");
        Assert.Equal(HttpStatusCode.OK, page.Status);
        Assert.Contains("none: the game never reported this session", page.Text);
        Assert.Contains("Approve 300 s", page.Text);

        var approved = await browser.PostAsync("/console/claims?handler=Approve", "/console/claims", Claim(user));
        // The very same form is posted again after the claim has left the list. The answer must
        // name the first decision and leave the balance with one payment.
        var again = await browser.PostAsync("/console/claims?handler=Approve", "/console/claims", Claim(user));

        Assert.Equal($"Claim missing of {user} approved: 300 s counted, {CoinsOf300} coins.", approved.Message);
        Assert.StartsWith("This claim was already decided (credited) by alice at ", again.Message);
        Assert.Contains("No claim waits for a decision.", again.Text);
        Assert.Equal(ClaimStatus.Credited, (await console.Service.ClaimsAsync(user)).Single().GetProperty("status").GetString());
        Assert.Equal(CoinsOf300 / 100m, await console.Service.ConsistentBalanceAsync(user));
        var audit = await console.AuditAsync();
        Assert.Contains($"alice | claim approved | claim {user}/missing | 300 s counted, {CoinsOf300} coins", audit);
        Assert.Contains(audit, line => line.StartsWith($"alice | claim approval refused | claim {user}/missing | This claim was already decided", StringComparison.Ordinal));
    }

    /// <summary>Two operators on two instances behind the balancer press approve and reject at the same moment: one decision stands.</summary>
    [PostgresFact]
    public async Task TwoOperatorsOnTwoInstancesDecideAClaimOnce()
    {
        await using var console = await ConsoleService.StartAsync(StoreKind.Postgres);
        await console.AddOperatorAsync("bob", "another horse battery");
        var other = await console.AnotherInstanceAsync();
        using var alice = new ConsoleBrowser(console.Service.BaseUrl);
        using var bob = new ConsoleBrowser(other.BaseUrl);
        await alice.SignInAsync();
        await bob.SignInAsync("bob", "another horse battery");
        // Which operator wins depends on timing, so the race is run three times, each with a new
        // player whose claim is still undecided.
        for (int round = 0; round < 3; round++)
        {
            string user = await WaitingClaimAsync(console.Service, "missing", "s");

            // Both posts are started before either is awaited. The array keeps the order of the
            // calls, so answers[0] is alice's approval and answers[1] bob's rejection, whichever
            // finished first.
            var answers = await Task.WhenAll(
                alice.PostAsync("/console/claims?handler=Approve", "/console/claims", Claim(user)),
                bob.PostAsync("/console/claims?handler=Reject", "/console/claims", [.. Claim(user), ("Reason", "Seen no play then.")]));

            string status = (await console.Service.ClaimsAsync(user)).Single().GetProperty("status").GetString()!;
            // Either outcome is right, so the stored status decides who should have been told of
            // success. The loser's message must then name that status and the other operator.
            var (won, lost) = status == ClaimStatus.Credited ? (answers[0], answers[1]) : (answers[1], answers[0]);
            Assert.Contains(status, new[] { ClaimStatus.Credited, ClaimStatus.Rejected });
            Assert.StartsWith($"Claim missing of {user} ", won.Message);
            Assert.StartsWith($"This claim was already decided ({status}) by {(status == ClaimStatus.Credited ? "alice" : "bob")} at ", lost.Message);
            // The money must agree with the decision that stood: a rejection that won while the
            // approval still paid would show here.
            Assert.Equal(status == ClaimStatus.Credited ? CoinsOf300 / 100m : 0m, await console.Service.ConsistentBalanceAsync(user));
        }
    }

    [Fact]
    public async Task ARejectionNeedsAReasonThePlayerThenReads()
    {
        await using var desk = await Desk.OpenAsync(StoreKind.Sqlite);
        var (console, browser, user) = (desk.Console, desk.Browser, desk.User);

        // With its spaces this reason has five characters and would just reach the minimum;
        // trimmed it is "no", two characters, and is refused.
        var blank = await browser.PostAsync("/console/claims?handler=Reject", "/console/claims", [.. Claim(user), ("Reason", "  no ")]);
        // 301 characters is one more than allowed, and the message tells the operator the actual
        // length.
        var tooLong = await browser.PostAsync("/console/claims?handler=Reject", "/console/claims", [.. Claim(user), ("Reason", new string('x', 301))]);
        Assert.Contains("Write the reason the player will read: at least 5 characters.", blank.Text);
        Assert.Contains("The player reads at most 300 characters; this reason has 301.", tooLong.Text);
        Assert.Equal(ClaimStatus.Waiting, (await console.Service.ClaimsAsync(user)).Single().GetProperty("status").GetString());

        // The line break in the reason is expected back as a space in the message, in the player's
        // list and in the audit log, where the entry stays on one line.
        var rejected = await browser.PostAsync("/console/claims?handler=Reject", "/console/claims",
            [.. Claim(user), ("Reason", "The game's logs\nshow no play then.")]);

        Assert.Equal($"Claim missing of {user} rejected. The player reads: \"The game's logs show no play then.\"", rejected.Message);
        var listed = (await console.Service.ClaimsAsync(user)).Single();
        Assert.Equal((ClaimStatus.Rejected, "The game's logs show no play then."),
            (listed.GetProperty("status").GetString(), listed.GetProperty("reason").GetString()));
        Assert.Equal(0m, await console.Service.ConsistentBalanceAsync(user));
        Assert.Contains($"alice | claim rejected | claim {user}/missing | The game's logs show no play then.", await console.AuditAsync());
    }

    /// <summary>
    /// PLAYER stands for the user id, which is only known once the test has run its setup. The rows
    /// fail in turn for a missing player, a claim id with a space, a negative count of seconds, and
    /// a well-formed id that no claim has.
    /// </summary>
    public static TheoryData<string, string> BadForms => new()
    {
        // fields, message
        { "ClaimId=missing&Seen=0", "The form names no claim: open the claims page again and use its buttons." },
        { "Player=PLAYER&ClaimId=a b&Seen=0", "The form names no claim: open the claims page again and use its buttons." },
        { "Player=PLAYER&ClaimId=missing&Seen=-1", "The form does not say what the vendor had counted when it was shown: open the claims page again." },
        { "Player=PLAYER&ClaimId=unknown&Seen=0", "There is no such claim." },
    };

    [Theory, MemberData(nameof(BadForms))]
    public async Task AFormThatNamesNoWaitingClaimDecidesNothing(string fields, string message)
    {
        await using var desk = await Desk.OpenAsync(StoreKind.Sqlite);
        var (console, browser, user) = (desk.Console, desk.Browser, desk.User);
        // Turns "ClaimId=missing&Seen=0" into the pairs (ClaimId, missing) and (Seen, 0). Nothing
        // is URL-decoded, so "a b" keeps its space, and a value containing "=" would be cut short.
        var posted = fields.Split('&').Select(f => f.Split('=')).Select(f => (f[0], f[1].Replace("PLAYER", user))).ToArray();

        var answer = await browser.PostAsync("/console/claims?handler=Approve", "/console/claims", posted);

        Assert.Equal(message, answer.Message);
        // The player's real claim must still wait after each bad form, so a refused form cannot
        // fall back on deciding some other claim.
        Assert.Equal(ClaimStatus.Waiting, (await console.Service.ClaimsAsync(user)).Single().GetProperty("status").GetString());
        Assert.Equal(0m, await console.Service.ConsistentBalanceAsync(user));
    }

    [Fact]
    public async Task ADecisionWithoutTheFormsTokenIsRefused()
    {
        await using var desk = await Desk.OpenAsync(StoreKind.Sqlite);
        var (console, browser, user) = (desk.Console, desk.Browser, desk.User);

        // The fields are those of a valid approval and only the token is missing, since no page is
        // named to take it from. The refusal can therefore only come from that.
        var answer = await browser.PostAsync("/console/claims?handler=Approve", null, Claim(user));

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal(ClaimStatus.Waiting, (await console.Service.ClaimsAsync(user)).Single().GetProperty("status").GetString());
    }

    /// <summary>Twelve waiting claims over two pages, newest first, each once, with the vendor's side of a known session.</summary>
    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task WaitingClaimsPageNewestFirstWithTheVendorsRecords(StoreKind kind)
    {
        await using var console = await ConsoleService.StartAsync(kind);
        using var browser = new ConsoleBrowser(console.Service.BaseUrl);
        await browser.SignInAsync();
        var service = console.Service;
        string known = await PlayerAsync(service);
        VendorRequests.Ok(await service.PlayAsync(known, Game.PackageName, "seen", 100));
        // Past the daily limit, so a claim of a session the vendor knows waits too.
        for (int i = 0; i < 5; i++)
            VendorRequests.Ok(await service.ClaimAsync(known, $"early-{i}", Game.PackageName, $"gone-{i}", 30));
        // Makes the next claim later than the five early ones. The test does not move the clock
        // between those five, yet expects early-4 down to early-0, so the order has to hold for
        // claims sent close together too.
        service.Clock!.Advance(TimeSpan.FromSeconds(1));
        // The vendor counted 100 seconds of this session and the player claims 250, so the page
        // should offer the difference, 150, for approval and not the whole claim.
        VendorRequests.Ok(await service.ClaimAsync(known, "over-limit", Game.PackageName, "seen", 250));
        for (int i = 0; i < 6; i++)
        {
            service.Clock!.Advance(TimeSpan.FromSeconds(1));
            await WaitingClaimAsync(service, $"late-{i}", "s");
        }

        var first = await browser.GetAsync("/console/claims");
        // The link carries the place to go on from in its query. It is cut from raw HTML and must
        // be decoded before the browser can request it.
        string older = System.Net.WebUtility.HtmlDecode(System.Text.RegularExpressions.Regex.Match(first.Text, "href=\"(/console/claims\\?sent=[^\"]+)\"").Groups[1].Value);
        var second = await browser.GetAsync(older);

        // Joining both pages and comparing the whole list checks the order and also that no claim
        // is repeated or dropped where one page ends and the next begins.
        var order = ClaimIds(first.Text).Concat(ClaimIds(second.Text)).ToList();
        Assert.Equal(["late-5", "late-4", "late-3", "late-2", "late-1", "late-0", "over-limit", "early-4", "early-3", "early-2", "early-1", "early-0"], order);
        Assert.DoesNotContain("Older</a>", second.Text);
        // The vendor counted 100 of the 250 s claimed, and its session is listed among the player's that day.
        Assert.Contains("Approve 150 s", first.Text);
        Assert.Contains("<td>seen</td>", first.Text);
        var bad = await browser.GetAsync("/console/claims?sent=x&player=p&claim=c");
        Assert.Equal("This is not a place in the list of claims: follow the list's own links.", bad.Message);
    }

    /// <summary>An operator signed in to the console, and a player whose claim "missing" of 300 seconds waits.</summary>
    sealed class Desk(ConsoleService console, ConsoleBrowser browser, string user) : IAsyncDisposable
    {
        public ConsoleService Console => console;

        public ConsoleBrowser Browser => browser;

        public string User => user;

        public static async Task<Desk> OpenAsync(StoreKind kind)
        {
            var console = await ConsoleService.StartAsync(kind);
            var browser = new ConsoleBrowser(console.Service.BaseUrl);
            await browser.SignInAsync();
            // The claim is made last, once the operator is signed in, and making it moves the
            // console's clock on by one second.
            return new Desk(console, browser, await WaitingClaimAsync(console.Service, "missing", "s"));
        }

        public async ValueTask DisposeAsync()
        {
            // The browser goes first, while the service it talks to is still running.
            browser.Dispose();
            await console.DisposeAsync();
        }
    }

    /// <summary>
    /// Ids come in the order of the markup, which is what lets the paging test read the page's
    /// sorting from them.
    /// </summary>
    static IEnumerable<string> ClaimIds(string html) =>
        System.Text.RegularExpressions.Regex.Matches(html, "data-claim=\"([^\"]+)\"").Select(m => m.Groups[1].Value);

    /// <summary>
    /// Seen tells the service how many seconds the vendor had counted when the form was shown. It
    /// is 0 because the vendor never heard of the session behind "missing".
    /// </summary>
    static (string, string)[] Claim(string user) => [("Player", user), ("ClaimId", "missing"), ("Seen", "0")];

    static async Task<string> PlayerAsync(ServiceUnderTest service)
    {
        string user = ServiceUnderTest.NewUser();
        await service.ConsentAsync(user);
        await service.InstallAsync(user, Game.PackageName);
        return user;
    }

    /// <summary>A new player whose claim of 300 seconds waits: the vendor never heard the session begin.</summary>
    static async Task<string> WaitingClaimAsync(ServiceUnderTest service, string claimId, string session)
    {
        string user = await PlayerAsync(service);
        var claim = VendorRequests.Ok(await service.ClaimAsync(user, claimId, Game.PackageName, session, 300));
        // Stops here if the claim was decided at once; otherwise the caller's test would fail
        // later for a reason harder to find.
        Assert.Equal(ClaimStatus.Waiting, claim.GetProperty("status").GetString());
        // Gives whatever claim is made next a later time, so that newest first has a definite
        // meaning.
        service.Clock!.Advance(TimeSpan.FromSeconds(1));
        return user;
    }
}
