/// <summary>
/// The furniture the player unlocks, in unlock order. The first piece costs a little more than the start
/// bonus's 100 diamonds, so it arrives within the first minutes of play; each later one takes longer.
/// </summary>
public static class FurnitureCatalog
{
    sealed record Piece(int id, int cost, string name, string description, Func<Transform, GameObject> build);

    static readonly Piece[] pieces =
    {
        new(0, 150, "Round Rug", "A soft round rug that makes the floor feel warm.", FurnitureSoft.Rug),
        new(1, 300, "Sofa", "A teal two-seater for lazy evenings.", FurnitureSoft.Sofa),
        new(2, 500, "Floor Lamp", "A warm light for the cosy corner.", FurnitureLights.FloorLamp),
        new(3, 800, "Monstera", "A big leafy friend that loves the daylight.", FurnitureLights.Plant),
        new(4, 1200, "Bookshelf", "Shelves full of stories and board games.", FurnitureWood.Bookshelf),
        new(5, 1700, "Coffee Table", "A low table for snacks and game nights.", FurnitureWood.CoffeeTable),
        new(6, 2400, "Chairs", "Two chairs and a little round table for tea.", FurnitureWood.Chairs),
        new(7, 3200, "Bed", "A cosy bed with a fluffy duvet.", FurnitureSoft.Bed),
        new(8, 4200, "Picture Frame", "A sunny landscape to brighten the wall.", FurnitureWall.PictureFrame),
        new(9, 5500, "Wall Clock", "Tick-tock: time for one more game.", FurnitureWall.Clock),
        new(10, 7000, "TV", "A big screen for cartoons and game trailers.", FurnitureWall.Tv),
        new(11, 9000, "Cat Basket", "A basket with a sleepy cat who purrs when you earn.", FurnitureSoft.CatBasket),
    };

    /// <summary>Builds every piece under the parent, switched off, and returns the unlockables in unlock order.</summary>
    public static List<Unlockable> Build(Transform parent)
    {
        var unlockables = new List<Unlockable>();
        foreach (var piece in pieces)
        {
            var furniture = piece.build(parent);
            furniture.SetActive(false);
            unlockables.Add(new Unlockable
            {
                id = piece.id, diamondCost = piece.cost, name = piece.name, description = piece.description, furniture = furniture,
            });
        }
        return unlockables;
    }
}
