/*
 * Tests the terms dialog through a full onboarding scene with a local vendor, and the opening of
 * its links with the real system browser opener. The first class brings each scene to the terms
 * dialog and taps on from there, then looks at the SDK, the saved player record, the analytics
 * file and the opened addresses. The second class swaps the PATH variable, so that the opener
 * finds a script written by the test or nothing at all. PATH belongs to the whole process and is
 * put back after each test.
 */
using System.Diagnostics;
using Plumbrook.Tests.Offerwall;
using Velmora.Corvana;
using Velmora.Frontend;

namespace Plumbrook.Tests.Onboarding;

/// <summary>The terms dialog as a new player meets it: accept, decline, a consent the vendor cannot take, the links.</summary>
public class TermsOfServiceTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit runs after the constructor and before the test.
    /// </summary>
    LocalVendor vendor = null!;

    public async Task InitializeAsync() => vendor = await LocalVendor.StartAsync();

    public async Task DisposeAsync() => await vendor.DisposeAsync();

    /// <summary>
    /// The scene starts without focus, and giving it focus is what sets the chain going. The caller
    /// owns the returned scene and has to dispose it.
    /// </summary>
    static OnboardingScene AtTerms(LocalVendor vendor)
    {
        var scene = new OnboardingScene(vendor);
        scene.Focus();
        scene.StepUntilShowing("Terms Of Service Dialog");
        return scene;
    }

    [Fact]
    public void Accepting_records_the_consent_with_the_sdk_and_in_the_player_record_and_moves_on()
    {
        using var scene = AtTerms(vendor);
        scene.Tap("Accept Button");
        scene.StepUntilShowing("Usage Permission Dialog");
        Assert.True(Orvel.HasAcceptedTOS());
        // Reads the stored value itself, so a consent held only in memory would fail.
        Assert.Equal(1, PlayerPrefs.GetInt("HasToSAccepted"));
        // Other events may be in the file too. Those with this prefix have to be exactly these
        // three, in this order.
        Assert.Equal(["registration_process_start", "registration_tos_show", "registration_tos_accept"],
            OnboardingScene.Reported().Where(n => n.StartsWith("registration_")));
    }

    [Fact]
    public void Declining_quits_without_recording_a_consent()
    {
        using var scene = AtTerms(vendor);
        scene.Tap("Decline Button");
        Assert.True(scene.kit.host.quitRequested);
        Assert.False(Orvel.HasAcceptedTOS());
        Assert.False(Corvana.Player!.HasToSAccepted);
        Assert.Equal(0, PlayerPrefs.GetInt("HasToSAccepted"));
        Assert.Contains("registration_tos_decline", OnboardingScene.Reported());
    }

    [Fact]
    public async Task A_consent_the_vendor_cannot_take_ends_in_the_fatal_dialog_over_the_terms_whose_accept_stays_disabled()
    {
        // This test stops its vendor midway, so it starts one of its own and leaves the shared one
        // to DisposeAsync.
        var leaving = await LocalVendor.StartAsync();
        using var scene = AtTerms(leaving);
        // Stopped only after the terms show, since the scene needs a running vendor to get there.
        // The consent is then the call that fails.
        await leaving.DisposeAsync();

        scene.Tap("Accept Button");
        scene.StepUntil(() => scene.Showing().Contains("Fatal Error Dialog"), "the fatal dialog");
        // The terms stay open under the error, so both names are expected, in this order.
        Assert.Equal(["Terms Of Service Dialog", "Fatal Error Dialog"], scene.Showing());
        Assert.False(scene.Dialog<TermsOfServiceDialog>().Dialog!.PrimaryButton!.interactable);
        Assert.Contains(scene.kit.Lines(), l => l.StartsWith("orvel ToS failed with message: the vendor cannot be reached"));
        Assert.False(Corvana.Player!.HasToSAccepted);

        scene.kit.host.PressKey(KeyCode.Escape);
        scene.kit.StepFrames(2);
        Assert.True(scene.kit.host.quitRequested);
    }

    [Fact]
    public void Each_link_of_the_text_opens_its_configured_document_and_other_ids_open_nothing()
    {
        using var scene = AtTerms(vendor);
        var terms = scene.Dialog<TermsOfServiceDialog>();
        var text = terms.GetComponentsInChildren<TextLinkHandler>().Single().GetComponent<Text>()!;
        Assert.Equal(["TOS", "PrivacyPolicy"], text.links.Select(l => l.linkId));

        // Index 1 is the privacy policy and index 0 the terms. Tapping them in reverse shows that
        // each link opens its own document and not simply the next one.
        scene.kit.host.Tap(OnboardingScene.PointOnLink(text, 1));
        scene.kit.StepFrames(2);
        scene.kit.host.Tap(OnboardingScene.PointOnLink(text, 0));
        scene.kit.StepFrames(2);
        // An id without a document: the list below still holds two addresses only.
        terms.OnClickedLink("Imprint");
        Assert.Equal([OnboardingScene.PrivacyUrl, OnboardingScene.TermsUrl], scene.kit.host.openedUrls);
        Assert.Equal(["Terms Of Service Dialog"], scene.Showing());
    }
}

/// <summary>The system browser gets the document's address as one argument of its opener, never through a shell.</summary>
public class TermsLinkOpenerTests : IDisposable
{
    readonly string bin = Path.Combine(Path.GetTempPath(), "plumbrook-opener-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read when the class is created, before a test changes the variable.
    /// </summary>
    readonly string? path = Environment.GetEnvironmentVariable("PATH");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", path);
        // Deleting a missing folder throws, so each test has to create it first.
        Directory.Delete(bin, recursive: true);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_address_with_shell_characters_reaches_the_opener_unchanged_and_runs_nothing()
    {
        Directory.CreateDirectory(bin);
        var seen = Path.Combine(bin, "seen.txt");
        var marker = Path.Combine(bin, "ran");
        var opener = Path.Combine(bin, OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{seen}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The test's folder comes first, so its script is found before an installed opener of the
        // same name.
        Environment.SetEnvironmentVariable("PATH", bin + Path.PathSeparator + path);

        using var host = new HeadlessHost();
        Application.openInBrowser = SystemBrowser.Open;
        // Holds three forms a shell would run: a command after a semicolon, one in $( ) and one in
        // backticks. Each would create the marker file. The doubled braces are C# escapes and give
        // ${IFS}.
        var url = $"https://plumbrook.example/terms?a=1;touch%20{marker}&b=$(touch${{IFS}}{marker})`touch {marker}`";
        // The opener is expected to get the address as Uri escapes it, for instance with %20 for a
        // space.
        var expected = new Uri(url).AbsoluteUri;
        Application.OpenURL(url);

        // The opener runs as a process of its own, so the test waits up to ten seconds for its
        // output file.
        var clock = Stopwatch.StartNew();
        while (!File.Exists(seen) && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        // The shell creates the output file before printf fills it. The pause leaves time for the
        // writing, and for a marker to appear if a command did run.
        Thread.Sleep(100);
        Assert.Equal(["1", expected], File.ReadAllLines(seen));
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void Without_any_browser_the_terms_dialog_says_so_and_gives_the_address()
    {
        Directory.CreateDirectory(bin);
        Environment.SetEnvironmentVariable("PATH", bin); // no opener anywhere
        using var host = new HeadlessHost();
        Application.openInBrowser = SystemBrowser.Open;
        var stage = ScreenBrowser.Stage("Terms");
        var dialog = OnboardingBuilder.Terms(stage);
        // Made active by hand, as no kit runs here to show the dialog.
        dialog.gameObject.SetActive(true);
        var note = dialog.transform.Find("Card")!.Find("Link Note")!.gameObject;
        // The note has to start hidden, or the check after the failed opening would prove nothing.
        Assert.False(note.activeSelf);

        Application.OpenURL(OnboardingScene.TermsUrl);
        Assert.True(note.activeSelf);
        Assert.Equal("No web browser could open this page. You can read it at " + OnboardingScene.TermsUrl,
            note.GetComponent<Text>()!.text);
    }
}
