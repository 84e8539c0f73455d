/*
 * Covers the two links between the kit and its payout screen. The first test builds candidate
 * screens under a kit by hand and checks which one the kit picks. The second loads the real main
 * scene and follows its buttons to that same dialog.
 */
using Plumbrook.Tests.Core;
using Velmora.Corvana;

namespace Plumbrook.Tests.Cashout;

/// <summary>The kit finds its payout screen at wake-up, and the main scene's cash-out ways open it.</summary>
public class PayoutLookupTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_kit_takes_the_first_payout_screen_among_its_hidden_descendants_when_it_is_a_dialog(bool withDialog, bool found)
    {
        using var host = new KitHost();
        PayoutScreen? first = null;
        var kit = KitScene.AddKit(KitScene.Sandbox(), setup: k =>
        {
            var holder = new GameObject("Screens");
            holder.transform.SetParent(k.transform, false);
            // The holder is inactive, so a search through active objects alone would find neither
            // screen.
            holder.SetActive(false);
            foreach (var name in new[] { "First", "Second" })
            {
                var go = new GameObject(name);
                go.transform.SetParent(holder.transform, false);
                if (withDialog) go.AddComponent<DialogBase>();
                var screen = go.AddComponent<PayoutScreen>();
                // Keeps the screen made in the first pass, so a kit that picks the second one
                // fails the comparison.
                first ??= screen;
            }
        });

        // Without a DialogBase beside them the two payout screens do not count, and the kit's
        // reference stays null.
        Assert.Equal(found ? first!.GetComponent<DialogBase>() : null, kit.PayoutScreen);
    }

    [Fact]
    public void In_the_main_scene_the_cash_out_button_and_the_coin_display_open_the_payout_screen()
    {
        using var host = new KitHost();
        SceneManager.RegisterScene(AppScenes.Main, MainScene.Build);
        SceneManager.LoadScene(AppScenes.Main);
        var payouts = Corvana.Get()!.PayoutScreen!;
        Assert.NotNull(payouts.GetComponent<PayoutScreen>());
        var game = EngineObject.FindObjectOfType<GameScreen>()!;
        Assert.Same(payouts, game.payouts);
        Assert.Null(payouts.GetComponent<PayoutScreen>()!.RateUs);

        game.gameObject.SetActive(true);
        host.Step();

        game.cashOutButton!.onClick.Invoke();
        Assert.True(payouts.gameObject.activeSelf);
        // Closed again so that the second check can pass only through the coin display's button.
        payouts.gameObject.SetActive(false);
        var display = game.coinDisplaySlot!.gameObject.GetComponentInChildren<MoneyDisplay>()!;
        display.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(payouts.gameObject.activeSelf);
    }
}
