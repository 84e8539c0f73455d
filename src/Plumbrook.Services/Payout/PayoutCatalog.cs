/*
 * Holds the fixed voucher list that the options endpoint shows, payout requests are looked up in
 * and priced from, and the payout history takes its names from.
 */
namespace Plumbrook.Services.Payout;

/// <summary>The vouchers on offer, in display order.</summary>
internal static class PayoutCatalog
{
    /// <summary>
    /// Option ids repeat between types, so only type and id together identify a voucher; that pair
    /// also forms its picture name.
    /// </summary>
    public static readonly IReadOnlyList<CatalogCategory> Categories =
    [
        new(1, "Gift cards", "Store credit for shopping online, sent by e-mail.", 0x1F7A6D, CategoryPictogram.Gift,
        [
            new("giftcard", 1, "Gift card", 5m, 5),
            new("giftcard", 2, "Gift card", 10m, 10),
            new("giftcard", 3, "Gift card", 25m, 25),
        ]),
        new(2, "Game credit", "Credit for games and apps, sent as a code by e-mail.", 0x22262E, CategoryPictogram.Gamepad,
        [
            new("gamecredit", 1, "Game credit", 2m, 2),
            new("gamecredit", 2, "Game credit", 5m, 5),
        ]),
        new(3, "Donations", "A donation in your name to a children's charity.", 0xE1F0EC, CategoryPictogram.Heart,
        [
            new("donation", 1, "Donation", 1m, 1),
            new("donation", 2, "Donation", 5m, 5),
        ]),
    ];

    /// <summary>
    /// Matches the type case-sensitively and gives null for an unknown pair.
    /// </summary>
    public static CatalogOption? Find(string type, int id) =>
        Categories.SelectMany(c => c.Options).FirstOrDefault(o => o.Type == type && o.Id == id);
}
