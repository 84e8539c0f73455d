using System.Net;
using System.Text.RegularExpressions;

namespace Plumbrook.Services.Tests.Support;

/// <summary>
/// Speaks to the console as a browser does, without following redirects: keeps its cookies, and sends each form
/// with the anti-forgery token of the page it was read from.
/// </summary>
public sealed partial class ConsoleBrowser : IDisposable
{
    readonly HttpClient http;

    public ConsoleBrowser(string baseUrl, CookieContainer? cookies = null)
    {
        Cookies = cookies ?? new CookieContainer();
        http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = false }) { BaseAddress = new Uri(baseUrl) };
    }

    public CookieContainer Cookies { get; }

    public async Task<Page> GetAsync(string path, params (string Name, string Value)[] headers)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        foreach (var (name, value) in headers)
            request.Headers.TryAddWithoutValidation(name, value);
        return await ReadAsync(request);
    }

    /// <summary>Posts the fields to <paramref name="path"/> with the token read from <paramref name="formPage"/> (none when null).</summary>
    public Task<Page> PostAsync(string path, string? formPage, params (string Name, string Value)[] fields) =>
        PostAsync(path, formPage, [], fields);

    public async Task<Page> PostAsync(string path, string? formPage, (string Name, string Value)[] headers,
        params (string Name, string Value)[] fields)
    {
        var values = fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)).ToList();
        if (formPage is not null)
            values.Add(new("__RequestVerificationToken", Token((await GetAsync(formPage)).Text)));
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(values) };
        foreach (var (name, value) in headers)
            request.Headers.TryAddWithoutValidation(name, value);
        return await ReadAsync(request);
    }

    public Task<Page> SignInAsync(string name = ConsoleService.Operator, string password = ConsoleService.Password) =>
        PostAsync("/console/signin", "/console/signin", ("Name", name), ("Password", password));

    async Task<Page> ReadAsync(HttpRequestMessage request)
    {
        using var response = await http.SendAsync(request);
        return new Page(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.Location?.OriginalString,
            response.Headers.TryGetValues("Set-Cookie", out var set) ? [.. set] : []);
    }

    public static string Token(string html) =>
        TokenField().Match(html) is { Success: true } found ? WebUtility.HtmlDecode(found.Groups[1].Value)
            : throw new InvalidOperationException("The page has no anti-forgery token.");

    [GeneratedRegex("""name="__RequestVerificationToken" type="hidden" value="([^"]+)""")]
    private static partial Regex TokenField();

    public void Dispose() => http.Dispose();

    /// <summary>A console answer: status, the HTML, where a redirect points and the cookies it sets.</summary>
    public sealed record Page(HttpStatusCode Status, string Text, string? Location, string[] SetCookies)
    {
        /// <summary>Whether the answer sets the session cookie, which only a sign-in does.</summary>
        public bool StartsSession => SetCookies.Any(c => c.StartsWith("plumbrook-console=", StringComparison.Ordinal));

        /// <summary>The text of the page's message box, or null when it shows none.</summary>
        public string? Message => MessageBox().Match(Text) is { Success: true } found ? WebUtility.HtmlDecode(found.Groups[1].Value.Trim()) : null;
    }

    [GeneratedRegex("""<div class="message [a-z]+"[^>]*>([^<]*)</div>""")]
    private static partial Regex MessageBox();
}
