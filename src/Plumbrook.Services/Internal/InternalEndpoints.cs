using System.Text.RegularExpressions;
using Plumbrook.Services.Http;
using Plumbrook.Services.Storage;

namespace Plumbrook.Services.Internal;

/// <summary>Credits booked by other backends of ours, such as the offerwall vendor's.</summary>
internal static partial class InternalEndpoints
{
    // Far above any real reward; it keeps a typo from minting a fortune.
    const decimal MaxCredit = 10_000m;

    public static void Map(RouteGroupBuilder service)
    {
        service.MapPost("/internal/v0/credit", CreditAsync);
    }

    /// <summary>
    /// Books a credit once per idempotency key: a retry answers the first booking and adds nothing, the same key
    /// with a different credit answers 422.
    /// </summary>
    static async Task<IResult> CreditAsync(HttpContext context, IWalletStore store, ServicesSettings settings)
    {
        var (body, error) = await JsonBody.ReadAsync<CreditRequestBody>(context.Request, context.RequestAborted);
        if (body is null)
            return error!;
        if (!UserIds.IsWellFormed(body.UserId))
            return Wire.BadRequest(ErrorCodes.InvalidUserId, "userId is malformed");
        if (body.Type is null || !CreditType().IsMatch(body.Type) || body.Type is "payout")
            return Wire.BadRequest(ErrorCodes.InvalidValue, "type must be a credit type of lower-case letters");
        if (body.IdempotencyKey is null || !IdempotencyKey().IsMatch(body.IdempotencyKey))
            return Wire.BadRequest(ErrorCodes.InvalidValue, "idempotencyKey must be 1 to 128 printable characters");
        if (body.Amount <= 0 || body.Amount > MaxCredit || !Money.TryToMicros(body.Amount, out long micros))
            return Wire.BadRequest(ErrorCodes.InvalidValue, $"amount must be above 0, at most {MaxCredit} and have at most six decimals");

        // Own keys live in another namespace, so an outside key can never block a start bonus or a level reward.
        var credit = new Credit(body.UserId, body.Type, micros, "external:" + body.IdempotencyKey);
        var outcome = await store.CreditOnceAsync(credit, context.RequestAborted);
        var entry = outcome.Entry;
        if (!outcome.Booked && (entry.UserId != credit.UserId || entry.Type != credit.Type || entry.AmountMicros != credit.AmountMicros))
            return Wire.Error(StatusCodes.Status422UnprocessableEntity, ErrorCodes.IdempotencyKeyReused,
                "idempotencyKey was already used for a different credit");
        return Wire.Json(new CreditResultBody(entry.Id, entry.UserId, entry.Type, Money.FromMicros(entry.AmountMicros),
            settings.Currency, entry.CreatedAt));
    }

    [GeneratedRegex("^[a-z][a-z0-9_]{0,31}\\z")]
    private static partial Regex CreditType();

    [GeneratedRegex("^[\\x21-\\x7E]{1,128}\\z")]
    private static partial Regex IdempotencyKey();
}
