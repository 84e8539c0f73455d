using System.Net;
using System.Text.Json;

namespace Plumbrook.Services.Tests.Support;

/// <summary>A response read whole: status, body text and, when the body is JSON, its root.</summary>
public sealed record Reply(HttpStatusCode Status, string Text, string? ContentType)
{
    public JsonElement Json => JsonDocument.Parse(Text).RootElement;

    public int ErrorCode => Json.GetProperty("errorCode").GetInt32();
}
