/*
 * Holds shop 2's colours and economy as one ShopTheme, which Build passes to the shared ShopPlan
 * with the root to build under.
 */
namespace Varnel.Content;

/// <summary>Shop 2, the market hall: mint floor and green walls; every price and reward two and a half times the first.</summary>
public static class ShopSecond
{
    /// <summary>
    /// Scales prices and rewards alike, so a station takes as many sales to pay off as at base
    /// figures: drinks cost 375 and earn 50, still 7.5 sales.
    /// </summary>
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
        BakeryPrice = 600f * Scale,
        HelperPrice = 2000f * Scale,
        BackRoomPrice = 1400f * Scale,
        RoasterPrice = 6000f * Scale,
        FruitReward = 14f * Scale,
        CheckoutReward = 16f * Scale,
        DrinksReward = 20f * Scale,
        JuiceReward = 26f * Scale,
        BakeryReward = 32f * Scale,
        PantryReward = 38f * Scale,
        RoasterReward = 55f * Scale,
        SourceInterval = 0.7f,
    };

    public static void Build(Transform root) => ShopPlan.Build(root, Theme);
}
