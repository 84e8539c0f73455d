/*
 * Holds a colour as four floats and does channel-by-channel arithmetic, blending, comparison and
 * text parsing on it. The constructor and operators do not clamp, so sums and products may leave
 * 0..1; only the blend factor of Lerp is limited. TryParseHtmlString tries the names in TryNamed
 * first, then hands the digits to TryHex and unpacks the resulting number into channels.
 */
using System.Globalization;

namespace Plumbrook.Platform;

/// <summary>A colour with alpha, each channel 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1, 1, 1);
    public static Color black => new(0, 0, 0);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0);
    public static Color green => new(0, 1, 0);
    public static Color blue => new(0, 0, 1);
    /// <summary>
    /// A warm yellow, 235/255 green and 4/255 blue, so the name "yellow" parses to a different
    /// colour than "#FF0".
    /// </summary>
    public static Color yellow => new(1, 0.92156863f, 0.015686275f);
    public static Color cyan => new(0, 1, 1);
    public static Color magenta => new(1, 0, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color grey => gray;

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Alpha is scaled along with the rest, so halving opaque white gives (0.5, 0.5, 0.5, 0.5).
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a * f);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>Linear blend from <paramref name="from"/> to <paramref name="to"/>; t is clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }

    /// <summary>
    /// Reads "#RGB", "#RRGGBB", "#RRGGBBAA" (the '#' may be left out) or a colour name such as "white".
    /// </summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // A failed parse leaves the colour at all zeros, which equals clear, so callers must check
        // the result to tell the two apart.
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        var span = text.AsSpan().Trim();
        // Names are tried only without a '#'. A miss falls through to the hex forms, so "FF8000"
        // still parses.
        if (span.Length > 0 && span[0] != '#' && TryNamed(span, out color)) return true;
        if (span.Length > 0 && span[0] == '#') span = span[1..];
        if (span.Length == 3)
        {
            if (!TryHex(span, out uint v)) return false;
            // Dividing one digit by 15 equals doubling it and dividing by 255: 8 gives 8/15, the
            // same as 0x88/255.
            color = new Color(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f);
            return true;
        }
        if (span.Length != 6 && span.Length != 8) return false;
        if (!TryHex(span, out uint value)) return false;
        // Six digits get an opaque alpha byte appended so both lengths unpack alike: FF8000
        // becomes FF8000FF.
        if (span.Length == 6) value = (value << 8) | 0xFF;
        color = new Color((value >> 24) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f,
            (value & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Only hex digits pass, with no sign or inner space, and the eight digits at most that callers
    /// send fit a uint exactly.
    /// </summary>
    static bool TryHex(ReadOnlySpan<char> digits, out uint value) =>
        uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);

    static bool TryNamed(ReadOnlySpan<char> name, out Color color)
    {
        Color? found = name.ToString().ToLowerInvariant() switch
        {
            "white" => white,
            "black" => black,
            "clear" => clear,
            "red" => red,
            "green" => green,
            "blue" => blue,
            "yellow" => yellow,
            "cyan" => cyan,
            "magenta" => magenta,
            "gray" or "grey" => gray,
            "orange" => new Color(1, 0.5f, 0),
            "purple" => new Color(0.63f, 0.13f, 0.94f),
            _ => null,
        };
        color = found ?? default;
        return found.HasValue;
    }

    /// <summary>
    /// Compares exactly, with no tolerance, so results of different calculations that look alike
    /// may be unequal.
    /// </summary>
    public bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override bool Equals(object? obj) => obj is Color other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>
    /// The invariant culture keeps a point as the decimal mark; rounding to three places can make
    /// unequal colours print alike.
    /// </summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
