/*
 * Guards endpoints with the service token alone, answering 401 before the endpoint runs; unlike
 * ClientRequestFilter it reads no user id header.
 */
namespace Plumbrook.Services.Http;

/// <summary>Admits backend-to-backend requests carrying the service token.</summary>
internal sealed class ServiceRequestFilter(TokenCheck serviceToken) : IEndpointFilter
{
    public const string TokenHeader = "X-SERVICE-TOKEN";

    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var tokens = invocation.HttpContext.Request.Headers[TokenHeader];
        // Exactly one header value is required, so a repeated header fails even if both values
        // match.
        if (tokens.Count != 1 || !serviceToken.Matches(tokens[0]))
            return ValueTask.FromResult<object?>(Wire.Error(StatusCodes.Status401Unauthorized, ErrorCodes.InvalidToken, "invalid service token"));
        return next(invocation);
    }
}
