using System.Globalization;
using Velmora.Corvana;

/// <summary>
/// How every figure of our app reads: diamonds for the game ("💎 2,050"), money for cash ("$2.05"), and both
/// together only where the conversion matters ("💎 100 ($0.10)"). Partner coins are the partner game's own.
/// </summary>
public static class Figures
{
    /// <summary>A count of diamonds: "💎 2,050".</summary>
    public static string Diamonds(int count) => Theme.DiamondGlyph + " " + DiamondCount(count);

    /// <summary>The count alone, for a label drawn beside the diamond's picture: "2,050".</summary>
    public static string DiamondCount(int count) => count.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>The diamonds an amount of money is worth: "💎 2,050" for 2.05.</summary>
    public static string DiamondsFor(decimal money) => Diamonds(GameManager.MoneyToDiamonds(money));

    /// <summary>Money in the player's currency: "$2.05".</summary>
    public static string Money(decimal amount, string? currencySymbol = null) => Tools.FormatCurrency(amount, currencySymbol);

    /// <summary>Diamonds with the money they are worth, where the two meet: "💎 100 ($0.10)".</summary>
    public static string DiamondsWithMoney(decimal money, string? currencySymbol = null) =>
        $"{DiamondsFor(money)} ({Money(money, currencySymbol)})";
}
