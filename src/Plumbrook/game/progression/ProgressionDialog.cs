using Velmora.Corvana;

/// <summary>The player's total earnings and five level marks, each reached at a fixed amount earned.</summary>
public class ProgressionDialog : Behaviour
{
    /// <summary>What <see cref="GameManager.Total"/> must reach for each mark, in wallet currency.</summary>
    public static readonly decimal[] Thresholds = { 0.5m, 1.0m, 2.5m, 5.0m, 10.0m };

    public Image? level1, level2, level3, level4, level5;
    public Color unlockedColor = Theme.Primary, lockedColor = Theme.Track;
    public Text? totalEarnings;

    // What the line was last written for, so an unchanged total costs no formatting.
    decimal shownTotal = -1;
    string? shownSymbol;

    protected internal override void OnEnable() => shownSymbol = null;

    protected internal override void Update()
    {
        decimal total = GameManager.Total;
        var symbol = Corvana.Player?.CurrencySymbol ?? "";
        if (totalEarnings != null && (total != shownTotal || !ReferenceEquals(symbol, shownSymbol)))
        {
            totalEarnings.text = "Total Earnings: " + Tools.FormatCurrency(total, Tools.CurrencySymbolToCulture(symbol));
            shownTotal = total;
            shownSymbol = symbol;
        }
        Tint(level1, 0, total);
        Tint(level2, 1, total);
        Tint(level3, 2, total);
        Tint(level4, 3, total);
        Tint(level5, 4, total);
    }

    void Tint(Image? mark, int index, decimal total)
    {
        if (mark != null) mark.color = total >= Thresholds[index] ? unlockedColor : lockedColor;
    }
}
