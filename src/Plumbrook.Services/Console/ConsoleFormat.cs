using System.Globalization;
using Plumbrook.Services.Storage;

namespace Plumbrook.Services.OperatorConsole;

/// <summary>How the console writes figures: amounts with their currency, counts with separators, times in UTC.</summary>
internal static class ConsoleFormat
{
    static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    /// <summary>Two decimals, or as many as the amount has (a fraction of a cent is never rounded away).</summary>
    public static string Amount(long micros, string currency)
    {
        decimal amount = Money.FromMicros(micros);
        string figure = amount == decimal.Round(amount, 2) ? amount.ToString("N2", Culture) : amount.ToString("#,0.00####", Culture);
        return figure + " " + currency;
    }

    public static string Count(long count) => count.ToString("N0", Culture);

    public static string Time(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", Culture) + " UTC";

    public static string Time(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss", Culture) + " UTC";
}
