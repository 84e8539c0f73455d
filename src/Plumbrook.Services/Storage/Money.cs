namespace Plumbrook.Services.Storage;

/// <summary>
/// Amounts are kept as whole millionths of the currency unit, so sums and comparisons in SQL stay exact
/// and every ISO currency (at most four decimals) fits without rounding.
/// </summary>
public static class Money
{
    public const long MicrosPerUnit = 1_000_000;

    /// <summary>Converts an amount to micros; false when it has more than six decimals or does not fit.</summary>
    public static bool TryToMicros(decimal amount, out long micros)
    {
        micros = 0;
        if (Math.Abs(amount) > (decimal)long.MaxValue / MicrosPerUnit)
            return false;
        decimal scaled = amount * MicrosPerUnit;
        if (scaled != decimal.Truncate(scaled))
            return false;
        micros = (long)scaled;
        return true;
    }

    /// <summary>The amount without trailing zeros, so 100000 micros reads as 0.1 on the wire.</summary>
    public static decimal FromMicros(long micros) =>
        new decimal(micros) / MicrosPerUnit / 1.000000000000000000000000000000000m;
}
