namespace Varnel.Content;

/// <summary>
/// The floor plans of the three shops, one per level template. Each builds under the template's
/// root; the stations and the later content add their pieces here with one call per layout.
/// </summary>
public static class ShopLayouts
{
    public static void First(Transform root)
    {
        Floor(root, new Vector3(24f, 0.2f, 24f));
        Wall(root, "Back Wall", new Vector3(0f, 1f, 12f), new Vector3(24f, 2f, 0.4f));
        StationsContent.FirstShop(root);
    }

    public static void Second(Transform root)
    {
        Floor(root, new Vector3(30f, 0.2f, 26f));
        Wall(root, "Back Wall", new Vector3(0f, 1f, 13f), new Vector3(30f, 2f, 0.4f));
        Wall(root, "Side Wall", new Vector3(-15f, 1f, 0f), new Vector3(0.4f, 2f, 26f));
        StationsContent.SecondShop(root);
    }

    public static void Third(Transform root)
    {
        Floor(root, new Vector3(36f, 0.2f, 30f));
        Wall(root, "Back Wall", new Vector3(0f, 1f, 15f), new Vector3(36f, 2f, 0.4f));
        Wall(root, "Left Wall", new Vector3(-18f, 1f, 0f), new Vector3(0.4f, 2f, 30f));
        Wall(root, "Right Wall", new Vector3(18f, 1f, 0f), new Vector3(0.4f, 2f, 30f));
        StationsContent.ThirdShop(root);
    }

    private static GameObject Floor(Transform root, Vector3 size)
    {
        var floor = root.GameObject.CreateChild("Floor");
        floor.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        floor.Transform.LocalScale = size;
        return floor;
    }

    private static GameObject Wall(Transform root, string name, Vector3 position, Vector3 size)
    {
        var wall = root.GameObject.CreateChild(name);
        wall.Tag = "Wall";
        wall.Transform.LocalPosition = position;
        wall.Transform.LocalScale = size;
        return wall;
    }
}
