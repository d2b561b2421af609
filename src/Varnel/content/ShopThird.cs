/*
 * Describes shop 3 as a ShopTheme of colours, prices and rewards, and leaves the building itself
 * to ShopPlan through Build.
 */
namespace Varnel.Content;

/// <summary>Shop 3, the evening café: peach floor and orange walls on sand; six times the first shop's economy.</summary>
public static class ShopThird
{
    private const float Scale = 6f;

    /// <summary>
    /// SourceInterval is the one number given outright: Scale must not touch it, since it is an
    /// interval and not money. Prices and rewards are base figures times Scale, so the roaster
    /// costs 36000 and earns 330.
    /// </summary>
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
        SourceInterval = 0.6f,
    };

    public static void Build(Transform root) => ShopPlan.Build(root, Theme);
}
