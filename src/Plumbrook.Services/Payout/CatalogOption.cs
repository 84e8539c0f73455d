namespace Plumbrook.Services.Payout;

/// <summary>
/// A voucher the balance can be redeemed for; <see cref="Price"/> is in the services' currency, <see cref="Name"/>
/// its kind ("Gift card").
/// </summary>
internal sealed record CatalogOption(string Type, int Id, string Name, decimal Price, int Units)
{
    public string PictureName => $"option-{Type}-{Id}.png";

    /// <summary>The name a player reads: the kind and the face value, "Gift card $5".</summary>
    public string NameIn(string currency) => Name + " " + CardPictures.Value(Units, currency);
}
