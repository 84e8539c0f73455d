/*
 * Walks a fresh install through the whole onboarding chain by tapping buttons, then starts again
 * on the same data directory and expects the chain to end without a dialog. The scene records the
 * chain's start, each dialog shown and the end in one list, which the test compares as a whole
 * after each step. A local vendor service runs for the length of the test and serves both starts.
 */
using Plumbrook.Tests.Offerwall;
using Velmora.Corvana;

namespace Plumbrook.Tests.Onboarding;

/// <summary>A new player's first minute, tapped through as a player would, and the start after it.</summary>
public class OnboardingChainTests : IAsyncLifetime
{
    const string Terms = "Terms Of Service Dialog", Usage = "Usage Permission Dialog", Welcome = "PB Welcome Dialog",
        Character = "Character Selection";

    LocalVendor vendor = null!;
    /// <summary>
    /// Shared by both scenes, so that the second start finds what the first one saved; the GUID
    /// keeps parallel runs apart.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-onboarding-" + Guid.NewGuid().ToString("N"));

    public async Task InitializeAsync() => vendor = await LocalVendor.StartAsync();

    public async Task DisposeAsync()
    {
        await vendor.DisposeAsync();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void A_fresh_install_shows_terms_usage_access_welcome_bonus_and_character_in_order_and_a_second_start_none()
    {
        using (var scene = new OnboardingScene(vendor, dataDir))
        {
            scene.Focus();
            scene.StepUntilShowing(Terms);
            Assert.Equal(["start", Terms], scene.chain);

            scene.Tap("Accept Button");
            scene.StepUntilShowing(Usage);
            Assert.True(Corvana.Player!.HasToSAccepted);
            Assert.True(Orvel.HasAcceptedTOS());

            // The settings page takes focus: the dialog goes away without moving the chain on.
            scene.Tap("Go to settings Button");
            scene.StepUntil(() => scene.device.current is UsageAccessScreen && !Application.isFocused, "the usage-access page");
            scene.kit.Step();
            Assert.Empty(scene.Showing());
            Assert.Equal(["start", Terms, Usage], scene.chain);

            scene.Tap(" Button"); // the page's switch
            scene.StepUntilShowing(Welcome);
            // Coming back from the settings page starts the chain anew, hence the second "start";
            // terms and usage access are settled by now, so it goes straight to the welcome
            // dialog.
            Assert.Equal(["start", Terms, Usage, "start", Welcome], scene.chain);
            Assert.True(Corvana.Player.HasGrantedUsagePermission);
            var bonus = scene.Dialog<PB_WelcomeDialog>().BonusText!.text;
            Assert.Equal("+💎 100 ($0.10)", bonus); // the services' start bonus of 0.10, in diamonds and in money
            // The bonus is already claimed when its dialog shows, before Collect is tapped.
            Assert.False(Corvana.Player.WelcomeBonus_IsAvailable);

            scene.Tap("Collect Button");
            scene.StepUntilShowing(Character);
            var confirm = scene.Dialog<CharacterSelection>().GetComponent<DialogBase>()!.PrimaryButton!;
            Assert.False(confirm.interactable);

            scene.Tap("Female Option");
            Assert.Equal(ActorType.Female, _Player.actorType);
            Assert.True(confirm.interactable);
            Assert.Equal([Character], scene.Showing());

            scene.Tap("Let's go Button");
            Assert.Empty(scene.Showing());
            Assert.Equal(["start", Terms, Usage, "start", Welcome, Character, "end"], scene.chain);
        }

        // The first scene is disposed by now, so this one has only the saved data to go by.
        using (var again = new OnboardingScene(vendor, dataDir))
        {
            again.Focus();
            again.StepUntil(() => again.chain.Contains("end"), "the chain to end");
            Assert.Equal(["start", "end"], again.chain);
            Assert.Empty(again.Showing());
        }
    }
}
