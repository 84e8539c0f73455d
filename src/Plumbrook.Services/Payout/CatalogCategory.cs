namespace Plumbrook.Services.Payout;

/// <summary>
/// A group of vouchers as the payout screen lists it; <see cref="Color"/> tints its pictures (0xRRGGBB) and
/// <see cref="Pictogram"/> is what its badge shows.
/// </summary>
internal sealed record CatalogCategory(int Id, string Name, string Description, uint Color, CategoryPictogram Pictogram,
    IReadOnlyList<CatalogOption> Options)
{
    public string PictureName => $"category-{Id}.png";
}
