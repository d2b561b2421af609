using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Content;

/// <summary>
/// The floor plans of the three shops, one per level template. Each builds under the template's
/// root; the stations and the later content add their pieces here with one call per layout.
/// </summary>
public static class ShopLayouts
{
    public static void First(Transform root)
    {
        Floor(root, new Vector3(24f, 0.2f, 24f), StationParts.Hex("#e8dcc8"));
        Wall(root, "Back Wall", new Vector3(0f, 1f, 12f), new Vector3(24f, 2f, 0.4f), StationParts.Hex("#9fc5e8"));
        StationsContent.FirstShop(root);
        ZonesContent.FirstShop(root);
    }

    public static void Second(Transform root)
    {
        Floor(root, new Vector3(30f, 0.2f, 26f), StationParts.Hex("#d9ead3"));
        Wall(root, "Back Wall", new Vector3(0f, 1f, 13f), new Vector3(30f, 2f, 0.4f), StationParts.Hex("#93c47d"));
        Wall(root, "Side Wall", new Vector3(-15f, 1f, 0f), new Vector3(0.4f, 2f, 26f), StationParts.Hex("#93c47d"));
        StationsContent.SecondShop(root);
        ZonesContent.SecondShop(root);
    }

    public static void Third(Transform root)
    {
        Floor(root, new Vector3(36f, 0.2f, 30f), StationParts.Hex("#fce5cd"));
        Wall(root, "Back Wall", new Vector3(0f, 1f, 15f), new Vector3(36f, 2f, 0.4f), StationParts.Hex("#f6b26b"));
        Wall(root, "Left Wall", new Vector3(-18f, 1f, 0f), new Vector3(0.4f, 2f, 30f), StationParts.Hex("#f6b26b"));
        Wall(root, "Right Wall", new Vector3(18f, 1f, 0f), new Vector3(0.4f, 2f, 30f), StationParts.Hex("#f6b26b"));
        StationsContent.ThirdShop(root);
        ZonesContent.ThirdShop(root);
    }

    private static GameObject Floor(Transform root, Vector3 size, Color color)
        => StationParts.Part(root.GameObject, "Floor", Shape.Box, color, new Vector3(0f, -0.1f, 0f), size);

    private static GameObject Wall(Transform root, string name, Vector3 position, Vector3 size, Color color)
    {
        var wall = StationParts.Part(root.GameObject, name, Shape.Box, color, position, size);
        wall.Tag = "Wall";
        return wall;
    }
}
