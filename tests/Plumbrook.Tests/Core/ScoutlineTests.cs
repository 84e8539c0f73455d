/*
 * Checks two file-based parts of Scoutline: events appended as JSON lines to eventsFile, and the
 * install record read from installFile to answer an attribution request. The event test publishes
 * first and then parses the whole file back. The attribution test steps frames until a callback
 * arrives.
 */
using System.Text.Json;
using Plumbrook.Platform;

namespace Plumbrook.Tests.Core;

public class ScoutlineTests
{
    /// <summary>
    /// Clone lets each element outlive the JsonDocument it was parsed from.
    /// </summary>
    static List<JsonElement> EventLines() =>
        File.ReadAllLines(Scoutline.eventsFile).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();

    [Fact]
    public void EventsGoOneJsonLineEachToTheAnalyticsFile()
    {
        using var kit = new KitHost();
        Scoutline.PublishEvent("payout_option_requested");
        // The three name parts are joined with underscores to "ad_offerwall_load". The empty
        // method is left out of the written dimensions, as are those not set.
        Scoutline.PublishStandardEvent("ad", "offerwall", "load",
            new ScoutlineDimensions { adSdkName = "orvel", adNetwork = "orvel", adPlacement = "offerwall", method = "" },
            2.5, ScoutlineUnit.Seconds);
        Scoutline.PublishStandardEvent("user", "dialog", "show", new ScoutlineDimensions { elementName = "payouts" });

        var lines = EventLines();
        Assert.Equal(3, lines.Count);
        Assert.Equal("payout_option_requested", lines[0].GetProperty("name").GetString());
        // An event without dimensions still carries an empty object; EnumerateObject would throw
        // on a JSON null.
        Assert.Empty(lines[0].GetProperty("dimensions").EnumerateObject());
        Assert.Equal(JsonValueKind.Null, lines[0].GetProperty("value").ValueKind);

        Assert.Equal("ad_offerwall_load", lines[1].GetProperty("name").GetString());
        Assert.Equal(new[] { "ad_sdk_name=orvel", "ad_network=orvel", "ad_placement=offerwall" },
            lines[1].GetProperty("dimensions").EnumerateObject().Select(d => $"{d.Name}={d.Value.GetString()}"));
        Assert.Equal(2.5, lines[1].GetProperty("value").GetDouble());
        Assert.Equal("seconds", lines[1].GetProperty("unit").GetString());

        Assert.Equal("user_dialog_show", lines[2].GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.Null, lines[2].GetProperty("unit").ValueKind);
        Assert.True(DateTime.TryParse(lines[2].GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void AnUnreadableInstallRecordIsReportedAndKept()
    {
        using var kit = new KitHost();
        File.WriteAllText(Scoutline.installFile, "{ \"userId\": ");
        string? error = null;
        ScoutlineAttribution? answer = null;
        // No managed thread has the id -1, so the later comparison also fails if the error
        // callback never ran.
        int mainThread = Environment.CurrentManagedThreadId, calledOn = -1;
        Scoutline.RequestAttribution(a => answer = a, e => { error = e; calledOn = Environment.CurrentManagedThreadId; });
        // Waiting for either callback lets a wrong success fail at the next assertion and not as a
        // time-out.
        kit.StepUntil(() => error != null || answer != null, "the attribution answer");
        Assert.Null(answer);
        Assert.Contains(Scoutline.installFile, error);
        Assert.Equal(mainThread, calledOn);
        // The damaged text must stay as it was, not be replaced by a fresh record.
        Assert.Equal("{ \"userId\": ", File.ReadAllText(Scoutline.installFile));
    }
}
