using System.Globalization;

namespace Velmora.Corvana;

/// <summary>
/// Typed values in the preferences store, as the player record keeps them. Numbers and dates are stored in
/// one fixed format, not the device's, so a change of the device language cannot turn 0,25 into 25.
/// </summary>
internal static class Preferences
{
    const NumberStyles PlainDecimal = NumberStyles.Number & ~NumberStyles.AllowThousands;
    static readonly CultureInfo Fixed = CultureInfo.InvariantCulture;

    /// <summary>The stored value of the key as the type, or the default when it is absent or unreadable.</summary>
    public static object? Read(string key, Type type, object? defaultValue)
    {
        if (!PlayerPrefs.HasKey(key)) return defaultValue;
        try
        {
            if (type == typeof(float)) return PlayerPrefs.GetFloat(key);
            if (type == typeof(int)) return PlayerPrefs.GetInt(key);
            if (type == typeof(string)) return PlayerPrefs.GetString(key);
            if (type == typeof(bool)) return PlayerPrefs.GetInt(key) != 0;
            if (type == typeof(decimal)) return decimal.Parse(PlayerPrefs.GetString(key), PlainDecimal, Fixed);
            if (type == typeof(DateTime))
                return DateTime.Parse(PlayerPrefs.GetString(key), Fixed, DateTimeStyles.RoundtripKind);
            if (type == typeof(SimpleDict)) return SimpleDict.FromJson(PlayerPrefs.GetString(key));
            if (type == typeof(List<string>)) return SplitList(PlayerPrefs.GetString(key));
            if (type == typeof(List<int>))
                return SplitList(PlayerPrefs.GetString(key)).ConvertAll(piece => int.Parse(piece, Fixed));
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            Log.Error($"couldn't read preference {key}=`{PlayerPrefs.GetString(key)}`: {e.Message}");
            return defaultValue;
        }
        Log.Error($"preference of type {type.Name} is not supported (`{key}`)");
        return defaultValue;
    }

    /// <summary>Writes the value by its exact type; null writes nothing. An unsupported type raises.</summary>
    public static void Write(string key, object? value)
    {
        switch (value)
        {
            case null: return;
            case float f: PlayerPrefs.SetFloat(key, f); return;
            case int i: PlayerPrefs.SetInt(key, i); return;
            case string s: PlayerPrefs.SetString(key, s); return;
            case bool b: PlayerPrefs.SetInt(key, b ? 1 : 0); return;
            case decimal d: PlayerPrefs.SetString(key, d.ToString(Fixed)); return;
            case DateTime t: PlayerPrefs.SetString(key, t.ToString("O", Fixed)); return;
            case SimpleDict map: PlayerPrefs.SetString(key, map.ToJson()); return;
            case List<string> texts: PlayerPrefs.SetString(key, string.Join(",", texts)); return;
            case List<int> numbers:
                PlayerPrefs.SetString(key, string.Join(",", numbers.ConvertAll(n => n.ToString(Fixed)))); return;
        }
        throw new NotSupportedException($"preferences of this type cannot be set: {value.GetType().Name}");
    }

    // An empty list is stored as the empty text, which reads back as an empty list, not as one empty element.
    static List<string> SplitList(string text) => text.Length == 0 ? new List<string>() : new List<string>(text.Split(','));
}
