/*
 * Checks how the welcome dialogs claim and display a bonus, and how the character dialog stores a
 * choice and ends the chain. Start builds a kit with just the given dialogs as its chain, gives
 * the player a bonus, starts onboarding and steps one frame, after which the tests look at the
 * dialogs directly. A claim happens on showing, not on a button, so the claimed list is already
 * filled when Start returns.
 */
using System.Globalization;
using Plumbrook.Tests.Core;
using Velmora.Corvana;
using Velmora.Frontend;

namespace Plumbrook.Tests.Onboarding;

/// <summary>The welcome bonus claimed the moment its dialog shows, in money and in diamonds, and the character choice.</summary>
public class WelcomeAndCharacterTests : IDisposable
{
    readonly KitHost kit = new();
    readonly List<decimal> claimed = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very handler Start adds; removing it when Start
    /// never ran does nothing.
    /// </summary>
    readonly Action<decimal> onClaimed;
    PlayerBase player = null!;
    OnboardingDialog[] dialogs = [];

    public WelcomeAndCharacterTests()
    {
        kit.host.SetScreenSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        onClaimed = claimed.Add;
    }

    public void Dispose()
    {
        Events.WelcomeBonus.OnClaimed -= onClaimed;
        kit.Dispose();
    }

    /// <summary>A kit with these dialogs as its chain and a player with a bonus waiting; the chain started.</summary>
    void Start(decimal bonus, string symbol, params Func<Transform, OnboardingDialog>[] chain)
    {
        KitScene.AddKit(KitScene.Sandbox(walletKey: ""), setup: k =>
        {
            var canvas = new GameObject("Main Canvas");
            canvas.transform.SetParent(k.transform, false);
            canvas.AddComponent<Canvas>();
            // The dialogs are built in argument order, so dialogs[0] is the first of the chain and
            // the tests can cast by index.
            dialogs = chain.Select(build => build(canvas.transform)).ToArray();
            k.OnboardingDialogs = dialogs;
        });
        Events.WelcomeBonus.OnClaimed += onClaimed; // after the kit installed its own reports
        player = PlayerBase.Create<DefaultPlayer>();
        // The bonus has to be on the player before onboarding starts, because a welcome dialog
        // decides then whether to show.
        player.WelcomeBonus_IsAvailable = true;
        player.WelcomeBonus_Amount = bonus;
        player.CurrencySymbol = symbol;
        Corvana.Init(player, () => { }, () => { });
        Corvana.ShowOnboarding();
        kit.Step();
    }

    static bool Shows(Component dialog) => dialog.gameObject.activeInHierarchy;

    /// <summary>
    /// The rows pin the format: 2.005 rounds its half up to 2.01, German uses a point for thousands
    /// and a comma for decimals while the symbol stays in front, and without a symbol only the
    /// number is left.
    /// </summary>
    [Theory]
    [InlineData("en-US", "$", "2.005", "$2.01")]
    [InlineData("de-DE", "€", "1234.5", "€1.234,50")]
    [InlineData("en-US", "", "0.1", "0.10")]
    public void The_kits_dialog_shows_the_claimed_money_in_the_players_culture(string culture, string symbol, string amount, string shown)
    {
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        // An attribute cannot hold a decimal, so the amount comes as text. It is read with the
        // invariant culture, since German rules would take the point in "1234.5" for a thousands
        // separator and give 12345.
        decimal bonus = decimal.Parse(amount, CultureInfo.InvariantCulture);
        Start(bonus, symbol, OnboardingBuilder.WelcomeBonus);
        var dialog = (WelcomeBonusDialog)dialogs[0];
        Assert.True(Shows(dialog));
        Assert.Equal(shown, dialog.BonusText!.text);
        Assert.Equal([bonus], claimed);
        Assert.False(player.WelcomeBonus_IsAvailable);
        Assert.Equal(0, player.WelcomeBonus_Amount);
        Assert.Equal(0, PlayerPrefs.GetInt("WelcomeBonus_HasClaimed"));
    }

    [Fact]
    public void With_both_welcome_dialogs_the_first_claims_and_shows_diamonds_and_the_second_never_shows()
    {
        // 0.50 in money shows as 500 diamonds, a rate of 1000 to one. The first dialog takes the
        // bonus, so the second finds none waiting and is passed over.
        Start(0.5m, "$", OnboardingBuilder.HouseWelcomeBonus, OnboardingBuilder.WelcomeBonus);
        var (house, kits) = ((PB_WelcomeDialog)dialogs[0], (WelcomeBonusDialog)dialogs[1]);
        Assert.Equal("+💎 500 ($0.50)", house.BonusText!.text);
        Assert.Equal([0.5m], claimed);

        house.Dialog!.PrimaryButton!.onClick.Invoke();
        Assert.False(Shows(house));
        Assert.False(Shows(kits));
        // Still a single entry: closing the dialog does not claim a second time.
        Assert.Equal([0.5m], claimed);
    }

    [Fact]
    public void The_back_key_closes_a_welcome_dialog_and_the_chain_goes_on_with_nothing_pending()
    {
        Start(0.25m, "$", OnboardingBuilder.HouseWelcomeBonus, OnboardingBuilder.Character);
        kit.host.PressKey(KeyCode.Escape);
        kit.StepFrames(2);
        Assert.False(Shows(dialogs[0]));
        Assert.True(Shows(dialogs[1]));
        Assert.False(WalletManager.HasWelcomeBonus);
        Assert.False(dialogs[0].ShouldShow());
    }

    [Fact]
    public void Choosing_a_character_stores_it_switches_the_rooms_model_and_the_confirm_button_ends_the_chain()
    {
        var room = new GameObject("Character");
        // The object stays inactive until both models are assigned, so that the component does not
        // wake up with empty fields.
        room.SetActive(false);
        var actor = room.AddComponent<CharacterActor>();
        actor.prototypeCharacterM = new GameObject("Male Model");
        actor.prototypeCharacterF = new GameObject("Female Model");
        room.SetActive(true);
        int ended = 0;
        Action end = () => ended++;
        Events.Onboarding.onEnd += end;
        try
        {
            Start(0, "", OnboardingBuilder.Character);
            var selection = (CharacterSelection)dialogs[0];
            var confirm = selection.GetComponent<DialogBase>()!.PrimaryButton!;
            Assert.True(Shows(selection));
            Assert.False(confirm.interactable);

            selection.SelectCharacterType((int)ActorType.Male);
            Assert.Equal(ActorType.Male, _Player.actorType);
            // The suffix is what the engine adds to an instantiated copy, so this shows that the
            // prototype itself is not used.
            Assert.Equal("Male Model(Clone)", actor.actor!.name);
            selection.SelectCharacterType((int)ActorType.Female);
            Assert.Equal("Female Model(Clone)", actor.actor!.name);
            // Held as a reference, because a rebuilt model would have the same name and only an
            // identity check tells the two apart.
            var model = actor.actor;
            selection.SelectCharacterType((int)ActorType.Female);
            Assert.Same(model, actor.actor); // the same choice again changes nothing
            Assert.True(Shows(selection));   // and the dialog waits for its confirmation

            Assert.True(confirm.interactable);
            confirm.onClick.Invoke();
            Assert.False(Shows(selection));
            Assert.Equal(1, ended);
            // The last choice, Female, is what stays saved; the plain number is compared because
            // later starts read it back.
            Assert.Equal(2, PlayerPrefs.GetInt(_Player.PrefsCharacterActorType));
        }
        finally { Events.Onboarding.onEnd -= end; }
    }
}
