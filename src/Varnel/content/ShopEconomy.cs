namespace Varnel.Content;

/// <summary>
/// The three shops, one row each: ids, colours and economy. The first shop's prices and rewards are
/// <see cref="ShopTheme"/>'s defaults (with a free checkout); each later shop multiplies all of them by
/// its scale and brings goods a little faster. Element 1 of the level templates, the first played, is <see cref="First"/>.
/// </summary>
public static class ShopEconomy
{
    /// <summary>The corner grocery: warm cream floor, sky-blue walls, cheap stations to learn on.</summary>
    public static readonly ShopTheme First = new()
    {
        Prefix = "Shop1-",
        Floor = StationParts.Hex("#efe3cf"),
        FloorTrim = StationParts.Hex("#d9c6a5"),
        Walls = StationParts.Hex("#9fc5e8"),
        Ground = StationParts.Hex("#93d07f"),
        Path = StationParts.Hex("#e9d7b0"),
        // Free: the tutorial opens it once the shelf is stocked, so serving is taught before buying.
        CheckoutPrice = 0f,
    };

    /// <summary>The market hall: mint floor and green walls; two and a half times the first shop's economy.</summary>
    public static readonly ShopTheme Second = Scaled("Shop2-", 2.5f, sourceInterval: 0.7f,
        floor: "#dcefd8", floorTrim: "#b9dcb1", walls: "#6aa84f", ground: "#c9b98f", path: "#d8cfb8");

    /// <summary>The evening café: peach floor and orange walls on sand; six times the first shop's economy.</summary>
    public static readonly ShopTheme Third = Scaled("Shop3-", 6f, sourceInterval: 0.6f,
        floor: "#fde6cf", floorTrim: "#f3c9a0", walls: "#f6b26b", ground: "#e8c98f", path: "#c9a46b");

    public static void BuildFirst(Transform root) => ShopPlan.Build(root, First);

    public static void BuildSecond(Transform root) => ShopPlan.Build(root, Second);

    public static void BuildThird(Transform root) => ShopPlan.Build(root, Third);

    /// <summary>Every price and reward of the default economy times <paramref name="scale"/>; the clerk's values stay.</summary>
    private static ShopTheme Scaled(string prefix, float scale, float sourceInterval, string floor, string floorTrim, string walls, string ground, string path)
    {
        var b = new ShopTheme { Prefix = prefix };
        return new ShopTheme
        {
            Prefix = prefix,
            Floor = StationParts.Hex(floor),
            FloorTrim = StationParts.Hex(floorTrim),
            Walls = StationParts.Hex(walls),
            Ground = StationParts.Hex(ground),
            Path = StationParts.Hex(path),
            CheckoutPrice = b.CheckoutPrice * scale,
            DrinksPrice = b.DrinksPrice * scale,
            JuicePrice = b.JuicePrice * scale,
            StallPrice = b.StallPrice * scale,
            BakeryPrice = b.BakeryPrice * scale,
            HelperPrice = b.HelperPrice * scale,
            BackRoomPrice = b.BackRoomPrice * scale,
            RoasterPrice = b.RoasterPrice * scale,
            FruitReward = b.FruitReward * scale,
            CheckoutReward = b.CheckoutReward * scale,
            DrinksReward = b.DrinksReward * scale,
            JuiceReward = b.JuiceReward * scale,
            StallReward = b.StallReward * scale,
            BakeryReward = b.BakeryReward * scale,
            PantryReward = b.PantryReward * scale,
            RoasterReward = b.RoasterReward * scale,
            SourceInterval = sourceInterval,
        };
    }
}
