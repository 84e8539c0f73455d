using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Plumbrook.Services.Http;

/// <summary>JSON as the app's clients read and write it: member names as declared, numbers as numbers.</summary>
internal static class Wire
{
    public static readonly JsonSerializerOptions Options = ReadOnlyOptions();

    /// <summary>
    /// Complete and frozen before any request: answers written at once must not race to fill in the resolver,
    /// which throws for the one that comes second.
    /// </summary>
    static JsonSerializerOptions ReadOnlyOptions()
    {
        var options = new JsonSerializerOptions(JsonSerializerDefaults.General) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        options.MakeReadOnly();
        return options;
    }

    public static IResult Json<T>(T value, int status = StatusCodes.Status200OK) =>
        Results.Json(value, Options, contentType: "application/json", statusCode: status);

    public static IResult Error(int status, int errorCode, string error) => Json(new ErrorBody(errorCode, error), status);

    public static IResult BadRequest(int errorCode, string error) => Error(StatusCodes.Status400BadRequest, errorCode, error);
}
