namespace Plumbrook.Services.OperatorConsole;

/// <summary>
/// The "before" parameter of a list: the id its page starts below, newest first. Pages go by id rather than by
/// number, so a list that grows while it is read neither repeats nor skips a line, and a far page costs no more.
/// </summary>
internal static class PageStart
{
    public static bool TryRead(string? text, out long? before, out string problem)
    {
        before = null;
        problem = "";
        if (string.IsNullOrEmpty(text))
            return true;
        if (long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long id) && id > 0)
        {
            before = id;
            return true;
        }
        problem = $"\"{text}\" is not a place in this list: follow the list's own links (a whole number above 0).";
        return false;
    }
}
