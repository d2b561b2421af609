namespace Varnel.Content;

/// <summary>Shop 2, the market hall: mint floor and green walls; every price and reward two and a half times the first.</summary>
public static class ShopSecond
{
    private const float Scale = 2.5f;

    public static readonly ShopTheme Theme = new()
    {
        Prefix = "Shop2-",
        Floor = StationParts.Hex("#dcefd8"),
        FloorTrim = StationParts.Hex("#b9dcb1"),
        Walls = StationParts.Hex("#6aa84f"),
        Ground = StationParts.Hex("#c9b98f"),
        Path = StationParts.Hex("#d8cfb8"),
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
        SourceInterval = 0.7f,
    };

    public static void Build(Transform root) => ShopPlan.Build(root, Theme);
}
