/// <summary>The room's colours: the app's palette for walls and fabrics, plus wood, plant and skin tones.</summary>
public static class RoomPalette
{
    public static readonly Color WallLeft = Theme.Paper;
    /// <summary>
    /// Moves 35 percent of the way from the theme's light tone to white.
    /// </summary>
    public static readonly Color WallRight = Color.Lerp(Theme.PrimaryLight, Color.white, 0.35f);
    public static readonly Color Floor = Theme.Hex("#D3A06C");
    /// <summary>
    /// Used for the slab below the planks and also mixed into alternate planks by 35 percent, so a
    /// change here shifts the floor's tone as well.
    /// </summary>
    public static readonly Color FloorSeam = Theme.Hex("#B9834F");
    public static readonly Color Skirting = Theme.Hex("#FBF8F3");
    public static readonly Color WoodLight = Theme.Hex("#DDB27E");
    /// <summary>
    /// Keep furniture colours opaque: Obstacles.Fit skips shapes with an alpha below 1, which would
    /// shrink the blocked area.
    /// </summary>
    public static readonly Color Wood = Theme.Hex("#B07A4A");
    public static readonly Color WoodDark = Theme.Hex("#7E5334");
    public static readonly Color Daylight = Theme.Hex("#CFE9F7");
    public static readonly Color Frame = Theme.Hex("#FFFFFF");
    public static readonly Color Teal = Theme.Primary;
    /// <summary>
    /// A fixed value, unlike Teal, so it does not follow a change of the theme's primary colour;
    /// CoralSoft stands in the same relation to Coral.
    /// </summary>
    public static readonly Color TealSoft = Theme.Hex("#5FA99B");
    public static readonly Color Coral = Theme.Accent;
    public static readonly Color CoralSoft = Theme.Hex("#F2A48A");
    public static readonly Color Mustard = Theme.Hex("#E9B949");
    public static readonly Color Cream = Theme.Hex("#FFF6E6");
    public static readonly Color Leaf = Theme.Hex("#4F9A5B");
    public static readonly Color LeafLight = Theme.Hex("#77BD73");
    public static readonly Color Terracotta = Theme.Hex("#C7683E");
    public static readonly Color Ink = Theme.Ink;
    public static readonly Color Metal = Theme.Hex("#5A616C");
    public static readonly Color Skin = Theme.Hex("#F1C7A5");
    public static readonly Color SkinDeep = Theme.Hex("#C98F66");
    public static readonly Color Navy = Theme.Hex("#34466B");
}
