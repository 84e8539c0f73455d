using Velmora.Corvana;
using static UiBuild;

/// <summary>
/// The balance pill of the game's top bar: the money that can be cashed out, what it is worth in diamonds under
/// it, the busy indicator while the balance may be changing, and a tap that opens the payout screen.
/// </summary>
public static class CoinDisplayBuilder
{
    public static MoneyDisplay Build(RectTransform slot)
    {
        var pill = Stretch(slot, "Coin Display");
        var button = pill.gameObject.AddComponent<Button>();
        button.targetGraphic = Fill(pill, Theme.Card, 48, blocksTaps: true);
        button.colors = Theme.ButtonColors;
        var money = pill.gameObject.AddComponent<MoneyDisplay>();
        money.OnClick += money.ShowPayout;
        var coins = pill.gameObject.AddComponent<PBCoinDisplay>();
        Label(Stretch(pill, "Coin", 26, 10, 0, 0).Top(52), Theme.CoinGlyph, 40);
        money.Text = Label(Stretch(pill, "Money", 80, 10, 72, 0).Top(52), "", 40, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        Label(Stretch(pill, "Diamond", 80, 62, 0, 0).Top(32), Theme.DiamondGlyph, Theme.CaptionSize - 4);
        coins.coinLabel = Label(Stretch(pill, "Diamonds", 116, 62, 72, 0).Top(32), "", Theme.CaptionSize - 4, Theme.Diamond,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        coins.loadingSpinner = Spinner(Pinned(pill, "Busy", new Vector2(1, 0.5f), new Vector2(52, 52), new Vector2(-18, 0)),
            "Spinner", 44).gameObject;
        return money;
    }
}
