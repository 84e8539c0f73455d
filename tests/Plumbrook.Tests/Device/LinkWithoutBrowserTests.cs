using Plumbrook.Tests.Core;

namespace Plumbrook.Tests.Device;

/// <summary>A link on a desktop without a browser opener: the player is told on screen, the console says why.</summary>
public class LinkWithoutBrowserTests
{
    [Fact]
    public void The_phone_shows_a_note_for_a_while_and_the_line_names_the_missing_opener()
    {
        using var kit = new KitHost();
        SimulatedDevice.Install();
        kit.Step();
        var path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", kit.host.dataDir); // a folder with no opener in it
        try { SystemBrowser.Open("https://plumbrook.example/terms"); }
        finally { Environment.SetEnvironmentVariable("PATH", path); }
        kit.StepFrames(2);

        var note = GameObject.Find("Toast")?.GetComponentInChildren<Text>();
        Assert.Equal(SimulatedDevice.NoAppForLink, note?.text);
        Assert.Contains(kit.Lines(), l => l.Contains("https://plumbrook.example/terms") && l.Contains("xdg-utils"));
        kit.host.StepSeconds(DeviceToast.Seconds);
        Assert.Null(GameObject.Find("Toast"));
    }
}
