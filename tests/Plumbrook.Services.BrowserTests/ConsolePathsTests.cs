using System.Text.Json;
using OpenQA.Selenium;
using Plumbrook.Services.BrowserTests.Support;

namespace Plumbrook.Services.BrowserTests;

/// <summary>The console's main paths as an operator walks them in the browser, against services started for the test.</summary>
public sealed class ConsolePathsTests
{
    [BrowserFact]
    public async Task AnOperatorSignsInDecidesClaimsAndSignsOut()
    {
        await using var services = await ConsoleServices.StartAsync();
        string ada = await services.PlayerAsync("ada@example.com", 12.5m), ben = await services.PlayerAsync("ben@example.com", 3m);
        await services.ClaimAsync(ada, "lost-evening", "night", 300);
        await services.ClaimAsync(ben, "lost-morning", "dawn", 200);
        string adaBalance = await services.BalanceAsync(ada);
        using var browser = new Browser();

        SignIn(browser, services.BaseUrl + "/console/claims");
        browser.WaitForText("Claims waiting for an operator");
        browser.Screenshot(Screenshots.PathOf("console-claims.png"));

        browser.Find(By.CssSelector("section[data-claim='lost-evening'] form[action*='Approve'] button")).Click();
        Assert.Equal($"Approve claim lost-evening and count 300 seconds of play for {ada}?", browser.Confirm());
        browser.WaitForText($"Claim lost-evening of {ada} approved: 300 s counted");

        var reject = browser.Find(By.CssSelector("section[data-claim='lost-morning'] form.reject"));
        reject.FindElement(By.Name("Reason")).SendKeys("No game reported play at dawn.");
        reject.FindElement(By.CssSelector("button")).Click();
        browser.WaitForText($"Claim lost-morning of {ben} rejected.");
        browser.WaitForText("No claim waits for a decision.");

        Assert.Equal(("credited", 300), Claim(await services.ClaimsAsync(ada)) is var a ? (a.GetProperty("status").GetString(), a.GetProperty("secondsCounted").GetInt32()) : default);
        var rejected = Claim(await services.ClaimsAsync(ben));
        Assert.Equal(("rejected", "No game reported play at dawn."), (rejected.GetProperty("status").GetString(), rejected.GetProperty("reason").GetString()));
        Assert.NotEqual(adaBalance, await services.BalanceAsync(ada));

        browser.Find(By.CssSelector("form.signout button")).Click();
        browser.WaitForText("Sign in");
        browser.Open(services.BaseUrl + "/console/claims");
        Assert.Contains("/console/signin", browser.Driver.Url);
    }

    static void SignIn(Browser browser, string url)
    {
        browser.Open(url);
        browser.Find(By.Name("Name")).SendKeys(ConsoleServices.Operator);
        browser.Find(By.Name("Password")).SendKeys(ConsoleServices.Password);
        browser.Find(By.CssSelector("form button[type=submit]")).Click();
        browser.WaitForText(ConsoleServices.Operator);
    }

    static JsonElement Claim(string list) => JsonDocument.Parse(list).RootElement.GetProperty("claims")[0];
}
