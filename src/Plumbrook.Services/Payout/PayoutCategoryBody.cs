/*
 * Carries one category in the option list; GetOptions builds ImagePath as a full address from the
 * public base and the category's PictureName.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Payout;

internal sealed record PayoutCategoryBody(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("imagePath")] string ImagePath,
    [property: JsonPropertyName("description")] string Description,
    [property: JsonPropertyName("options")] IReadOnlyList<PayoutOptionBody> Options);
