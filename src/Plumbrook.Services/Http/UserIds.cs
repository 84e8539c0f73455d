using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Plumbrook.Services.Http;

/// <summary>User ids as the app sends them: up to 128 letters, digits and the separators . _ : -</summary>
internal static partial class UserIds
{
    public static bool IsWellFormed([NotNullWhen(true)] string? userId) => userId is not null && Pattern().IsMatch(userId);

    [GeneratedRegex(@"^[A-Za-z0-9._:\-]{1,128}\z")]
    private static partial Regex Pattern();
}
