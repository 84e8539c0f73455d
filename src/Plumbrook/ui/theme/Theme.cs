/// <summary>
/// The app's one look: palette, type sizes, spacing and motion, in units of the 1080 × 1920 reference canvas.
/// Every screen and dialog takes its values from here, through <see cref="UiBuild"/> where it can.
/// </summary>
public static class Theme
{
    public static readonly Color Primary = Hex("#1F7A6D");
    public static readonly Color PrimaryLight = Hex("#E1F0EC");
    public static readonly Color Accent = Hex("#E4572E");
    public static readonly Color Ink = Hex("#22262E");
    public static readonly Color Muted = Hex("#6B7280");
    public static readonly Color Paper = Hex("#F4EFE7");
    public static readonly Color Card = Color.white;
    public static readonly Color Track = Hex("#E5E1DA");
    /// <summary>What a dialog lays over the screen behind it: ink at half opacity.</summary>
    public static readonly Color Dim = new(Ink.r, Ink.g, Ink.b, 0.5f);
    /// <summary>The diamond's blue, for the game's currency wherever it shows.</summary>
    public static readonly Color Diamond = Hex("#2C8BDB");
    /// <summary>The coin's gold.</summary>
    public static readonly Color Coin = Hex("#E8A317");

    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    // Type sizes.
    public const float CardTitleSize = 26, CaptionSize = 28, BodySize = 32, ButtonSize = 34, ScreenTitleSize = 44,
        FigureSize = 64;

    // Spacing and shapes.
    public const float Margin = 36, Gap = 24, RowHeight = 112, CardRadius = 28, ButtonRadius = 22, ButtonHeight = 112,
        HeaderHeight = 150;

    /// <summary>The air between a control's edge and its text.</summary>
    public const float TextPadding = 20;

    /// <summary>How long a dialog takes to fade and scale in.</summary>
    public const float DialogAppearSeconds = 0.18f;

    /// <summary>
    /// How long after a dialog shows its buttons take no press: its appearing, and at least as long as a quick
    /// double tap takes, whose second tap was meant for what was there before.
    /// </summary>
    public const float DialogTapGuardSeconds = DialogAppearSeconds > 0.25f ? DialogAppearSeconds : 0.25f;

    public const string DiamondGlyph = "💎", CoinGlyph = "🪙", LockGlyph = "🔒";

    // The font has no emoji: every label shows the theme's pictures for the diamond and the coin, as soon as any
    // screen touches the theme.
    static Theme()
    {
        TextIcons.Register(DiamondGlyph, ThemeIcons.Diamond);
        TextIcons.Register(CoinGlyph, ThemeIcons.Coin);
        TextIcons.Register(LockGlyph, ThemeIcons.Lock);
        FocusRing.color = Accent;
    }

    /// <summary>Buttons darken while pressed and fade while unusable.</summary>
    public static ColorBlock ButtonColors => new()
    {
        normalColor = Color.white,
        pressedColor = new Color(0.82f, 0.82f, 0.82f, 1f),
        disabledColor = new Color(1f, 1f, 1f, 0.45f),
    };

    public static Color Hex(string html) => Color.TryParseHtmlString(html, out var c) ? c : Color.magenta;
}
