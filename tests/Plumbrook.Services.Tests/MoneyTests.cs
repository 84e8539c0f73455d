/*
 * Checks the conversion between decimal amounts and whole micros, a million to the unit, in both
 * directions and up to the limits of long.
 */
using Plumbrook.Services.Storage;

namespace Plumbrook.Services.Tests;

public sealed class MoneyTests
{
    /// <summary>
    /// A seventh decimal would be lost, so it is refused rather than rounded. 9223372036854.775807
    /// is exactly long.MaxValue micros, while 9223372036855 is just beyond; a refusal leaves 0 in
    /// the result.
    /// </summary>
    [Theory]
    [InlineData("0.1", true, 100_000)]
    [InlineData("0.10", true, 100_000)]
    [InlineData("1234.567891", true, 1_234_567_891)]
    [InlineData("-2.5", true, -2_500_000)]
    [InlineData("0.0000001", false, 0)]
    [InlineData("9223372036854.775807", true, long.MaxValue)]
    [InlineData("9223372036855", false, 0)]
    [InlineData("79228162514264337593543950335", false, 0)]
    public void AmountsConvertToMicrosExactlyOrNotAtAll(string amount, bool converts, long micros)
    {
        bool converted = Money.TryToMicros(decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture), out long result);

        Assert.Equal((converts, micros), (converted, result));
    }

    [Theory]
    [InlineData(100_000, "0.1")]
    [InlineData(5_000_000, "5")]
    [InlineData(-1, "-0.000001")]
    [InlineData(0, "0")]
    public void MicrosReadBackWithoutTrailingZeros(long micros, string text)
    {
        Assert.Equal(text, Money.FromMicros(micros).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
