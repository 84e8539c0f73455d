using System.Collections.Concurrent;
using System.Globalization;
using Plumbrook.Services.Pictures;
using SkiaSharp;

namespace Plumbrook.Services.Payout;

/// <summary>
/// Draws the payout pictures: a voucher card in its category's colour with the voucher's name and value, and a round
/// badge with each category's name. Each is drawn, per currency, when first asked for and then served from memory.
/// </summary>
internal static class CardPictures
{
    const int CardWidth = 480, CardHeight = 300, CardRadius = 28, Margin = 36;
    const int BadgeSize = 256;

    static readonly ConcurrentDictionary<string, PictureCache> byCurrency = new(StringComparer.Ordinal);

    /// <summary>Every picture the catalog names, by file name, with values in <paramref name="currency"/>.</summary>
    public static PictureCache ForCatalog(IReadOnlyList<CatalogCategory> categories, string currency) =>
        byCurrency.GetOrAdd(currency, _ =>
        {
            var drawers = new Dictionary<string, Func<byte[]>>(StringComparer.Ordinal);
            foreach (var category in categories)
            {
                drawers[category.PictureName] = () => Badge(category.Color, category.Name);
                foreach (var option in category.Options)
                    drawers[option.PictureName] = () => Card(category.Color, option.Name, Value(option.Units, currency));
            }
            return new PictureCache(drawers);
        });

    static readonly ConcurrentDictionary<string, string> symbols = new(StringComparer.Ordinal);

    /// <summary>The face value as a player reads it: "$5", "€10", or the code where no symbol is known ("CHF 5").</summary>
    public static string Value(int units, string currency) =>
        symbols.GetOrAdd(currency, Symbol) + units.ToString(CultureInfo.InvariantCulture);

    // Looked up once per currency: the list of cultures is long and every voucher name asks.
    static string Symbol(string currency)
    {
        var culture = CultureInfo.GetCultures(CultureTypes.SpecificCultures)
            .FirstOrDefault(c => !c.IsNeutralCulture && new RegionInfo(c.Name).ISOCurrencySymbol == currency && c.Name.StartsWith("en-", StringComparison.Ordinal))
            ?? CultureInfo.GetCultures(CultureTypes.SpecificCultures).FirstOrDefault(c => new RegionInfo(c.Name).ISOCurrencySymbol == currency);
        string symbol = culture is null ? currency + " " : new RegionInfo(culture.Name).CurrencySymbol;
        if (symbol.Length > 1 && !symbol.EndsWith(' '))
            symbol += " ";
        return symbol;
    }

    public static byte[] Card(uint rgb, string name, string value) => Picture.Draw(CardWidth, CardHeight, canvas =>
    {
        var color = Palette.FromRgb(rgb);
        var ink = Palette.TextOn(color);
        var body = new SKRect(0, 0, CardWidth, CardHeight);
        canvas.Save();
        using (var clip = new SKRoundRect(body, CardRadius))
            canvas.ClipRoundRect(clip, antialias: true);
        canvas.Clear(color);
        // A soft disc off the right edge and an accent ribbon give the card some depth without hiding the text.
        using (var disc = Picture.Fill(Palette.Mix(color, SKColors.White, 0.14f)))
            canvas.DrawCircle(CardWidth - 40, 40, 190, disc);
        using (var ribbon = Picture.Fill(Palette.Accent))
            canvas.DrawRect(0, CardHeight - 18, CardWidth, 18, ribbon);
        canvas.Restore();

        Picture.Text(canvas, name.ToUpperInvariant(), Margin, Margin + Picture.CapHeight(26, true), 26, ink, bold: true,
            SKTextAlign.Left, CardWidth - 2 * Margin);
        Picture.Text(canvas, value, Margin, CardHeight - 18 - Margin, 104, ink, bold: true, SKTextAlign.Left, CardWidth - 2 * Margin);
    });

    public static byte[] Badge(uint rgb, string name) => Picture.Draw(BadgeSize, BadgeSize, canvas =>
    {
        var color = Palette.FromRgb(rgb);
        float centre = BadgeSize / 2f;
        using (var ring = Picture.Fill(Palette.Card))
            canvas.DrawCircle(centre, centre, centre - 2, ring);
        using (var disc = Picture.Fill(color))
            canvas.DrawCircle(centre, centre, centre - 14, disc);
        Picture.Text(canvas, name, centre, centre + Picture.CapHeight(40, true) / 2, 40, Palette.TextOn(color), bold: true,
            SKTextAlign.Center, BadgeSize - 64);
    });
}
