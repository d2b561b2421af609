namespace Varnel.Content;

/// <summary>Shop 1, the corner grocery: warm cream floor, sky-blue walls, cheap stations to learn on.</summary>
public static class ShopFirst
{
    public static readonly ShopTheme Theme = new()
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

    public static void Build(Transform root) => ShopPlan.Build(root, Theme);
}
