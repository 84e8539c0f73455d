/// <summary>
/// The house game's controller: turns the player's real-money earnings into diamonds, and diamonds into
/// furniture.
/// </summary>
public class GameManager : Behaviour
{
    /// <summary>Diamonds per unit of wallet currency.</summary>
    public const int MoneyToDiamondFactor = 1000;

    /// <summary>
    /// The diamonds an amount of money is worth: the amount times 1000, rounded up (any fraction of a thousandth
    /// gives one more diamond). Amounts beyond what 32 bits hold give the largest (or smallest) count instead of
    /// failing, so a huge balance cannot stop a screen from drawing.
    /// </summary>
    public static int MoneyToDiamonds(decimal pAmount)
    {
        const decimal limit = int.MaxValue / (decimal)MoneyToDiamondFactor;
        if (pAmount >= limit) return int.MaxValue;
        if (pAmount <= -limit) return int.MinValue;
        return decimal.ToInt32(decimal.Ceiling(pAmount * MoneyToDiamondFactor));
    }
}
