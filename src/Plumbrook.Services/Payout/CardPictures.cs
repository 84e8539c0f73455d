using System.Collections.Concurrent;
using System.Globalization;
using Plumbrook.Services.Pictures;
using SkiaSharp;

namespace Plumbrook.Services.Payout;

/// <summary>
/// Draws the payout pictures: a voucher card in its category's colour with the voucher's name and value, and a round
/// badge with each category's pictogram. Each is drawn, per currency, when first asked for and then served from memory.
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
                drawers[category.PictureName] = () => Badge(category.Color, category.Pictogram);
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

    /// <summary>
    /// The category's round badge: its colour with a white ring and a bold pictogram in the ink that reads on it. A
    /// name in the badge could not be read at the size the list shows it.
    /// </summary>
    public static byte[] Badge(uint rgb, CategoryPictogram pictogram) => Picture.Draw(BadgeSize, BadgeSize, canvas =>
    {
        var color = Palette.FromRgb(rgb);
        float centre = BadgeSize / 2f;
        using (var ring = Picture.Fill(Palette.Card))
            canvas.DrawCircle(centre, centre, centre - 2, ring);
        using (var disc = Picture.Fill(color))
            canvas.DrawCircle(centre, centre, centre - 14, disc);
        using var ink = Picture.Fill(Palette.TextOn(color));
        switch (pictogram)
        {
            case CategoryPictogram.Gift:
                DrawGift(canvas, centre, ink, color);
                break;
            case CategoryPictogram.Gamepad:
                DrawGamepad(canvas, centre, ink, color);
                break;
            case CategoryPictogram.Heart:
                DrawHeart(canvas, centre, ink);
                break;
        }
    });

    // Each pictogram fills about the middle half of the badge, in shapes thick enough to survive shrinking.
    static void DrawGift(SKCanvas canvas, float c, SKPaint ink, SKColor background)
    {
        canvas.DrawRoundRect(new SKRect(c - 62, c - 18, c + 62, c + 66), 10, 10, ink);
        canvas.DrawRoundRect(new SKRect(c - 72, c - 44, c + 72, c - 10), 8, 8, ink);
        using var gap = Picture.Fill(background);
        // The ribbon shows as the badge's colour cutting through box and lid.
        canvas.DrawRect(c - 9, c - 44, 18, 110, gap);
        canvas.DrawRect(c - 62, c - 14, 124, 8, gap);
        using var bow = new SKPaint { Color = ink.Color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12 };
        canvas.DrawOval(new SKRect(c - 46, c - 78, c - 6, c - 48), bow);
        canvas.DrawOval(new SKRect(c + 6, c - 78, c + 46, c - 48), bow);
    }

    static void DrawGamepad(SKCanvas canvas, float c, SKPaint ink, SKColor background)
    {
        canvas.DrawRoundRect(new SKRect(c - 80, c - 36, c + 80, c + 34), 34, 34, ink);
        canvas.DrawCircle(c - 52, c + 30, 30, ink);
        canvas.DrawCircle(c + 52, c + 30, 30, ink);
        using var cut = Picture.Fill(background);
        canvas.DrawRect(c - 60, c - 7, 42, 14, cut);
        canvas.DrawRect(c - 46, c - 21, 14, 42, cut);
        canvas.DrawCircle(c + 34, c + 6, 9, cut);
        canvas.DrawCircle(c + 56, c - 14, 9, cut);
    }

    static void DrawHeart(SKCanvas canvas, float c, SKPaint ink)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(c, c + 70);
        builder.CubicTo(c - 30, c + 40, c - 84, c + 8, c - 84, c - 28);
        builder.CubicTo(c - 84, c - 62, c - 56, c - 76, c - 36, c - 76);
        builder.CubicTo(c - 16, c - 76, c - 4, c - 62, c, c - 48);
        builder.CubicTo(c + 4, c - 62, c + 16, c - 76, c + 36, c - 76);
        builder.CubicTo(c + 56, c - 76, c + 84, c - 62, c + 84, c - 28);
        builder.CubicTo(c + 84, c + 8, c + 30, c + 40, c, c + 70);
        builder.Close();
        using var heart = builder.Detach();
        canvas.DrawPath(heart, ink);
    }
}
