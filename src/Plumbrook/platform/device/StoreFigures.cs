using System.Globalization;

namespace Plumbrook.Platform;

/// <summary>The store's short figures: "4.6 ★", "48K reviews", "62 MB".</summary>
internal static class StoreFigures
{
    public static string Rating(double stars) => stars.ToString("0.0", CultureInfo.InvariantCulture) + " ★";

    public static string Reviews(long count) => Count(count) + (count == 1 ? " review" : " reviews");

    /// <summary>"847", "9.4K", "48K", "1.2M": one decimal only while it tells something.</summary>
    static string Count(long count) => count switch
    {
        < 1_000 => count.ToString(CultureInfo.InvariantCulture),
        < 10_000 => Short(count / 1_000.0) + "K",
        < 1_000_000 => (count / 1_000).ToString(CultureInfo.InvariantCulture) + "K",
        _ => Short(count / 1_000_000.0) + "M",
    };

    /// <summary>Megabytes as whole numbers, from a thousand of them gigabytes with one decimal.</summary>
    public static string Size(long bytes)
    {
        double megabytes = Math.Max(1, Math.Round(bytes / 1_000_000.0));
        return megabytes < 1_000
            ? megabytes.ToString(CultureInfo.InvariantCulture) + " MB"
            : Math.Round(bytes / 1_000_000_000.0, 1).ToString("0.#", CultureInfo.InvariantCulture) + " GB";
    }

    // Cut, not rounded: 9,960 reviews are not "10K".
    static string Short(double value) => (Math.Floor(value * 10) / 10).ToString("0.#", CultureInfo.InvariantCulture);
}
