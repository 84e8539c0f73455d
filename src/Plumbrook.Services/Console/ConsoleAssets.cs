namespace Plumbrook.Services.OperatorConsole;

/// <summary>The console's one stylesheet and its little script, served from the assembly so no files travel beside it.</summary>
internal static class ConsoleAssets
{
    static readonly (string Path, string Resource, string Type)[] Assets =
    [
        (ConsoleSetup.Prefix + "/console.css", "console.css", "text/css; charset=utf-8"),
        (ConsoleSetup.Prefix + "/console.js", "console.js", "text/javascript; charset=utf-8"),
    ];

    public static void Map(WebApplication app)
    {
        foreach (var (path, resource, type) in Assets)
        {
            byte[] bytes = Read(resource);
            app.MapGet(path, (HttpContext context) =>
            {
                // Assets carry no data; the console's pages themselves are never cached.
                context.Response.Headers.CacheControl = "public, max-age=3600";
                return Results.Bytes(bytes, type);
            });
        }
    }

    static byte[] Read(string resource)
    {
        using var stream = typeof(ConsoleAssets).Assembly.GetManifestResourceStream("Plumbrook.Services.Console." + resource)
            ?? throw new InvalidOperationException($"The console's {resource} is missing from the assembly.");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
