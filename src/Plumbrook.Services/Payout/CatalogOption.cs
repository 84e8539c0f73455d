namespace Plumbrook.Services.Payout;

/// <summary>A voucher the balance can be redeemed for; <see cref="Price"/> is in the services' currency.</summary>
internal sealed record CatalogOption(string Type, int Id, string Name, decimal Price, int Units)
{
    public string PictureName => $"option-{Type}-{Id}.png";
}
