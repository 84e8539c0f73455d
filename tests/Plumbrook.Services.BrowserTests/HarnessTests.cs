/*
 * Opens the services' health page in the browser, so trouble with starting either shows apart from
 * the console's longer test.
 */
using Plumbrook.Services.BrowserTests.Support;

namespace Plumbrook.Services.BrowserTests;

public sealed class HarnessTests
{
    [BrowserFact]
    public async Task TheBrowserReadsWhatTheServicesAnswer()
    {
        await using var services = await ConsoleServices.StartAsync();
        using var browser = new Browser();

        browser.Open(services.BaseUrl + "/healthz");

        browser.WaitForText("ok");
    }
}
