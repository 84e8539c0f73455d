using System.Text.RegularExpressions;

namespace Plumbrook.Services.OperatorConsole;

/// <summary>Operator names: short, lower case letters, digits, dots, dashes and underscores, the same however they are typed.</summary>
internal static partial class OperatorName
{
    public const int MaxLength = 64;

    public static bool TryNormalize(string typed, out string name, out string error)
    {
        name = typed.Trim().ToLowerInvariant();
        error = name.Length == 0 ? "An operator name cannot be empty."
            : name.Length > MaxLength ? $"An operator name has at most {MaxLength} characters."
            : !Allowed().IsMatch(name) ? "An operator name has only letters a to z, digits, dots, dashes and underscores."
            : "";
        return error.Length == 0;
    }

    [GeneratedRegex("^[a-z0-9._-]+$")]
    private static partial Regex Allowed();
}
