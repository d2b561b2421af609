namespace Varnel.Content;

/// <summary>Shop 3, the evening café: peach floor and orange walls on sand; six times the first shop's economy.</summary>
public static class ShopThird
{
    private const float Scale = 6f;

    public static readonly ShopTheme Theme = new()
    {
        Prefix = "Shop3-",
        Floor = StationParts.Hex("#fde6cf"),
        FloorTrim = StationParts.Hex("#f3c9a0"),
        Walls = StationParts.Hex("#f6b26b"),
        Ground = StationParts.Hex("#e8c98f"),
        Path = StationParts.Hex("#c9a46b"),
        CheckoutPrice = 60f * Scale,
        DrinksPrice = 150f * Scale,
        JuicePrice = 300f * Scale,
        BakeryPrice = 700f * Scale,
        HelperPrice = 2500f * Scale,
        BackRoomPrice = 2000f * Scale,
        RoasterPrice = 7500f * Scale,
        FruitReward = 10f * Scale,
        CheckoutReward = 12f * Scale,
        DrinksReward = 15f * Scale,
        JuiceReward = 20f * Scale,
        BakeryReward = 25f * Scale,
        PantryReward = 30f * Scale,
        RoasterReward = 45f * Scale,
        SourceInterval = 0.6f,
    };

    public static void Build(Transform root) => ShopPlan.Build(root, Theme);
}
