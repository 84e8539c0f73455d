using System.Globalization;
using System.Text;

namespace Velmora.Corvana;

/// <summary>
/// A map from text keys to values in insertion order, with a compact text form "{a: 1,b: 2}". Keys and values
/// are written unquoted, so a map survives a round trip only while they hold none of "{", "}", "," and ":".
/// Values read back from text stay texts until a typed getter converts them.
/// </summary>
public sealed class SimpleDict
{
    public readonly OrderedDictionary<string, object?> dict = new();

    public bool Contains(string pKey) => dict.ContainsKey(pKey);

    /// <summary>Reading a missing key raises; writing adds or replaces.</summary>
    public object? this[string pKey]
    {
        get => dict[pKey];
        set => dict[pKey] = value;
    }

    public short GetShort(string pKey) => Convert.ToInt16(dict[pKey], CultureInfo.CurrentCulture);
    public int GetInt(string pKey) => Convert.ToInt32(dict[pKey], CultureInfo.CurrentCulture);
    public long GetLong(string pKey) => Convert.ToInt64(dict[pKey], CultureInfo.CurrentCulture);
    public float GetFloat(string pKey) => Convert.ToSingle(dict[pKey], CultureInfo.CurrentCulture);
    public double GetDouble(string pKey) => Convert.ToDouble(dict[pKey], CultureInfo.CurrentCulture);
    public decimal GetDecimal(string pKey) => Convert.ToDecimal(dict[pKey], CultureInfo.CurrentCulture);
    public string GetString(string pKey) => Convert.ToString(dict[pKey], CultureInfo.CurrentCulture) ?? "";

    public string ToJson()
    {
        var text = new StringBuilder("{");
        bool first = true;
        foreach (var (key, value) in dict)
        {
            if (!first) text.Append(',');
            first = false;
            text.Append(key).Append(": ").Append(Convert.ToString(value, CultureInfo.CurrentCulture));
        }
        return text.Append('}').ToString();
    }

    public override string ToString() => ToJson();

    /// <summary>Reads the text form; pieces without ":" are skipped, and a key given twice raises.</summary>
    public static SimpleDict FromJson(string? pText)
    {
        var result = new SimpleDict();
        if (string.IsNullOrEmpty(pText)) return result;
        var body = pText.Replace("{", "").Replace("}", "").Trim();
        if (body.Length == 0) return result;
        foreach (var piece in body.Split(','))
        {
            var parts = piece.Split(':');
            if (parts.Length < 2) continue;
            var key = parts[0].Trim();
            if (!result.dict.TryAdd(key, parts[1].Trim()))
                throw new ArgumentException($"the key \"{key}\" occurs twice in \"{pText}\"", nameof(pText));
        }
        return result;
    }
}
