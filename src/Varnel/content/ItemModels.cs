/*
 * Builds the shop's goods, their processed versions and a bundle of cash out of coloured primitive
 * shapes. The type number ties everything together: it indexes the name, height and rotation
 * tables and gives the position of each template in the lists. Items and Processed run the private
 * builders, which get a named, tagged object from Template and then attach shapes to it. Nothing
 * is cached here, so each call to a list method builds its templates again. Main bodies rest on y
 * = 0, with parts placed by their centres.
 */
using Varnel.Stations;

namespace Varnel.Content;

/// <summary>
/// The goods of the shop, as templates: index = item type. Each reads at a glance by shape and
/// colour: a slatted crate of red fruit, a tall green bottle, a golden loaf, a brown sack.
/// </summary>
public static class ItemModels
{
    /// <summary>
    /// These values are positions in the tables and lists below, so a new or renumbered type means
    /// changing all of them in the same order.
    /// </summary>
    public const int FruitCrate = 0;
    public const int DrinkBottle = 1;
    public const int BreadLoaf = 2;
    public const int CoffeeBag = 3;

    /// <summary>
    /// Template falls back on these when its caller gives no name, which is the case for the raw
    /// goods only.
    /// </summary>
    public static readonly string[] Names = { "Fruit Crate", "Drink Bottle", "Bread Loaf", "Coffee Bag" };

    /// <summary>Per type, how tall an item stands: the spacing a pile of them needs.</summary>
    public static readonly float[] Heights = { 0.38f, 0.52f, 0.27f, 0.4f };

    /// <summary>
    /// The order must follow the type constants, since position in the list stands for the type.
    /// </summary>
    public static List<GameObject> Items() => new() { Crate(), Bottle(), Loaf(), Bag() };

    /// <summary>What a processing station makes of each type.</summary>
    public static List<GameObject> Processed() => new() { FruitCup(), IcedDrink(), Sandwich(), CoffeeCup() };

    /// <summary>Per type, the turn a spawned item gets so it sits well in a stack or on a shelf.</summary>
    public static List<Vector3> Rotations() => new() { Vector3.Zero, Vector3.Zero, new Vector3(0f, 90f, 0f), Vector3.Zero };

    /// <summary>
    /// All zero because the processed models need no turn, but there is still one entry per type so
    /// that the index stays valid.
    /// </summary>
    public static List<Vector3> ProcessedRotations() => new() { Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero };

    /// <summary>
    /// Made without Template, so cash carries no ItemInfo and has no item type.
    /// </summary>
    public static GameObject Cash()
    {
        var cash = GameObject.CreateTemplate("Cash Bundle");
        var green = StationParts.Hex("#5fbf5a");
        StationParts.Part(cash, "Notes", StationParts.Shape.Box, green, new Vector3(0f, 0.055f, 0f), new Vector3(0.56f, 0.11f, 0.3f));
        // Slightly taller and deeper than the notes (0.12 against 0.11, 0.31 against 0.3), so the
        // band's faces show outside them instead of coinciding.
        StationParts.Part(cash, "Band", StationParts.Shape.Box, StationParts.Hex("#f4e9c8"), new Vector3(0f, 0.055f, 0f), new Vector3(0.12f, 0.12f, 0.31f));
        return cash;
    }

    /// <summary>
    /// A processed good passes its raw good's type with a name of its own: the coffee cup has
    /// itemType 3, like the coffee bag, and only the name tells them apart.
    /// </summary>
    private static GameObject Template(int type, string? name = null)
    {
        var go = GameObject.CreateTemplate(name ?? Names[type]);
        var info = go.AddComponent<ItemInfo>();
        info.itemType = type;
        info.itemName = name ?? Names[type];
        return go;
    }

    private static GameObject Crate()
    {
        var go = Template(FruitCrate);
        var wood = StationParts.Hex("#c98a4b");
        StationParts.Part(go, "Crate", StationParts.Shape.Box, wood, new Vector3(0f, 0.13f, 0f), new Vector3(0.5f, 0.26f, 0.36f));
        StationParts.Part(go, "Slat", StationParts.Shape.Box, StationParts.Hex("#a86d35"), new Vector3(0f, 0.2f, -0.185f), new Vector3(0.52f, 0.06f, 0.02f));
        var red = StationParts.Hex("#e0433a");
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at x = -0.14, 0 and 0.14. Each apple spans y 0.225 to 0.375, so it sits
            // sunk in the crate's top at 0.26 and sets the crate's height entry of 0.38.
            StationParts.Part(go, "Apple " + i, StationParts.Shape.Sphere, red, new Vector3(-0.14f + 0.14f * i, 0.3f, 0f), new Vector3(0.15f));
        }
        return go;
    }

    private static GameObject Bottle()
    {
        var go = Template(DrinkBottle);
        var glass = StationParts.Hex("#3fae6a");
        StationParts.Part(go, "Body", StationParts.Shape.Cylinder, glass, new Vector3(0f, 0.17f, 0f), new Vector3(0.18f, 0.34f, 0.18f));
        StationParts.Part(go, "Label", StationParts.Shape.Cylinder, StationParts.Hex("#f7f1e3"), new Vector3(0f, 0.1f, 0f), new Vector3(0.19f, 0.12f, 0.19f));
        StationParts.Part(go, "Neck", StationParts.Shape.Cylinder, glass, new Vector3(0f, 0.41f, 0f), new Vector3(0.08f, 0.14f, 0.08f));
        // Stacked on the neck, which ends at 0.48; the cap's top at 0.52 is the bottle's height
        // entry.
        StationParts.Part(go, "Cap", StationParts.Shape.Cylinder, StationParts.Hex("#d23c3c"), new Vector3(0f, 0.5f, 0f), new Vector3(0.09f, 0.04f, 0.09f));
        return go;
    }

    private static GameObject Loaf()
    {
        var go = Template(BreadLoaf);
        var crust = StationParts.Hex("#e0a450");
        StationParts.Part(go, "Loaf", StationParts.Shape.Box, crust, new Vector3(0f, 0.1f, 0f), new Vector3(0.46f, 0.2f, 0.26f));
        // The turn about z lays the cylinder along the loaf, so its 0.44 runs lengthwise and its
        // 0.14 becomes the vertical size. Half of that above the centre at 0.2 gives the 0.27 in
        // Heights.
        StationParts.Part(go, "Top", StationParts.Shape.Cylinder, StationParts.Hex("#c98530"), new Vector3(0f, 0.2f, 0f), new Vector3(0.14f, 0.44f, 0.24f), new Vector3(0f, 0f, -90f));
        return go;
    }

    private static GameObject Bag()
    {
        var go = Template(CoffeeBag);
        var sack = StationParts.Hex("#7a4b2a");
        StationParts.Part(go, "Sack", StationParts.Shape.Box, sack, new Vector3(0f, 0.17f, 0f), new Vector3(0.32f, 0.34f, 0.2f));
        // Reaches 0.37 + 0.03 = 0.4, the bag's entry in Heights.
        StationParts.Part(go, "Fold", StationParts.Shape.Box, StationParts.Hex("#5e3920"), new Vector3(0f, 0.37f, 0f), new Vector3(0.3f, 0.06f, 0.12f));
        // A flattened sphere centred just beyond the sack's face at z = -0.1, so it stands out by
        // 0.015.
        StationParts.Part(go, "Bean", StationParts.Shape.Sphere, StationParts.Hex("#f2d39b"), new Vector3(0f, 0.2f, -0.105f), new Vector3(0.12f, 0.08f, 0.02f));
        return go;
    }

    private static GameObject FruitCup()
    {
        var go = Template(FruitCrate, "Fruit Cup");
        StationParts.Part(go, "Cup", StationParts.Shape.Cylinder, StationParts.Hex("#f7f1e3"), new Vector3(0f, 0.11f, 0f), new Vector3(0.22f, 0.22f, 0.22f));
        // Centred above the rim at 0.22, so the fruit's lower part is hidden in the cup and it
        // heaps up to 0.3.
        StationParts.Part(go, "Fruit", StationParts.Shape.Sphere, StationParts.Hex("#f08a2c"), new Vector3(0f, 0.24f, 0f), new Vector3(0.2f, 0.12f, 0.2f));
        return go;
    }

    private static GameObject IcedDrink()
    {
        var go = Template(DrinkBottle, "Iced Drink");
        StationParts.Part(go, "Glass", StationParts.Shape.Cylinder, StationParts.Hex("#8fd3e8"), new Vector3(0f, 0.15f, 0f), new Vector3(0.2f, 0.3f, 0.2f));
        // Centred at the height of the glass's rim, so about half the tilted straw sticks out.
        StationParts.Part(go, "Straw", StationParts.Shape.Cylinder, StationParts.Hex("#e0433a"), new Vector3(0.04f, 0.3f, 0f), new Vector3(0.03f, 0.25f, 0.03f), new Vector3(0f, 0f, -12f));
        return go;
    }

    private static GameObject Sandwich()
    {
        var go = Template(BreadLoaf, "Sandwich");
        var bread = StationParts.Hex("#f1c27d");
        StationParts.Part(go, "Bottom", StationParts.Shape.Box, bread, new Vector3(0f, 0.03f, 0f), new Vector3(0.34f, 0.06f, 0.3f));
        // Fills the gap from 0.06 to 0.1 between the slices and is 0.02 wider and deeper, which
        // leaves a green edge showing all round.
        StationParts.Part(go, "Filling", StationParts.Shape.Box, StationParts.Hex("#6cc24a"), new Vector3(0f, 0.08f, 0f), new Vector3(0.36f, 0.04f, 0.32f));
        StationParts.Part(go, "Top", StationParts.Shape.Box, bread, new Vector3(0f, 0.13f, 0f), new Vector3(0.34f, 0.06f, 0.3f));
        return go;
    }

    private static GameObject CoffeeCup()
    {
        var go = Template(CoffeeBag, "Coffee Cup");
        StationParts.Part(go, "Cup", StationParts.Shape.Cylinder, StationParts.Hex("#ffffff"), new Vector3(0f, 0.12f, 0f), new Vector3(0.18f, 0.24f, 0.18f));
        StationParts.Part(go, "Sleeve", StationParts.Shape.Cylinder, StationParts.Hex("#a0683c"), new Vector3(0f, 0.12f, 0f), new Vector3(0.19f, 0.08f, 0.19f));
        // Rests on the cup's top at 0.24 and overhangs it by 0.01 on each side.
        StationParts.Part(go, "Lid", StationParts.Shape.Cylinder, StationParts.Hex("#5e3920"), new Vector3(0f, 0.255f, 0f), new Vector3(0.2f, 0.03f, 0.2f));
        return go;
    }
}
