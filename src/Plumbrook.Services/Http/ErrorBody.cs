/*
 * Shapes error answers, such as {"errorCode":3,"error":"invalid client token"}, for Wire.Error.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Http;

internal sealed record ErrorBody(
    [property: JsonPropertyName("errorCode")] int ErrorCode,
    [property: JsonPropertyName("error")] string Error);
