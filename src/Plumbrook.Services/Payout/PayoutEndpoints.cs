using System.Text.RegularExpressions;
using Plumbrook.Services.Http;
using Plumbrook.Services.Storage;

namespace Plumbrook.Services.Payout;

/// <summary>The voucher list, payout requests, and the pictures the list points at.</summary>
internal static partial class PayoutEndpoints
{
    const string PicturePath = "/payout/v0/images/";
    const int MaxCampaignTypeLength = 64;

    public static void Map(RouteGroupBuilder client, IEndpointRouteBuilder open)
    {
        client.MapGet("/payout/v0/options", GetOptions);
        client.MapPost("/payout/v0/request", RequestPayoutAsync);
        PayoutHistoryEndpoint.Map(client);
        // The app downloads pictures with a plain GET and no headers, so this route stays outside the checks.
        open.MapGet(PicturePath + "{name}", GetPicture);
    }

    static IResult GetOptions(HttpContext context, ServicesSettings settings)
    {
        string pictureBase = PublicAddress.Of(context, settings) + PicturePath;
        return Wire.Json(PayoutCatalog.Categories.Select(category => new PayoutCategoryBody(
            category.Id, category.Name, pictureBase + category.PictureName, category.Description,
            category.Options.Select(option => new PayoutOptionBody(
                new PayoutIdBody { Type = option.Type, Id = option.Id }, option.NameIn(settings.Currency), pictureBase + option.PictureName,
                new PriceBody(option.Price, settings.Currency), option.Units)).ToList())));
    }

    /// <summary>
    /// Debits the option's price together with the payout record; a balance below the price books nothing. With an
    /// Idempotency-Key header a retry answers the first payout again, and the key with a different request 422.
    /// A refused payout does not use its key up, so it can be tried again once the balance covers it.
    /// </summary>
    static async Task<IResult> RequestPayoutAsync(HttpContext context, IWalletStore store, ServicesSettings settings)
    {
        var keys = context.Request.Headers["Idempotency-Key"];
        if (keys.Count > 1 || keys.Count == 1 && !IdempotencyKey().IsMatch(keys[0] ?? ""))
            return Wire.BadRequest(ErrorCodes.InvalidValue, "Idempotency-Key must be one value of 1 to 128 printable characters");
        var (body, error) = await JsonBody.ReadAsync<PayoutRequestBody>(context.Request, context.RequestAborted);
        if (body is null)
            return error!;
        var option = body.Option is { Type: { } type } id ? PayoutCatalog.Find(type, id.Id) : null;
        if (option is null)
            return Wire.BadRequest(ErrorCodes.UnknownPayoutOption, "no such payout option");
        if (!EmailAddresses.IsPlausible(body.Mail))
            return Wire.BadRequest(ErrorCodes.InvalidEmail, "the e-mail address is not valid");
        if (body.CampaignType is { Length: > MaxCampaignTypeLength })
            return Wire.BadRequest(ErrorCodes.InvalidValue, "campaignType is too long");

        Money.TryToMicros(option.Price, out long price);
        var debit = new PayoutDebit(ClientRequestFilter.UserId(context), option.Type, option.Id, price, body.Mail.Trim(), body.CampaignType,
            keys.Count == 1 ? keys[0] : null);
        var outcome = await store.PayOutAsync(debit, context.RequestAborted);
        if (outcome.First is { } first && !first.SameRequestAs(debit))
            return Wire.Error(StatusCodes.Status422UnprocessableEntity, ErrorCodes.IdempotencyKeyReused,
                "Idempotency-Key was already used for a different payout");
        if (!outcome.Paid)
            return Wire.Error(StatusCodes.Status409Conflict, ErrorCodes.InsufficientBalance, "the balance does not cover this payout");
        return Wire.Json(new PayoutReceiptBody(outcome.PayoutId, Money.FromMicros(outcome.BalanceMicros), settings.Currency));
    }

    static IResult GetPicture(string name, HttpContext context, ServicesSettings settings)
    {
        if (CardPictures.ForCatalog(PayoutCatalog.Categories, settings.Currency).Get(name) is not { } png)
            return Results.NotFound();
        context.Response.Headers.CacheControl = "public, max-age=86400";
        return Results.Bytes(png, "image/png");
    }

    [GeneratedRegex("^[\\x21-\\x7E]{1,128}\\z")]
    private static partial Regex IdempotencyKey();
}
