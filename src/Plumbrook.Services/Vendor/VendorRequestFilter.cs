using Plumbrook.Services.Http;

namespace Plumbrook.Services.Vendor;

/// <summary>
/// Admits the offerwall SDK's requests: the API key must match and "X-ORVEL-USER" must be a well-formed id short
/// enough that the wallet's idempotency key built from it stays within its limit.
/// </summary>
internal sealed class VendorRequestFilter(TokenCheck apiKey) : IEndpointFilter
{
    public const string KeyHeader = "X-ORVEL-API-KEY";
    public const string UserHeader = "X-ORVEL-USER";
    public const int MaxUserIdLength = 64;
    const string UserIdItem = "Plumbrook.OrvelUser";

    public static string UserId(HttpContext context) => (string)context.Items[UserIdItem]!;

    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        var keys = context.Request.Headers[KeyHeader];
        if (keys.Count != 1 || !apiKey.Matches(keys[0]))
            return ValueTask.FromResult<object?>(Wire.Error(StatusCodes.Status401Unauthorized, ErrorCodes.InvalidToken, "invalid API key"));

        var users = context.Request.Headers[UserHeader];
        if (users.Count != 1 || users[0] is not { Length: <= MaxUserIdLength } user || !UserIds.IsWellFormed(user))
            return ValueTask.FromResult<object?>(Wire.BadRequest(ErrorCodes.InvalidUserId, $"missing or malformed {UserHeader}"));

        context.Items[UserIdItem] = user;
        return next(invocation);
    }
}
