/*
 * Checks that a decimal amount turns into whole diamonds at a thousand a unit.
 */
namespace Plumbrook.Tests.Game;

public class MoneyToDiamondsTests
{
    /// <summary>
    /// Rounding goes towards positive infinity: 0.0015 gives 1.5 and then 2, but -0.0015 gives -1.5
    /// and then -1. Results beyond the int range stop at its ends.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("0.001", 1)]
    [InlineData("0.0015", 2)]
    [InlineData("0.0010000000000000000000000001", 2)]
    [InlineData("0.10", 100)]
    [InlineData("2.005", 2005)]
    [InlineData("-0.0015", -1)]
    [InlineData("2147483.647", int.MaxValue)]
    [InlineData("2147483.6465", int.MaxValue)]
    [InlineData("79228162514264337593543950335", int.MaxValue)]
    [InlineData("-79228162514264337593543950335", int.MinValue)]
    public void Money_gives_a_thousand_diamonds_a_unit_rounded_up_and_held_to_32_bits(string amount, int diamonds) =>
        Assert.Equal(diamonds, GameManager.MoneyToDiamonds(decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture)));
}
