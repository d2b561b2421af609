using Varnel.Actors;
using Varnel.Presentation;
using Varnel.Shell;
using Varnel.Stations;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Content;

/// <summary>
/// What makes one shop its own: its ids, colours and economy. The floor plan is shared (<see cref="ShopPlan"/>);
/// each row of <see cref="ShopEconomy"/> fills one of these in.
/// </summary>
public sealed class ShopTheme
{
    public required string Prefix { get; init; }
    public Color Floor { get; init; } = StationParts.Hex("#e8dcc8");
    public Color FloorTrim { get; init; } = StationParts.Hex("#d8c8ae");
    public Color Walls { get; init; } = StationParts.Hex("#9fc5e8");
    public Color Ground { get; init; } = StationParts.Hex("#8fcf7a");
    public Color Path { get; init; } = StationParts.Hex("#e9d7b0");

    // Prices, in the order a player meets them. The fruit shelf is always free: it opens the loop.
    // Tuned with the simulation's slower player: first unlock inside a minute, the back room inside
    // eight, the whole shop inside twenty-five.
    public float CheckoutPrice { get; init; } = 60f;
    public float DrinksPrice { get; init; } = 150f;
    public float JuicePrice { get; init; } = 300f;
    public float BakeryPrice { get; init; } = 600f;

    /// <summary>After the back room: the stall pays best once it has moved up to coffee.</summary>
    public float StallPrice { get; init; } = 1500f;
    public float HelperPrice { get; init; } = 2000f;

    // The hired clerk: how much it carries, how fast it walks, and the customer interval it makes room for.
    public float HelperCarry { get; init; } = 6f;
    public float HelperSpeed { get; init; } = 5.5f;
    public float HiredSpawnInterval { get; init; } = 1.4f;
    public float BackRoomPrice { get; init; } = 1200f;
    public float RoasterPrice { get; init; } = 5000f;

    // What one served customer leaves at each station.
    public float FruitReward { get; init; } = 14f;
    public float CheckoutReward { get; init; } = 16f;
    public float DrinksReward { get; init; } = 20f;
    public float JuiceReward { get; init; } = 26f;
    public float StallReward { get; init; } = 24f;
    public float BakeryReward { get; init; } = 32f;
    public float PantryReward { get; init; } = 38f;
    public float RoasterReward { get; init; } = 55f;

    /// <summary>Seconds between two goods appearing on a source mat.</summary>
    public float SourceInterval { get; init; } = 0.8f;
}

/// <summary>
/// The floor plan every shop shares. The camera looks along +X, so +X is up the screen and −Z is to
/// the right. The entrance is at the front (−X, the bottom of the screen) where customers come in;
/// two rows of stations face it; the goods sources line the side walls; the back room lies behind
/// the partition at the top, locked behind its price pad and doors.
/// <code>
///   +X  ┌──── back room: coffee source, pantry (free with the room), roaster (big) ────┐
///    ↑  ├─────────────── partition ── doors + price pad ── partition ────────────────┤
///       │ bread src     juice bar        bakery (big)       staff desk        trash    │
///       │ fruit src     fruit shelf      checkout           drinks shelf  stall  drinks src│
///       │               upgrade pad                                                  │
///       └───────────────────────── entrance ▲ customers ─────────────────────────────┘ → −Z
/// </code>
/// </summary>
public static class ShopPlan
{
    public const float HalfDepth = 13f;
    public const float HalfWidth = 13f;
    public const float EntranceHalfWidth = 2.5f;

    /// <summary>Station fronts face the entrance: a turn of 90° takes the builders' −Z fronts to −X.</summary>
    private static readonly Quaternion FacingEntrance = Rotations.Euler(0f, 90f, 0f);

    public const int AssetLayer = 20;
    public const int FloorLayer = 21;
    public const int BackgroundLayer = 22;

    /// <summary>Where customers appear and leave, outside the entrance.</summary>
    public static readonly Vector3[] SpawnPoints = [new(-HalfDepth - 3f, 0f, 1.2f), new(-HalfDepth - 3f, 0f, -1.2f)];

    public static void Build(Transform level, ShopTheme theme)
    {
        var root = level.GameObject;
        Shell(root, theme);
        // The floor inside the walls and the back room behind the partition (overlapping through its
        // doorway); the entrance gap and the grass around are the customers' only.
        var lot = root.AddComponent<Control.LotBoundary>();
        lot.areas.Add(new Control.LotBoundary.Area(Vector2.Zero, new Vector2(HalfDepth, HalfWidth)));
        float roomFrom = HalfDepth - 2f, roomTo = HalfDepth + ZonesContent.BackRoomDepth;
        lot.areas.Add(new Control.LotBoundary.Area(new Vector2((roomFrom + roomTo) * 0.5f, 0f), new Vector2((roomTo - roomFrom) * 0.5f, ZonesContent.BackRoomWidth * 0.5f)));
        Stations(root, theme);
        Zones(root, theme);
        Staff(level, CustomersContent.Build(level, theme), theme);
        root.AddComponent<ShopCompletion>();
    }

    /// <summary>The clerk the staff desk reveals, with this shop's values, and the bigger crowd it brings.</summary>
    private static void Staff(Transform level, Actors.CustomerSpawner spawner, ShopTheme theme)
    {
        var helper = HelpersContent.Build(level, spawner);
        if (helper == null) return;
        helper.carryLimit = theme.HelperCarry;
        var agent = helper.GetComponent<NavMeshAgent>();
        if (agent != null) agent.Speed = theme.HelperSpeed;
        var desk = helper.Transform.Parent!.GameObject;
        var boost = desk.AddComponent<StaffDeskBoost>();
        boost.spawner = spawner;
        boost.hiredSpawnTimer = theme.HiredSpawnInterval;
    }

    private static void Shell(GameObject root, ShopTheme theme)
    {
        var ground = StationParts.Flat(root, "Ground", Shape.Box, theme.Ground, new Vector3(4f, -0.25f, 0f), new Vector3(70f, 0.2f, 70f));
        ground.Layer = BackgroundLayer;
        var floor = StationParts.Flat(root, "Floor", Shape.Box, theme.Floor, new Vector3(0f, -0.1f, 0f), new Vector3(HalfDepth * 2f, 0.2f, HalfWidth * 2f));
        floor.Layer = FloorLayer;
        var walk = StationParts.Flat(root, "Entrance Path", Shape.Box, theme.Path, new Vector3(-HalfDepth - 3f, -0.12f, 0f), new Vector3(6f, 0.2f, EntranceHalfWidth * 2f));
        walk.Layer = FloorLayer;
        var mat = StationParts.Flat(root, "Door Mat", Shape.Box, theme.FloorTrim, new Vector3(-HalfDepth + 1f, 0.02f, 0f), new Vector3(2f, 0.04f, EntranceHalfWidth * 2f));
        mat.Layer = FloorLayer;

        float side = HalfWidth - EntranceHalfWidth;
        Wall(root, "Front Wall A", new Vector3(-HalfDepth, 0.6f, EntranceHalfWidth + side * 0.5f), new Vector3(0.4f, 1.2f, side), theme.Walls);
        Wall(root, "Front Wall B", new Vector3(-HalfDepth, 0.6f, -(EntranceHalfWidth + side * 0.5f)), new Vector3(0.4f, 1.2f, side), theme.Walls);
        Wall(root, "Side Wall A", new Vector3(0f, 1f, HalfWidth), new Vector3(HalfDepth * 2f + 0.4f, 2f, 0.4f), theme.Walls);
        Wall(root, "Side Wall B", new Vector3(0f, 1f, -HalfWidth), new Vector3(HalfDepth * 2f + 0.4f, 2f, 0.4f), theme.Walls);

        // Customers come from and go back to the pavement outside; the "Spawner" trigger there removes leavers.
        var spawns = root.CreateChild("Customer Spawns");
        foreach (var (p, i) in SpawnPoints.Select((p, i) => (p, i)))
        {
            var point = spawns.CreateChild("SpawnPoint " + i);
            point.Tag = Tags.SpawnPoint;
            point.Transform.LocalPosition = p;
        }
        var exit = spawns.CreateChild("Exit");
        exit.Tag = Tags.Spawner;
        exit.Transform.LocalPosition = new Vector3(-HalfDepth - 3.5f, 0.5f, 0f);
        var box = exit.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 1f, EntranceHalfWidth * 2f);
    }

    private static void Stations(GameObject root, ShopTheme t)
    {
        var stations = root.CreateChild("Stations");
        string p = t.Prefix;
        // Front row, nearest the entrance: the free fruit shelf, the checkout the player staffs, the drinks shelf.
        Place(StationsContent.Shelf(stations, p + "Fruit", new Vector3(-1.5f, 0f, 6.5f), ItemModels.FruitCrate, price: 0f, fillAtStart: 2, reward: t.FruitReward));
        Place(StationsContent.Checkout(stations, p + "Checkout", new Vector3(-1.5f, 0f, 0f), price: t.CheckoutPrice, reward: t.CheckoutReward));
        Place(StationsContent.Shelf(stations, p + "Drinks", new Vector3(-1.5f, 0f, -6.5f), ItemModels.DrinkBottle, price: t.DrinksPrice, fillAtStart: 0, reward: t.DrinksReward));
        // Back row: the juice bar the player fills, the bakery (a big purchase).
        Place(StationsContent.JuiceBar(stations, p + "JuiceBar", new Vector3(6.5f, 0f, 6.5f), price: t.JuicePrice, reward: t.JuiceReward));
        Place(StationsContent.Shelf(stations, p + "Bakery", new Vector3(6.5f, 0f, 0f), ItemModels.BreadLoaf, price: t.BakeryPrice, fillAtStart: 0, reward: t.BakeryReward, big: true, xp: 60f));
        // By the right wall: the market stall, whose goods go up-market as it sells.
        Place(StationsContent.Stall(stations, p + "Stall", new Vector3(3.5f, 0f, -10f), price: t.StallPrice, reward: t.StallReward));
        // The shop's takings by the door, a note for every few hundred the player holds (scaled with the
        // shop's prices, so the pile stays waist-high in every shop).
        var vault = StationsContent.Vault(stations, new Vector3(-11.3f, 0f, 4.2f));
        vault.moneyDenominator = 400f * t.DrinksPrice / 150f;
        vault.Transform.Parent!.GameObject.Layer = AssetLayer;
    }

    private static void Zones(GameObject root, ShopTheme t)
    {
        var zones = root.CreateChild("Zones");
        string p = t.Prefix;
        Layer(ZonesContent.Source(zones, p + "Fruit", ItemModels.FruitCrate, new Vector3(-9f, 0f, 10.5f)), t);
        Layer(ZonesContent.Source(zones, p + "Bread", ItemModels.BreadLoaf, new Vector3(1f, 0f, 10.5f)), t);
        Layer(ZonesContent.Source(zones, p + "Drinks", ItemModels.DrinkBottle, new Vector3(-9f, 0f, -10.5f)), t);
        ZonesContent.Trash(zones, new Vector3(10.5f, 0f, 10.5f)).Layer = AssetLayer;
        ZonesContent.Upgrade(zones, new Vector3(-9.5f, 0f, -4f)).Layer = AssetLayer;
        BackRoom(zones, t);
        StaffDesk(zones, p, new Vector3(6.5f, 0f, -6.5f), t.HelperPrice);
        Solidify(root.Transform);
    }

    /// <summary>
    /// The second room behind the partition: the coffee source by the door, the pantry shelf (free with the
    /// room) and the roaster, a big purchase that turns the bags into cups. Room frame: +X into the room.
    /// </summary>
    private static void BackRoom(GameObject zones, ShopTheme t)
    {
        var zone = ZonesContent.BackRoom(zones, t.Prefix, new Vector3(HalfDepth, 0f, 0f), 0f, HalfWidth * 2f, t.BackRoomPrice);
        zone.Transform.Parent!.GameObject.Layer = AssetLayer;
        var contents = zone.design!;
        var source = contents.GetComponentsInChildren<CollectibleZone>(true).FirstOrDefault();
        if (source != null)
        {
            source.Transform.LocalPosition = new Vector3(2.5f, 0f, 4.5f);
            source.spawnInterval = t.SourceInterval;
        }
        var pantry = contents.GetComponentsInChildren<StationIdentity>(true).FirstOrDefault();
        if (pantry != null)
        {
            pantry.Transform.LocalPosition = new Vector3(6f, 0f, -3f);
            pantry.rewardAmount = t.PantryReward;
            Place(pantry);
        }
        var roaster = StationsContent.Roaster(contents, t.Prefix + "Roaster", new Vector3(6f, 0f, 3.5f), price: t.RoasterPrice, reward: t.RoasterReward, xp: 100f);
        Place(roaster);
    }

    private static void Layer(CollectibleZone c, ShopTheme t)
    {
        c.spawnInterval = t.SourceInterval;
        c.GameObject.Layer = AssetLayer;
    }

    private static void Place(StationIdentity station)
    {
        station.Transform.LocalRotation = FacingEntrance;
        station.GameObject.Layer = AssetLayer;
    }

    /// <summary>
    /// The staff desk: a price pad that, once paid, shows the desk where the shop's helper works from.
    /// The helpers' content finds it by its id and puts the helper under <c>Contents</c>.
    /// </summary>
    public static PurchaseZone StaffDesk(GameObject parent, string prefix, Vector3 at, float price)
    {
        var frame = parent.CreateChild("StaffDesk");
        frame.Layer = AssetLayer;
        frame.Transform.LocalPosition = at;
        var zoneObject = frame.CreateChild("Purchase");
        var zone = zoneObject.AddComponent<PurchaseZone>();
        zone.objectID = prefix + "Helper";
        zone.objectIndex = "0";
        zone.purchasePrice = price;
        var design = frame.CreateChild("Contents");
        zone.design = design;
        var desk = StationParts.Part(design, "Desk", Shape.Box, StationParts.Hex("#c98a4b"), new Vector3(0f, 0.4f, -0.6f), new Vector3(1.8f, 0.8f, 0.6f));
        desk.AddComponent<BoxCollider>();
        StationParts.Part(design, "Locker", Shape.Box, StationParts.Hex("#7f8c99"), new Vector3(1.3f, 0.9f, -0.7f), new Vector3(0.6f, 1.8f, 0.5f));
        design.CreateChild("HelperSpot").Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);

        // Under the zone: the pay area finds its zone among its parents.
        var pad = zoneObject.CreateChild("PricePad");
        zone.purchaseObj = pad;
        StationParts.Flat(pad, "Frame", Shape.Box, Color.White, new Vector3(0f, 0.015f, 0f), new Vector3(1.8f, 0.03f, 1.8f));
        StationParts.Flat(pad, "Pad", Shape.Box, StationParts.Hex("#3fa7f5"), new Vector3(0f, 0.025f, 0f), new Vector3(1.55f, 0.03f, 1.55f));
        StationParts.Part(pad, "Badge", Shape.Sphere, StationParts.Hex("#f2c29b"), new Vector3(0f, 0.35f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        var label = pad.CreateChild("PriceLabel");
        label.Layer = 5;
        label.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        label.Transform.LocalScale = new Vector3(0.01f);
        label.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        label.AddComponent<WorldLabelMinimumSize>();
        label.AddComponent<WorldLabelFade>();
        UIElement.RectOf(label).SizeDelta = new Vector2(300f, 110f);
        var pill = label.AddImage("Pill", StationParts.Hex("#2f3b4a").WithAlpha(0.92f), 48f);
        zone.filler = StationParts.PriceCoin(pill.GameObject, 80f, 15f);
        // The caption under the price, big enough to read from across the shop.
        var caption = pill.GameObject.AddText("Caption", "HELPER", 38f, StationParts.Hex("#ffd23f"));
        caption.RectTransform.OffsetMin = new Vector2(100f, 8f);
        caption.RectTransform.OffsetMax = new Vector2(0f, -62f);
        caption.Bold = true;
        var text = pill.GameObject.AddText("Price", "", 52f, Color.White);
        text.RectTransform.OffsetMin = new Vector2(100f, 40f);
        text.Bold = true;
        zone.purchaseText = text;
        var trigger = pad.CreateChild("PayArea");
        trigger.Tag = Tags.PurchaseZone;
        trigger.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 1f, 1.6f);
        return zone;
    }

    private static GameObject Wall(GameObject parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var wall = StationParts.Part(parent, name, Shape.Box, color, position, size);
        wall.Tag = Tags.Wall;
        wall.Layer = BackgroundLayer;
        wall.AddComponent<BoxCollider>();
        return wall;
    }

    /// <summary>Every "Wall" part stops the player: give those without a collider their box.</summary>
    private static void Solidify(Transform t)
    {
        var go = t.GameObject;
        if (go.Tag == Tags.Wall)
        {
            if (go.Layer == 0) go.Layer = BackgroundLayer;
            if (go.GetComponent<Collider>() == null && go.GetComponent<Rigidbody>() == null) go.AddComponent<BoxCollider>();
        }
        for (int i = 0; i < t.ChildCount; i++) Solidify(t.GetChild(i));
    }
}
