/*
 * Checks the helpers in Tools: currency text and symbols, e-mail address checks, language codes
 * and launching another app. The helpers are called directly with literal input. A KitHost is made
 * only where a test changes the culture or the app launcher.
 */
using System.Globalization;
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

public class ToolsTests
{
    // Culture data may separate the euro sign with a no-break space or a plain one.
    static string Spaces(string text) => text.Replace('\u00A0', ' ');

    /// <summary>
    /// Of the symbols tried, only the euro picks the German layout; the pound and null fall back to
    /// dollars. Half a cent rounds away from zero, so 0.125 becomes $0.13 where rounding to even
    /// would give $0.12.
    /// </summary>
    [Theory]
    [InlineData("1234.5", "€", "1.234,50 €")]
    [InlineData("12.5", "€", "12,50 €")]
    [InlineData("1234.5", "$", "$1,234.50")]
    [InlineData("12.5", "£", "$12.50")]
    [InlineData("12.5", null, "$12.50")]
    [InlineData("0.125", "$", "$0.13")]
    [InlineData("-3", "€", "-3,00 €")]
    public void CurrencyTextComesFromTheCultureTheSymbolPicks(string amount, string? symbol, string expected)
    {
        var value = decimal.Parse(amount, CultureInfo.InvariantCulture);
        Assert.Equal(expected, Spaces(Tools.FormatCurrency(value, symbol)));
    }

    [Fact]
    public void CurrencyTextDoesNotDependOnTheDeviceCulture()
    {
        using var kit = new KitHost();
        // French text would put the symbol last and use a decimal comma, so a leak of the device
        // culture would show.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        Assert.Equal("$1,234.50", Tools.FormatCurrency(1234.5m));
        Assert.Equal("$0.10", Tools.FormatCurrency(0.1f));
        Assert.Equal("7,25 €", Spaces(Tools.FormatCurrency(7.25m, CultureInfo.GetCultureInfo("de-DE"))));
    }

    [Fact]
    public void CurrencySymbolOfTheFirstRegionUsingTheCode()
    {
        Assert.Equal("€", Tools.GetCurrencySymbol("EUR"));
        // Only the presence of a symbol is checked, as its text depends on the region found first.
        Assert.NotNull(Tools.GetCurrencySymbol("USD"));
        Assert.Null(Tools.GetCurrencySymbol("XQZ"));
        // Codes are matched by case, so lower-case "eur" finds nothing.
        Assert.Null(Tools.GetCurrencySymbol("eur"));
    }

    /// <summary>
    /// Outer spaces are ignored, while inner ones pass only within quotes. The two long endings
    /// mark the upper limit of the last label: 24 letters (to x) pass and 25 (to y) fail. One
    /// letter is too short.
    /// </summary>
    [Theory]
    [InlineData("player@example.com", true)]
    [InlineData("first.last+tag@mail.example.co.uk", true)]
    [InlineData("  player@example.com  ", true)]
    [InlineData("first..last@example.com", false)]
    [InlineData(".player@example.com", false)]
    [InlineData("player.@example.com", false)]
    [InlineData("player@localhost", false)]
    [InlineData("player@example.c", false)]
    [InlineData("player@example.abcdefghijklmnopqrstuvwx", true)]
    [InlineData("player@example.abcdefghijklmnopqrstuvwxy", false)]
    [InlineData("player@bücher.de", true)]
    [InlineData("player@пример.рф", true)]
    [InlineData("\"john doe\"@example.com", true)]
    [InlineData("john doe@example.com", false)]
    [InlineData("player@[192.168.0.1]", true)]
    [InlineData("player@@example.com", false)]
    [InlineData("player", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void EmailAddresses(string? address, bool valid) => Assert.Equal(valid, Tools.IsValidEmailAddress(address));

    /// <summary>
    /// Some languages give a code other than their ISO one, such as iw for Hebrew and by for
    /// Belarusian. Plain zh is kept, but zh-CN and zh-TW fall back to en, as do Swahili and the
    /// invariant culture, whose name is empty.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("en-GB", "en")]
    [InlineData("af-ZA", "af")]
    [InlineData("be-BY", "by")]
    [InlineData("he-IL", "iw")]
    [InlineData("id-ID", "in")]
    [InlineData("nb-NO", "no")]
    [InlineData("sr-Latn-RS", "sh")]
    [InlineData("vi-VN", "vi")]
    [InlineData("zh", "zh")]
    [InlineData("zh-CN", "en")]
    [InlineData("zh-TW", "en")]
    [InlineData("sw-KE", "en")]
    [InlineData("", "en")]
    public void LanguageCodeOfTheDeviceLanguage(string culture, string code)
    {
        using var kit = new KitHost();
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(code, Tools.Get2LetterISOCodeFromSystemLanguage());
    }

    [Fact]
    public void OpenAppRaisesForAPackageThatIsNotInstalled()
    {
        using var kit = new KitHost();
        var launched = new List<string>();
        // With no launcher set by the test, the launch counts as failed and the error names the
        // package.
        var error = Assert.Throws<InvalidOperationException>(() => Tools.OpenApp("com.partner.game"));
        Assert.Contains("com.partner.game", error.Message);

        AndroidRuntime.launchApp = package =>
        {
            launched.Add(package);
            return package == "com.partner.installed";
        };
        Tools.OpenApp("com.partner.installed");
        Assert.Throws<InvalidOperationException>(() => Tools.OpenApp("com.partner.game"));
        // The refused package reached the launcher too, so the error follows from its false answer
        // and not from an earlier check.
        Assert.Equal(new[] { "com.partner.installed", "com.partner.game" }, launched);
    }
}
