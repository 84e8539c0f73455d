/*
 * Guards endpoints by checking the token first and the user id second, answering 401 or 400
 * without running the endpoint. An admitted id is kept in the request's Items, where UserId reads
 * it back.
 */
namespace Plumbrook.Services.Http;

/// <summary>Admits app requests: the client token must match and "X-USER-ID" must be a well-formed id.</summary>
internal sealed class ClientRequestFilter(TokenCheck clientToken) : IEndpointFilter
{
    public const string TokenHeader = "X-CLIENT-TOKEN";
    public const string UserHeader = "X-USER-ID";
    const string UserIdItem = "Plumbrook.UserId";

    /// <summary>
    /// Call only behind this filter, since InvokeAsync is what stores the id.
    /// </summary>
    public static string UserId(HttpContext context) => (string)context.Items[UserIdItem]!;

    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        var tokens = context.Request.Headers[TokenHeader];
        // A missing header counts 0 and a repeated one 2 or more; both are refused.
        if (tokens.Count != 1 || !clientToken.Matches(tokens[0]))
            return ValueTask.FromResult<object?>(Wire.Error(StatusCodes.Status401Unauthorized, ErrorCodes.InvalidToken, "invalid client token"));

        var users = context.Request.Headers[UserHeader];
        if (users.Count != 1 || !UserIds.IsWellFormed(users[0]))
            return ValueTask.FromResult<object?>(Wire.BadRequest(ErrorCodes.InvalidUserId, "missing or malformed X-USER-ID"));

        context.Items[UserIdItem] = users[0];
        return next(invocation);
    }
}
