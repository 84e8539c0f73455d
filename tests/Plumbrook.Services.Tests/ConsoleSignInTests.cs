/*
 * Exercises the operator console over HTTP: when it is served, how a sign-in opens a session and
 * what ends one, and which posts are refused. All but the first test start a service of their own
 * through ConsoleService and sign in with its ready-made operator; the first asks the shared
 * fixture's service, where the console is off. ConsoleBrowser stands for one browser: it keeps
 * cookies, fetches a page for its form token, posts, and reports status, location and message.
 * Where the HTTP answer is not proof enough, the tests read the audit lines or the tables
 * themselves.
 */
using System.Net;
using Plumbrook.Services.OperatorConsole.Storage;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

/// <summary>The console's door: off unless turned on, a session cookie only a right password opens, forms only with their token.</summary>
[Collection(ServicesCollection.Name)]
public sealed class ConsoleSignInTests(ServicesFixture fixture)
{
    /// <summary>
    /// The stylesheet is asked for as well as the pages, so a console that is off does not show
    /// itself through a static asset.
    /// </summary>
    [Theory]
    [InlineData("/console")]
    [InlineData("/console/signin")]
    [InlineData("/console/console.css")]
    public async Task TheConsoleIsNotServedUnlessTurnedOn(string path)
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        Assert.Equal(HttpStatusCode.NotFound, (await service.SendAsync(HttpMethod.Get, path, null, token: null)).Status);
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ARightPasswordOpensAStrictSessionThatSignOutEnds(StoreKind kind)
    {
        await using var console = await ConsoleService.StartAsync(kind);
        using var browser = new ConsoleBrowser(console.Service.BaseUrl);

        // A signed-out visitor is sent to sign in with the wanted page carried along,
        // percent-encoded: /console/audit becomes %2Fconsole%2Faudit. Contains leaves the address
        // free to be absolute or relative.
        var before = await browser.GetAsync("/console/audit");
        Assert.Equal((HttpStatusCode.Redirect, true), (before.Status, before.Location!.Contains("/console/signin?ReturnUrl=%2Fconsole%2Faudit")));

        // The name is typed with spaces and a capital on purpose; the audit lines at the end must
        // still say alice, so the name is normalised before it is looked up and recorded.
        var signedIn = await browser.PostAsync("/console/signin", "/console/signin",
            ("Name", " Alice "), ("Password", ConsoleService.Password), ("ReturnUrl", "/console/audit"));
        Assert.Equal((HttpStatusCode.Redirect, "/console/audit"), (signedIn.Status, signedIn.Location));
        string cookie = Assert.Single(signedIn.SetCookies, c => c.StartsWith("plumbrook-console=", StringComparison.Ordinal));
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        // This hop is plain http, where a Secure cookie would not be sent back and every later
        // page would redirect to the sign-in. The https case has its own test below.
        Assert.DoesNotContain("secure", cookie, StringComparison.OrdinalIgnoreCase);

        var overview = await browser.GetAsync("/console");
        Assert.Equal(HttpStatusCode.OK, overview.Status);
        Assert.Contains(ConsoleService.Operator, overview.Text);
        // The stored hash is read from the table, so the loop below can look for the real value in
        // the page along with the tokens, the vendor key and the password.
        string hash = await console.WithDatabaseAsync(async db => (await ScratchDatabase.RowsAsync(db, "console_operators", ["password_hash"])).Rows[0]);
        foreach (string secret in new[] { hash, ServiceUnderTest.ClientToken, ServiceUnderTest.ServiceToken, ServiceUnderTest.VendorApiKey, ConsoleService.Password })
            Assert.DoesNotContain(secret, overview.Text);

        // The sign-out form's token comes from /console, a page that only a signed-in browser
        // gets.
        var signedOut = await browser.PostAsync("/console/signout", "/console");
        Assert.Equal((HttpStatusCode.Redirect, "/console/signin"), (signedOut.Status, signedOut.Location));
        Assert.Equal(HttpStatusCode.Redirect, (await browser.GetAsync("/console")).Status);
        // The whole list is compared, in order, so an extra line fails the test too: the
        // redirected visits leave no trace. The first line comes from the setup, which adds the
        // operator before any browser connects.
        Assert.Equal(["(command line) | operator added | operator alice | ", "alice | signed in | operator alice | ", "alice | signed out | operator alice | "],
            await console.AuditAsync());
    }

    [Fact]
    public async Task BehindAnHttpsBalancerTheCookiesAreSecure()
    {
        await using var console = await ConsoleService.StartAsync(StoreKind.Sqlite);
        // Cookies by hand: a client's own jar would hold back Secure cookies on this plain http hop.
        using var http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false })
        {
            BaseAddress = new Uri(console.Service.BaseUrl),
        };
        // The service sees only http here, so X-Forwarded-Proto is its one sign that the visitor
        // came by https. Both requests carry it, since each answer sets a cookie of its own.
        var formRequest = new HttpRequestMessage(HttpMethod.Get, "/console/signin");
        formRequest.Headers.Add("X-Forwarded-Proto", "https");
        using var form = await http.SendAsync(formRequest);
        string formCookie = Assert.Single(form.Headers.GetValues("Set-Cookie"));
        // A form is accepted only with both halves of its token, the hidden field and the cookie,
        // and both are taken from the one answer above.
        var signIn = new HttpRequestMessage(HttpMethod.Post, "/console/signin")
        {
            Content = new FormUrlEncodedContent([
                new("Name", ConsoleService.Operator), new("Password", ConsoleService.Password),
                new("__RequestVerificationToken", ConsoleBrowser.Token(await form.Content.ReadAsStringAsync()))]),
        };
        signIn.Headers.Add("X-Forwarded-Proto", "https");
        // Only the name=value pair goes back; attributes such as path and samesite belong to
        // Set-Cookie and have no place in a Cookie header.
        signIn.Headers.Add("Cookie", formCookie.Split(';')[0]);
        using var signedIn = await http.SendAsync(signIn);

        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
        string session = Assert.Single(signedIn.Headers.GetValues("Set-Cookie"), c => c.StartsWith("plumbrook-console=", StringComparison.Ordinal));
        Assert.All(new[] { formCookie, session }, cookie => Assert.Contains("; secure", cookie, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// A name that cannot exist, such as "al ice", gets the same words as a wrong password, so the
    /// answer does not tell which of the two was at fault.
    /// </summary>
    [Theory]
    [InlineData("", "pw", "Type your operator name.")]
    [InlineData("alice", "", "Type your password.")]
    [InlineData("al ice", "pw", "The name or the password is wrong.")]
    public async Task AnIncompleteSignInSaysWhatIsMissing(string name, string password, string said)
    {
        await using var console = await ConsoleService.StartAsync(StoreKind.Sqlite);
        using var browser = new ConsoleBrowser(console.Service.BaseUrl);
        var page = await browser.PostAsync("/console/signin", "/console/signin", ("Name", name), ("Password", password));
        // A refused sign-in shows the page again with 200, while a successful one redirects. Other
        // tests here rely on that difference to tell the two apart.
        Assert.Equal(HttpStatusCode.OK, page.Status);
        Assert.False(page.StartsSession);
        Assert.Contains(said, page.Text);
    }

    /// <summary>
    /// The first two addresses are kept and the rest fall back to /console.
    /// "//elsewhere.example/console" starts with a slash yet names another host, and browsers may
    /// read a backslash as a slash. "/consolation" shares the prefix without lying under /console,
    /// so a bare prefix comparison would let it through, and "/healthz" is on the same host but
    /// outside the console.
    /// </summary>
    [Theory]
    [InlineData("/console/player?q=x", "/console/player?q=x")]
    [InlineData("/console", "/console")]
    [InlineData("https://elsewhere.example/console", "/console")]
    [InlineData("//elsewhere.example/console", "/console")]
    [InlineData("/consolation", "/console")]
    [InlineData("/console/\\elsewhere.example", "/console")]
    [InlineData("/healthz", "/console")]
    public async Task ASignInReturnsOnlyToAPageOfTheConsole(string returnUrl, string location)
    {
        await using var console = await ConsoleService.StartAsync(StoreKind.Sqlite);
        using var browser = new ConsoleBrowser(console.Service.BaseUrl);
        var signedIn = await browser.PostAsync("/console/signin", "/console/signin",
            ("Name", ConsoleService.Operator), ("Password", ConsoleService.Password), ("ReturnUrl", returnUrl));
        Assert.Equal((HttpStatusCode.Redirect, location), (signedIn.Status, signedIn.Location));
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task WrongPasswordsLockTheNameOnEveryInstanceUntilTheLockoutEnds(StoreKind kind)
    {
        await using var console = await ConsoleService.StartAsync(kind);
        // On PostgreSQL a second instance shares the database; on SQLite both browsers talk to the
        // one service.
        var other = kind == StoreKind.Postgres ? await console.AnotherInstanceAsync() : console.Service;
        using var first = new ConsoleBrowser(console.Service.BaseUrl);
        using var second = new ConsoleBrowser(other.BaseUrl);

        // Even tries go to the first browser and odd ones to the second, so with two instances
        // neither sees all the failures itself. The lock can only come about if the count is kept
        // in the database.
        for (int i = 0; i < OperatorAccounts.MaxFailures; i++)
            Assert.Equal("The name or the password is wrong.", (await (i % 2 == 0 ? first : second).SignInAsync(password: "wrong password " + i)).Message);
        // This try has the right password, which must not help while the name is locked.
        var locked = await second.SignInAsync();
        Assert.Equal(HttpStatusCode.OK, locked.Status);
        Assert.StartsWith("Too many failed sign-ins for this name. Try again after ", locked.Message);
        Assert.False(locked.StartsSession);

        // The lockout is passed by moving the test's clock, one second beyond its end so that the
        // boundary itself does not matter.
        console.Clock.Advance(OperatorAccounts.Lockout + TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Redirect, (await first.SignInAsync()).Status);
        // A right password clears the count: the next wrong one is the first again.
        Assert.Equal("The name or the password is wrong.", (await first.SignInAsync(password: "wrong again")).Message);
        // Had the old failures still counted, the wrong try just before would have locked the name
        // again and this sign-in would be refused.
        Assert.Equal(HttpStatusCode.Redirect, (await second.SignInAsync()).Status);

        var audit = await console.AuditAsync();
        // The extra one is the "wrong again" try after the lockout. The try made while locked is
        // recorded under its own action, so it is not among these.
        Assert.Equal(OperatorAccounts.MaxFailures + 1, audit.Count(line => line == "(not signed in) | sign-in refused | operator alice | "));
        Assert.Single(audit, line => line == "(not signed in) | sign-in refused: locked | operator alice | ");
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task GuessesSentAtOnceGetNoMoreTriesThanTheLimit(StoreKind kind)
    {
        await using var console = await ConsoleService.StartAsync(kind);
        // ToList matters: a lazy sequence would build new browsers each time it is walked, and the
        // finally block would dispose others than those used.
        var browsers = Enumerable.Range(0, 20).Select(_ => new ConsoleBrowser(console.Service.BaseUrl)).ToList();
        try
        {
            var pages = await Task.WhenAll(browsers.Select((b, i) => b.SignInAsync(password: "guess number " + i)));
            // The count must be exact. If a try read the number of failures and raised it in
            // separate steps, several at once could read the same number and more than the limit
            // would have their password checked.
            Assert.Equal(OperatorAccounts.MaxFailures, pages.Count(p => p.Message == "The name or the password is wrong."));
            Assert.Equal(20 - OperatorAccounts.MaxFailures, pages.Count(p => p.Message?.StartsWith("Too many failed sign-ins", StringComparison.Ordinal) == true));
        }
        finally
        {
            browsers.ForEach(b => b.Dispose());
        }
    }

    [Fact]
    public async Task FormsWithoutTheirTokenAreRefusedAndChangeNothing()
    {
        await using var console = await ConsoleService.StartAsync(StoreKind.Sqlite);
        using var browser = new ConsoleBrowser(console.Service.BaseUrl);

        // With null for the page, no token is fetched or sent. The name and password are right, so
        // the missing token is the only ground for refusal.
        var noToken = await browser.PostAsync("/console/signin", null, ("Name", ConsoleService.Operator), ("Password", ConsoleService.Password));
        Assert.Equal((HttpStatusCode.BadRequest, OperatorConsole.FormRefusal.Text), (noToken.Status, noToken.Message));
        Assert.False(noToken.StartsSession);

        Assert.Equal(HttpStatusCode.Redirect, (await browser.SignInAsync()).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await browser.PostAsync("/console/signout", null)).Status);
        // Now the browser holds a valid session, and the post must still fail on a made-up token.
        var foreignToken = await browser.PostAsync("/console/payouts?handler=refund", null,
            ("payout", "1"), ("reason", "forged"), ("__RequestVerificationToken", "CfDJ8-not-a-token"));
        Assert.Equal(HttpStatusCode.BadRequest, foreignToken.Status);
        // The refused sign-out must not have ended the session, and the audit check below confirms
        // that none was recorded.
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("/console")).Status);
        Assert.DoesNotContain(await console.AuditAsync(), line => line.Contains("signed out"));
    }

    [Fact]
    public async Task TheKeyRingIsSealedWithTheServiceTokenAndANewTokenOnlyEndsTheSessions()
    {
        await using var console = await ConsoleService.StartAsync(StoreKind.Sqlite);
        using var browser = new ConsoleBrowser(console.Service.BaseUrl);
        Assert.Equal(HttpStatusCode.Redirect, (await browser.SignInAsync()).Status);
        // The rows are read as stored: the key must be there in its sealed form, with no readable
        // masterKey element beside it.
        string ring = string.Join("\n", (await console.WithDatabaseAsync(db => ScratchDatabase.RowsAsync(db, "console_keys", ["xml"]))).Rows);
        Assert.Contains("<sealedKey nonce=", ring);
        Assert.DoesNotContain("<masterKey", ring);

        // A plain restart keeps sessions, as a later test shows, so the redirect below is due to
        // the new token. The sign-in after it shows that the console still works with keys it can
        // no longer use in the table.
        await console.RestartAsync(newServiceToken: "a-new-service-token");
        using var after = new ConsoleBrowser(console.Service.BaseUrl, browser.Cookies);
        Assert.Equal(HttpStatusCode.Redirect, (await after.GetAsync("/console")).Status);
        Assert.Equal(HttpStatusCode.Redirect, (await after.SignInAsync()).Status);
        Assert.Equal(HttpStatusCode.OK, (await after.GetAsync("/console")).Status);
    }

    [PostgresFact]
    public async Task InstancesStartingTogetherOnAFreshDatabaseSignWithOneKey()
    {
        await using var console = await ConsoleService.StartAsync(StoreKind.Postgres, instances: 3);
        // Three instances that each find the table empty must settle on one row. With a key
        // apiece, a cookie from the first could not be read by the others, which the loop below
        // tries.
        Assert.Single((await console.WithDatabaseAsync(db => ScratchDatabase.RowsAsync(db, "console_keys", ["name"]))).Rows);
        using var browser = new ConsoleBrowser(console.Instances[0].BaseUrl);
        Assert.Equal(HttpStatusCode.Redirect, (await browser.SignInAsync()).Status);
        foreach (var instance in console.Instances)
        {
            using var there = new ConsoleBrowser(instance.BaseUrl, browser.Cookies);
            Assert.Equal(HttpStatusCode.OK, (await there.GetAsync("/console")).Status);
        }
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ASessionHoldsOnAnotherInstanceAndAfterARestartButNotAfterItsOperatorIsRemoved(StoreKind kind)
    {
        await using var console = await ConsoleService.StartAsync(kind);
        using var browser = new ConsoleBrowser(console.Service.BaseUrl);
        Assert.Equal(HttpStatusCode.Redirect, (await browser.SignInAsync()).Status);

        // Only PostgreSQL gets a second instance; the restart that follows is checked on both
        // engines.
        if (kind == StoreKind.Postgres)
        {
            var other = await console.AnotherInstanceAsync();
            using var there = new ConsoleBrowser(other.BaseUrl, browser.Cookies);
            Assert.Equal(HttpStatusCode.OK, (await there.GetAsync("/console")).Status);
        }
        await console.RestartAsync();
        using var afterRestart = new ConsoleBrowser(console.Service.BaseUrl, browser.Cookies);
        Assert.Equal(HttpStatusCode.OK, (await afterRestart.GetAsync("/console")).Status);

        // The operator is removed directly in the database while the service runs. The cookie
        // itself is unchanged and was accepted a moment ago, so the redirect shows that the
        // service looks the operator up again and does not rely on the cookie alone.
        Assert.True(await console.WithDatabaseAsync(db => new OperatorAccounts(db, console.Clock).RemoveAsync(ConsoleService.Operator, CancellationToken.None)));
        var gone = await afterRestart.GetAsync("/console");
        Assert.Equal(HttpStatusCode.Redirect, gone.Status);
        Assert.Contains("/console/signin", gone.Location);
    }
}
