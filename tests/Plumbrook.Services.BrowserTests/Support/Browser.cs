using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Support.UI;

namespace Plumbrook.Services.BrowserTests.Support;

/// <summary>
/// A headless Chromium driven through the installed chromedriver, with a profile of its own that goes with it. The
/// driver's path is given, so Selenium never looks for one on the network.
/// </summary>
public sealed class Browser : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    readonly string profile = Path.Combine(Path.GetTempPath(), "plumbrook-chromium-" + Guid.NewGuid().ToString("N"));
    readonly ChromeDriverService service;

    public Browser(int width = 1280, int height = 900)
    {
        if (!Chromium.Installed)
            throw new InvalidOperationException(Chromium.Missing);
        service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(Chromium.DriverPath)!, Path.GetFileName(Chromium.DriverPath)!);
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        var options = new ChromeOptions { BinaryLocation = Chromium.BrowserPath };
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-dev-shm-usage", "--disable-gpu", "--no-first-run",
            "--disable-extensions", "--disable-background-networking", "--disable-sync", "--hide-scrollbars", "--lang=en-US",
            $"--window-size={width},{height}", $"--user-data-dir={profile}");
        try
        {
            Driver = new ChromeDriver(service, options, Patience);
        }
        catch
        {
            // The driver's process is already running when the browser fails to start: end it with the test.
            service.Dispose();
            throw;
        }
        Driver.Manage().Timeouts().PageLoad = Patience;
    }

    public ChromeDriver Driver { get; }

    public void Open(string url) => Driver.Navigate().GoToUrl(url);

    /// <summary>The first element <paramref name="by"/> finds, once the page shows it.</summary>
    public IWebElement Find(By by)
    {
        var wait = new WebDriverWait(Driver, Patience);
        wait.IgnoreExceptionTypes(typeof(StaleElementReferenceException));
        return wait.Until(d => d.FindElements(by).FirstOrDefault(e => e.Displayed))!;
    }

    /// <summary>Waits until the page's text, as shown (headings in capitals), contains <paramref name="text"/> in any case.</summary>
    public void WaitForText(string text)
    {
        try
        {
            // A page that is still being replaced by the next one leaves the body just found stale: look again.
            var wait = new WebDriverWait(Driver, Patience);
            wait.IgnoreExceptionTypes(typeof(StaleElementReferenceException));
            wait.Until(d => d.FindElement(By.TagName("body")).Text.Contains(text, StringComparison.OrdinalIgnoreCase));
        }
        catch (WebDriverTimeoutException)
        {
            throw new Xunit.Sdk.XunitException($"The page {Driver.Url} never showed \"{text}\"; it reads:\n{PageText}");
        }
    }

    /// <summary>Answers the page's confirmation question with OK, and gives its text.</summary>
    public string Confirm()
    {
        var wait = new WebDriverWait(Driver, Patience);
        wait.IgnoreExceptionTypes(typeof(NoAlertPresentException));
        var question = wait.Until(d => d.SwitchTo().Alert());
        string text = question.Text ?? "";
        question.Accept();
        return text;
    }

    public string PageText => Driver.FindElement(By.TagName("body")).Text;

    /// <summary>Saves the whole window as a PNG at <paramref name="path"/>.</summary>
    public void Screenshot(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Driver.GetScreenshot().SaveAsFile(path);
    }

    public void Dispose()
    {
        Driver.Quit();
        Driver.Dispose();
        service.Dispose();
        try
        {
            Directory.Delete(profile, recursive: true);
        }
        catch (IOException)
        {
            // The browser may still hold a file for a moment; the folder is in the temporary directory.
        }
    }
}
