/*
 * Drives the operator console over HTTP and checks what its pages say against balances, ledger
 * entries and audit lines read from the service. Each test starts its own ConsoleService, creates
 * players through the service's calls, signs a ConsoleBrowser in and reads the returned HTML as
 * text. Refunds mostly go through RefundAsync, which posts from a page the caller names; the
 * racing test gathers its form tokens beforehand and posts with them directly. The regex helpers
 * at the end pull amounts, payout ids and links out of the markup, so a change to the pages' HTML
 * can break them without any change to the books.
 */
using System.Net;
using System.Text.RegularExpressions;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

/// <summary>The console's pages over real books: finding a player, paging, filtering payouts, refunding one, and refusing bad input.</summary>
public sealed partial class ConsoleBooksTests
{
    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ARefundBooksAReversingEntryThePlayerSeesAndIsNotBookedTwice(StoreKind kind)
    {
        await using var console = await ConsoleService.StartAsync(kind);
        var service = console.Service;
        string user = ServiceUnderTest.NewUser();
        Assert.Equal(HttpStatusCode.OK, (await service.CreditAsync(user, 10m, "refund-credit")).Status);
        // The refund below returns 5.00 USD, so this payout takes the balance from 10.00 to 5.00,
        // and 10.00 afterwards shows that the whole price came back.
        long payout = (await service.PayoutAsync(user, "gamecredit", 2, "refund.player@example.com")).Json.GetProperty("payoutId").GetInt64();
        using var browser = new ConsoleBrowser(service.BaseUrl);
        await browser.SignInAsync();

        var listed = await browser.GetAsync("/console/payouts?status=paid");
        Assert.Contains($"<td>{payout}</td>", listed.Text);
        Assert.Contains("refund.player@example.com", listed.Text);

        // Posting from a filtered list makes the address already hold a query, so RefundPath has
        // to append its handler with an ampersand.
        var refunded = await RefundAsync(browser, "/console/payouts?status=paid", payout, "voucher code never arrived");
        Assert.Equal($"Payout {payout} refunded: 5.00 USD is back on the player's balance.", refunded.Message);
        Assert.Equal(10m, await service.ConsistentBalanceAsync(user));
        // The last entry must be a new one of type refund with a positive 5, which shows the
        // payout is reversed by a further entry and not by editing or removing the first.
        Assert.Equal(("refund", 5m), (await service.EntriesAsync(user)).Select(e => (e.Type, e.Amount)).Last());
        var history = await service.SendAsync(HttpMethod.Get, "/payout/v0/history", user);
        Assert.Equal("refunded", history.Json[0].GetProperty("state").GetString());

        // The same form sent again, as a second click or a second operator's stale page would.
        var again = await RefundAsync(browser, "/console/player?q=" + user, payout, "second try");
        // The time differs from run to run, hence a pattern. The quoted reason must be the one
        // from the first refund, not "second try", so a repeated form cannot overwrite why the
        // money went back.
        Assert.Matches($@"^Payout {payout} was refunded already, on \d{{4}}-\d\d-\d\d \d\d:\d\d:\d\d UTC by alice \(""voucher code never arrived""\)\. Nothing was booked now\.$",
            again.Message);
        // A second booking would have made this 15.00.
        Assert.Equal(10m, await service.ConsistentBalanceAsync(user));
        Assert.Contains($"<span class=\"pill refunded\">refunded</span>", (await browser.GetAsync("/console/payouts?status=refunded")).Text);

        var audit = await console.AuditAsync();
        Assert.Contains($"alice | payout refunded | payout {payout} | voucher code never arrived", audit);
        // Only the beginning is compared, because the refusal goes on with a time that the test
        // does not know.
        Assert.Contains(audit, line => line.StartsWith($"alice | payout refund refused | payout {payout} | Payout {payout} was refunded already", StringComparison.Ordinal));
        string auditPage = (await browser.GetAsync("/console/audit")).Text;
        // The link's bound is one above the payout's id: payout 7 is linked as before=8, so the
        // list's own paging parameter is enough to lead to that payout.
        Assert.Contains($"<a href=\"/console/payouts?before={payout + 1}\">payout {payout}</a>", auditPage);
        Assert.Contains($"<a href=\"/console/player?q={user}\">player {user}</a>", auditPage);
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task RefundsRacingFromTwoOperatorsBookOnce(StoreKind kind)
    {
        await using var console = await ConsoleService.StartAsync(kind);
        await console.AddOperatorAsync("bob", "another long password");
        // On Postgres bob works on a second instance, so the refunds also race between instances;
        // on SQLite both browsers use the same service and only the requests race.
        var elsewhere = kind == StoreKind.Postgres ? await console.AnotherInstanceAsync() : console.Service;
        string user = ServiceUnderTest.NewUser();
        await console.Service.CreditAsync(user, 10m, "race-credit");
        long payout = (await console.Service.PayoutAsync(user, "giftcard", 1)).Json.GetProperty("payoutId").GetInt64();
        using var alice = new ConsoleBrowser(console.Service.BaseUrl);
        using var bob = new ConsoleBrowser(elsewhere.BaseUrl);
        await alice.SignInAsync();
        await bob.SignInAsync("bob", "another long password");
        // Each operator's page is read before any refund, so every post comes from a page that showed it as paid.
        var forms = new List<(ConsoleBrowser Browser, string Token)>();
        // Six rounds over two browsers give twelve forms, each with the token of the page it was
        // read from. Reading them one after another first leaves only the posts to run at the same
        // time.
        for (int i = 0; i < 6; i++)
            foreach (var browser in new[] { alice, bob })
                forms.Add((browser, ConsoleBrowser.Token((await browser.GetAsync("/console/payouts")).Text)));

        // No page is named to take a token from (the null), so the token gathered above is sent as
        // an ordinary field. Fetching a page here instead could show the payout as refunded
        // already. WhenAll starts all twelve posts before waiting for any answer.
        var pages = await Task.WhenAll(forms.Select(f => f.Browser.PostAsync("/console/payouts?handler=refund", null,
            ("payout", payout.ToString()), ("reason", "double click"), ("__RequestVerificationToken", f.Token))));

        // One of the twelve posts books and the other eleven must be told it was refunded already,
        // so a post that failed in another way breaks the count. Message can be null, hence the
        // comparison with true.
        Assert.Single(pages, p => p.Message?.EndsWith("is back on the player's balance.", StringComparison.Ordinal) == true);
        Assert.Equal(forms.Count - 1, pages.Count(p => p.Message?.Contains("was refunded already") == true));
        Assert.Single(await console.Service.EntriesAsync(user), e => e.Type == "refund");
        // The pages' words are not enough: the ledger must hold a single refund, and the balance
        // must be back at the 10.00 credited, where each extra refund would raise it further.
        Assert.Equal(10m, await console.Service.ConsistentBalanceAsync(user));
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task APlayerIsFoundByIdOrAddressInAnyCaseAndTheLedgerPagesNewestFirst(StoreKind kind)
    {
        await using var console = await ConsoleService.StartAsync(kind);
        var service = console.Service;
        string user = ServiceUnderTest.NewUser();
        // Every credit has its own amount, from 0.01 to 0.60, so an amount identifies its entry
        // and shows the order on the page. The sum is 60 × 61 / 2 = 1830 hundredths, or 18.30.
        for (int i = 1; i <= 60; i++)
            Assert.Equal(HttpStatusCode.OK, (await service.CreditAsync(user, i / 100m, $"page-credit-{i}")).Status);
        // The address is stored in one mix of capitals and looked up below in another, so the
        // search only succeeds if case is ignored.
        await service.PayoutAsync(user, "donation", 1, "Paging.Player@Example.com");
        using var browser = new ConsoleBrowser(service.BaseUrl);
        await browser.SignInAsync();

        var byMail = await browser.GetAsync("/console/player?q=" + Uri.EscapeDataString("paging.player@EXAMPLE.com"));
        Assert.Contains($"<div>{user}</div>", byMail.Text);
        Assert.Contains("17.30 USD", byMail.Text); // 18.30 credited, 1.00 paid out
        var first = Amounts(byMail.Text);
        // The 60 credits and the payout make 61 entries. The first page holds 50 of them, the
        // payout and the credits from 0.60 down to 0.12, which leaves 11 for the second.
        Assert.Equal(50, first.Count);
        Assert.Equal(["-1.00 USD", "0.60 USD", "0.59 USD"], first.Take(3));

        // The link is taken from raw HTML, where an ampersand between parameters is written as an
        // entity, so it must be decoded before it can be requested.
        string older = WebUtility.HtmlDecode(OlderEntries().Match(byMail.Text).Groups[1].Value);
        var second = await browser.GetAsync(older);
        Assert.Equal(["0.11 USD", "0.10 USD", "0.09 USD", "0.08 USD", "0.07 USD", "0.06 USD", "0.05 USD", "0.04 USD", "0.03 USD", "0.02 USD", "0.01 USD"],
            Amounts(second.Text));
        // With the last 11 entries shown, the page must offer no further link; otherwise an
        // operator would be led to an empty page.
        Assert.DoesNotMatch(OlderEntries(), second.Text);

        Assert.Contains($"<div>{user}</div>", (await browser.GetAsync("/console/player?q=" + user)).Text);
        // Three requests for the player's page were made, but two lookups are expected: following
        // the link to older entries adds no audit line. Each line also says which way the player
        // was found.
        Assert.Equal(["alice | player looked up | player " + user + " | by e-mail address", "alice | player looked up | player " + user + " | by user id"],
            (await console.AuditAsync()).Where(line => line.Contains("looked up")));
    }

    [Fact]
    public async Task ThePlayerPageShowsTheVendorsSessionsAndTheClaimsByTheGamesName()
    {
        await using var console = await ConsoleService.StartAsync(StoreKind.Sqlite);
        var service = console.Service;
        var game = Vendor.PartnerCatalog.Games[0];
        string user = ServiceUnderTest.NewUser();
        // Consent and installation come before the session and the claim, which both concern this
        // game on this player's account.
        await service.ConsentAsync(user);
        await service.InstallAsync(user, game.PackageName);
        VendorRequests.Ok(await service.PlayAsync(user, game.PackageName, "evening", 100));
        // No session of this name was ever played here, so the claim is expected to wait. Its 300
        // seconds appear on the page as "5 min 00 s".
        VendorRequests.Ok(await service.ClaimAsync(user, "claim-1", game.PackageName, "never-seen", 300));
        using var browser = new ConsoleBrowser(service.BaseUrl);
        await browser.SignInAsync();

        string page = (await browser.GetAsync("/console/player?q=" + user)).Text;
        // The game's name comes from the catalog and is escaped, so that a character with a
        // meaning in patterns is matched as itself.
        Assert.Matches($@"<tr><td>{Regex.Escape(game.Name)}</td><td>evening</td>", page);
        Assert.Matches($@"<td>{Regex.Escape(game.Name)}</td><td>never-seen</td>\s*<td class=""amount"">5 min 00 s</td>", page);
        Assert.Contains("<span class=\"pill waiting\">waiting</span>", page);
        // The package name is used in all the calls above, so its absence shows that the page
        // translates it to the game's name everywhere.
        Assert.DoesNotContain(game.PackageName, page);
    }

    [Fact]
    public async Task PayoutsAreFilteredByDayVoucherAndStatusAndTheOverviewAddsThemUp()
    {
        await using var console = await ConsoleService.StartAsync(StoreKind.Sqlite);
        var service = console.Service;
        string first = ServiceUnderTest.NewUser(), second = ServiceUnderTest.NewUser();
        await service.CreditAsync(first, 20m, "filter-1");
        await service.CreditAsync(second, 3m, "filter-2");
        long gift = (await service.PayoutAsync(first, "giftcard", 2)).Json.GetProperty("payoutId").GetInt64();
        long donation = (await service.PayoutAsync(second, "donation", 1)).Json.GetProperty("payoutId").GetInt64();
        using var browser = new ConsoleBrowser(service.BaseUrl);
        await browser.SignInAsync();
        // Refunding one of the two payouts gives each status exactly one row, so the status
        // filters below can tell them apart.
        await RefundAsync(browser, "/console/payouts", donation, "sent to the wrong charity");
        // Days are taken in UTC. Both payouts were made just now, so a range of today alone holds
        // both and a range ending yesterday holds none.
        string today = DateTime.UtcNow.ToString("yyyy-MM-dd");
        string yesterday = DateTime.UtcNow.AddDays(-1).ToString("yyyy-MM-dd");

        (string Query, long[] Shown)[] cases =
        [
            ("", [donation, gift]),
            ("?voucher=giftcard:2", [gift]),
            ("?voucher=giftcard:1", []),
            ("?status=refunded", [donation]),
            ("?status=paid", [gift]),
            ($"?from={today}&to={today}", [donation, gift]),
            ($"?to={yesterday}", []),
        ];
        // The ids are joined into text so that their order counts too, newest first. The query
        // stands on both sides only so that a failure names the case it came from.
        foreach (var c in cases)
            Assert.Equal((c.Query, string.Join(",", c.Shown)), (c.Query, string.Join(",", PayoutIds((await browser.GetAsync("/console/payouts" + c.Query)).Text))));

        var overview = (await browser.GetAsync("/console")).Text;
        Assert.Contains("<div class=\"figure\">2</div>", overview);
        Assert.Contains("<div class=\"figure\">13.00 USD</div>", overview); // 23 in, 10 and 1 out, 1 back
        // The refund counts as a credit on its day: 20 + 3 + 1 = 24.00. It does not lower the
        // payouts, which stay at 10 + 1 = 11.00.
        Assert.Contains($"{DateTime.UtcNow:MMM d}: credits 24.00 USD", overview);
        Assert.Contains($"{DateTime.UtcNow:MMM d}: payouts 11.00 USD", overview);
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task TheChartKeepsItsDailySumsAndCountsEachEntryOnceHoweverOftenAndWhereverItIsShown(StoreKind kind)
    {
        await using var console = await ConsoleService.StartAsync(kind);
        var elsewhere = kind == StoreKind.Postgres ? await console.AnotherInstanceAsync() : console.Service;
        string user = ServiceUnderTest.NewUser();
        await console.Service.CreditAsync(user, 20m, "chart-1");
        await console.Service.PayoutAsync(user, "giftcard", 1);
        using var here = new ConsoleBrowser(console.Service.BaseUrl);
        using var there = new ConsoleBrowser(elsewhere.BaseUrl);
        await here.SignInAsync();
        await there.SignInAsync();
        string today = $"{DateTime.UtcNow:MMM d}";

        Assert.Equal(("20.00 USD", "5.00 USD"), Chart((await here.GetAsync("/console")).Text, today));
        // Two minutes on, those entries are settled and kept; a newer one is still read afresh.
        console.Clock.Advance(TimeSpan.FromMinutes(2));
        await console.Service.CreditAsync(user, 1.5m, "chart-2");
        // Eight requests run together, alternating between the two browsers, four each. If any of
        // them added settled entries to the kept sums a second time, its chart would rise above
        // 21.50.
        var shown = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => (i % 2 == 0 ? here : there).GetAsync("/console")));
        Assert.All(shown, page => Assert.Equal(("21.50 USD", "5.00 USD"), Chart(page.Text, today)));
        // By now the 1.50 credit has aged as well, so it passes from being read afresh to being
        // kept, and the total must not move on either instance.
        console.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(("21.50 USD", "5.00 USD"), Chart((await there.GetAsync("/console")).Text, today));
        Assert.Equal(("21.50 USD", "5.00 USD"), Chart((await here.GetAsync("/console")).Text, today));
    }

    /// <summary>
    /// A day missing from the chart gives empty texts instead of an exception, so the calling
    /// assertion fails and shows what was found.
    /// </summary>
    static (string Credits, string Payouts) Chart(string html, string day) =>
        (Regex.Match(html, $"<title>{day}: credits ([^<]+)</title>").Groups[1].Value, Regex.Match(html, $"<title>{day}: payouts ([^<]+)</title>").Groups[1].Value);

    /// <summary>
    /// Each row pairs an address with the whole message expected. The values sit just outside what
    /// is accepted: month 13, a range turned round by one day, 255 characters where 254 are
    /// allowed, and 0 or -3 where a place must be above 0.
    /// </summary>
    public static TheoryData<string, string> BadInput() => new()
    {
        { "/console/payouts?from=2027-13-01", "From: \"2027-13-01\" is not a day; write it as 2027-01-31." },
        { "/console/payouts?from=2027-02-02&to=2027-02-01", "The first day (2027-02-02) comes after the last (2027-02-01): swap them." },
        { "/console/payouts?voucher=gift%20card", "\"gift card\" is not a voucher: choose one from the list." },
        { "/console/payouts?status=lost", "\"lost\" is not a status: choose paid or refunded." },
        { "/console/payouts?before=abc", "\"abc\" is not a place in this list: follow the list's own links (a whole number above 0)." },
        { "/console/audit?before=-3", "\"-3\" is not a place in this list: follow the list's own links (a whole number above 0)." },
        { "/console/player?q=nobody@example.com", "No player has the user id or the e-mail address \"nobody@example.com\"." },
        { "/console/player?q=" + new string('x', 255), "A user id or e-mail address has at most 254 characters." },
        { "/console/player?q=someone&entries=0", "\"0\" is not a place in this list: follow the list's own links (a whole number above 0)." },
    };

    [Theory, MemberData(nameof(BadInput))]
    public async Task BadQueriesAnswerThePageWithAMessageThatSaysWhatIsWrong(string path, string message)
    {
        await using var console = await ConsoleService.StartAsync(StoreKind.Sqlite);
        using var browser = new ConsoleBrowser(console.Service.BaseUrl);
        await browser.SignInAsync();
        var page = await browser.GetAsync(path);
        // A bad query still answers 200, with the explanation on the page, so the operator stays
        // in the console and can correct it.
        Assert.Equal((HttpStatusCode.OK, message), (page.Status, page.Message));
    }

    [Fact]
    public async Task RefundFormsWithoutAPayoutOrAReasonAreRefusedBeforeTheBooks()
    {
        await using var console = await ConsoleService.StartAsync(StoreKind.Sqlite);
        using var browser = new ConsoleBrowser(console.Service.BaseUrl);
        await browser.SignInAsync();

        (string Payout, string Reason, string Message)[] cases =
        [
            ("", "lost", "The form names no payout: refund from a payout's row."),
            ("-4", "lost", "The form names no payout: refund from a payout's row."),
            ("7", "  ", "Give the reason for refunding payout 7 in 3 to 300 characters: it is kept in the audit log."),
            ("7", new string('r', 301), "Give the reason for refunding payout 7 in 3 to 300 characters: it is kept in the audit log."),
            ("999999", "never arrived", "There is no payout 999999."),
        ];
        // Payout 7 does not exist in these fresh books, yet its two cases ask for a reason: the
        // reason is checked before the payout is looked up. The long reason has 301 characters,
        // one over the limit.
        foreach (var c in cases)
            Assert.Equal(c.Message, (await browser.PostAsync("/console/payouts?handler=refund", "/console/payouts", ("payout", c.Payout), ("reason", c.Reason))).Message);
        // Of the five forms only the last leaves an audit line, since the others are turned away
        // for their fields before any payout is looked for.
        Assert.Equal(["alice | payout refund refused | payout 999999 | There is no payout 999999."],
            (await console.AuditAsync()).Where(line => line.Contains("refund")));
    }

    /// <summary>
    /// The same page serves twice: it is where the browser takes the form's token from, and its
    /// address, with the handler added, is where the form goes.
    /// </summary>
    static Task<ConsoleBrowser.Page> RefundAsync(ConsoleBrowser browser, string page, long payout, string reason) =>
        browser.PostAsync(RefundPath(page), page, ("payout", payout.ToString()), ("reason", reason));

    /// <summary>
    /// "/console/payouts" becomes "/console/payouts?handler=refund", while
    /// "/console/payouts?status=paid" gets "&amp;handler=refund" and keeps its filter.
    /// </summary>
    static string RefundPath(string page) => page + (page.Contains('?') ? "&" : "?") + "handler=refund";

    static List<string> Amounts(string html) =>
        EntryAmount().Matches(html).Select(m => m.Groups[1].Value).ToList();

    static long[] PayoutIds(string html) => PayoutRow().Matches(html).Select(m => long.Parse(m.Groups[1].Value)).ToArray();

    /// <summary>
    /// The closing row tag is part of the pattern, so only an amount in a row's last cell counts;
    /// amounts in earlier cells, such as a claim's length, are passed over.
    /// </summary>
    [GeneratedRegex("""<td class="amount(?: minus)?">([^<]+)</td></tr>""")]
    private static partial Regex EntryAmount();

    [GeneratedRegex("""<a href="([^"]+)">Older entries</a>""")]
    private static partial Regex OlderEntries();

    /// <summary>
    /// A row counts only if its first cell is a bare whole number, which is how a payout's id is
    /// told from other table rows.
    /// </summary>
    [GeneratedRegex("""<tr>\s*<td>(\d+)</td>""")]
    private static partial Regex PayoutRow();
}
