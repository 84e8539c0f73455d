namespace Plumbrook.Platform;

/// <summary>
/// Pictures that stand for characters the font lacks (an emoji such as the diamond): every label shows the
/// picture wherever its text holds the character, at the size of the text around it.
/// </summary>
public static class TextIcons
{
    static readonly List<Sprite> sprites = new();
    static readonly Dictionary<int, int> byCodepoint = new();

    /// <summary>Shows <paramref name="sprite"/> for <paramref name="character"/> (one character, which may be a surrogate pair).</summary>
    public static void Register(string character, Sprite sprite)
    {
        int codepoint = char.ConvertToUtf32(character, 0);
        if (byCodepoint.TryGetValue(codepoint, out int index)) sprites[index] = sprite;
        else
        {
            byCodepoint[codepoint] = sprites.Count;
            sprites.Add(sprite);
        }
    }

    internal static int IndexOf(int codepoint) => byCodepoint.TryGetValue(codepoint, out int index) ? index : -1;

    internal static Sprite Get(int index) => sprites[index];
}
