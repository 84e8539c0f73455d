namespace Plumbrook.Services.Payout;

/// <summary>
/// Draws the payout pictures: a rounded card in the category's colour with the option's units in large pixel
/// digits, and a round badge per category. Made once at start and served from memory.
/// </summary>
internal static class CardPictures
{
    const int CardWidth = 240, CardHeight = 150, CardRadius = 18;
    const int BadgeSize = 128;
    const int DigitCell = 12;

    // 3×5 pixel digits, one row per line, most significant bit on the left.
    static readonly byte[][] Digits =
    [
        [7, 5, 5, 5, 7], [2, 6, 2, 2, 7], [7, 1, 7, 4, 7], [7, 1, 7, 1, 7], [5, 5, 7, 1, 1],
        [7, 4, 7, 1, 7], [7, 4, 7, 5, 7], [7, 1, 1, 1, 1], [7, 5, 7, 5, 7], [7, 5, 7, 1, 7],
    ];

    /// <summary>Every picture the catalog names, by file name.</summary>
    public static IReadOnlyDictionary<string, byte[]> ForCatalog(IEnumerable<CatalogCategory> categories)
    {
        var pictures = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var category in categories)
        {
            pictures[category.PictureName] = Badge(category.Color, category.Id);
            foreach (var option in category.Options)
                pictures[option.PictureName] = Card(category.Color, option.Units);
        }
        return pictures;
    }

    public static byte[] Card(uint color, int number)
    {
        var canvas = new Canvas(CardWidth, CardHeight);
        uint light = Canvas.Mix(color, 0xFFFFFF, 0.35);
        uint dark = Canvas.Mix(color, 0x000000, 0.25);
        for (int y = 0; y < CardHeight; y++)
            for (int x = 0; x < CardWidth; x++)
                if (Canvas.InsideRoundedRect(x, y, CardWidth, CardHeight, CardRadius))
                    canvas.Set(x, y, y < 34 ? light : y >= CardHeight - 14 ? dark : color);
        DrawNumber(canvas, number, CardWidth / 2, 34 + (CardHeight - 48) / 2, 0xFFFFFF);
        return canvas.ToPng();
    }

    public static byte[] Badge(uint color, int number)
    {
        var canvas = new Canvas(BadgeSize, BadgeSize);
        double centre = (BadgeSize - 1) / 2.0, outer = BadgeSize / 2.0 - 1, inner = outer - 8;
        for (int y = 0; y < BadgeSize; y++)
            for (int x = 0; x < BadgeSize; x++)
            {
                double distance = Math.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                if (distance <= inner)
                    canvas.Set(x, y, color);
                else if (distance <= outer)
                    canvas.Set(x, y, 0xFFFFFF);
            }
        DrawNumber(canvas, number, BadgeSize / 2, BadgeSize / 2, 0xFFFFFF);
        return canvas.ToPng();
    }

    static void DrawNumber(Canvas canvas, int number, int centreX, int centreY, uint color)
    {
        string text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int digitWidth = 3 * DigitCell, gap = DigitCell;
        int width = text.Length * digitWidth + (text.Length - 1) * gap;
        int left = centreX - width / 2, top = centreY - 5 * DigitCell / 2;
        for (int i = 0; i < text.Length; i++)
        {
            byte[] rows = Digits[text[i] - '0'];
            int digitLeft = left + i * (digitWidth + gap);
            for (int row = 0; row < 5; row++)
                for (int column = 0; column < 3; column++)
                    if ((rows[row] & (4 >> column)) != 0)
                        canvas.Fill(digitLeft + column * DigitCell, top + row * DigitCell, DigitCell, DigitCell, color);
        }
    }
}
