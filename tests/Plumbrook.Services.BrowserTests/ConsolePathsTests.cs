/*
 * Walks one operator through the console in a single long test, and reads balances and claims back
 * through the services' own endpoints to check that the clicks changed the data and not just the
 * page. The steps share one set of services and one browser, and each starts on the page where the
 * last one ended, so their order matters. After a click the test waits for a text of the resulting
 * page before it reads any data.
 */
using System.Text.Json;
using OpenQA.Selenium;
using Plumbrook.Services.BrowserTests.Support;

namespace Plumbrook.Services.BrowserTests;

/// <summary>
/// The console's main paths as an operator walks them in the browser, against services started for the test:
/// sign in, find a player, refund a payout, decide claims, sign out. The overview, the player and the claims pages
/// are saved as screenshots on the way.
/// </summary>
public sealed class ConsolePathsTests
{
    [BrowserFact]
    public async Task AnOperatorFindsAPlayerRefundsAPayoutDecidesClaimsAndSignsOut()
    {
        await using var services = await ConsoleServices.StartAsync();
        // Wren's claim will be approved and Ben's rejected; the four further players only fill the
        // pages.
        string wren = await services.PlayerAsync("Wren.Halloway@example.com", 12.5m), ben = await services.PlayerAsync("ben@example.com", 3m);
        foreach (int i in Enumerable.Range(1, 4))
            await services.PlayerAsync($"player{i}@example.com", 5m * i);
        await services.ClaimAsync(wren, "lost-evening", "night", 300);
        await services.ClaimAsync(ben, "lost-morning", "dawn", 200);
        using var browser = new Browser(height: 1300);

        SignIn(browser, services.BaseUrl + "/console");
        browser.WaitForText("Credits and payouts per day");
        browser.WaitForText("Claims waiting");
        browser.Screenshot(Screenshots.PathOf("console-overview.png"));

        browser.Find(By.LinkText("Players")).Click();
        // Typed in another case than the address was registered with, so the search has to ignore
        // case.
        browser.Find(By.Name("q")).SendKeys("wren.halloway@EXAMPLE.com");
        browser.Find(By.CssSelector("form.filters button")).Click();
        browser.WaitForText(wren);
        browser.WaitForText("Ledger entries, newest first");
        browser.Screenshot(Screenshots.PathOf("console-player.png"));
        // Read just before the refund, so that the difference of 1 below comes from the refund
        // alone.
        decimal before = await services.BalanceAsync(wren);

        var refund = browser.Find(By.CssSelector("form.refund"));
        refund.FindElement(By.Name("reason")).SendKeys("Voucher never arrived");
        refund.FindElement(By.CssSelector("button")).Click();
        // The payout's id differs on each run, so only the text before it is compared.
        Assert.StartsWith("Give 1.00 USD back to the player's balance for payout ", browser.Confirm());
        // The page shows this once the refund is done; reading the balance earlier could still
        // give the old one.
        browser.WaitForText("is back on the player's balance.");
        browser.WaitForText("Voucher never arrived");
        Assert.Equal(before + 1m, await services.BalanceAsync(wren));

        browser.Find(By.LinkText("Claims")).Click();
        browser.WaitForText("Claims waiting for an operator");
        browser.Screenshot(Screenshots.PathOf("console-claims.png"));
        // Taken anew, because the refund has already raised the balance.
        decimal beforeClaim = await services.BalanceAsync(wren);
        browser.Find(By.CssSelector("section[data-claim='lost-evening'] form[action*='Approve'] button")).Click();
        Assert.Equal($"Approve claim lost-evening and count 300 seconds of play for {wren}?", browser.Confirm());
        browser.WaitForText($"Claim lost-evening of {wren} approved: 300 s counted");
        var reject = browser.Find(By.CssSelector("section[data-claim='lost-morning'] form.reject"));
        reject.FindElement(By.Name("Reason")).SendKeys("No game reported play at dawn.");
        reject.FindElement(By.CssSelector("button")).Click();
        browser.WaitForText($"Claim lost-morning of {ben} rejected.");
        // Both claims are decided now, so the list has to be empty.
        browser.WaitForText("No claim waits for a decision.");

        var approved = Claim(await services.ClaimsAsync(wren));
        Assert.Equal(("credited", 300), (approved.GetProperty("status").GetString(), approved.GetProperty("secondsCounted").GetInt32()));
        // Wren had 100 counted seconds; 300 more make 400, which passes the game's level at 300
        // seconds and pays its coins.
        Assert.True(await services.BalanceAsync(wren) > beforeClaim);
        var rejected = Claim(await services.ClaimsAsync(ben));
        Assert.Equal(("rejected", "No game reported play at dawn."), (rejected.GetProperty("status").GetString(), rejected.GetProperty("reason").GetString()));

        browser.Find(By.LinkText("Audit log")).Click();
        browser.WaitForText("claim approved");
        browser.WaitForText("claim rejected");
        browser.Find(By.CssSelector("form.signout button")).Click();
        // Find waits for the sign-in form, so the sign-out is finished before the claims page is
        // asked for again.
        browser.Find(By.Name("Password"));
        browser.Open(services.BaseUrl + "/console/claims");
        browser.Find(By.Name("Password"));
        // With the session gone, the claims address has to lead back to the sign-in page.
        Assert.Contains("/console/signin", browser.Driver.Url);
    }

    static void SignIn(Browser browser, string url)
    {
        browser.Open(url);
        browser.Find(By.Name("Name")).SendKeys(ConsoleServices.Operator);
        browser.Find(By.Name("Password")).SendKeys(ConsoleServices.Password);
        browser.Find(By.CssSelector("form button[type=submit]")).Click();
        // The operator's name on the page shows that the sign-in went through; callers can go on
        // from here.
        browser.WaitForText(ConsoleServices.Operator);
    }

    /// <summary>
    /// Takes the first claim of the list, which is enough as each player here makes one; an empty
    /// list throws.
    /// </summary>
    static JsonElement Claim(string list) => JsonDocument.Parse(list).RootElement.GetProperty("claims")[0];
}
