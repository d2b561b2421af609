using Varnel.Stations;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Content;

/// <summary>
/// The shop's goods factory and its stations: three shelves, a checkout the player has to staff,
/// a juice bar the player fills, and a coffee roaster that turns bags into cups. The first shelf
/// is free; the others open on their price pads, the bakery and the roaster as big purchases.
/// </summary>
public static class StationsContent
{
    private static readonly Color Wood = StationParts.Hex("#d9a066");
    private static readonly Color DarkWood = StationParts.Hex("#a8703f");
    private static readonly Color Counter = StationParts.Hex("#f2efe6");
    private static readonly Color Steel = StationParts.Hex("#b9c3cc");
    private static readonly Color Pad = StationParts.Hex("#2f3b4a");
    private static readonly Color PadFill = StationParts.Hex("#ffd23f");
    private static readonly Color Mat = StationParts.Hex("#3c8d5a");

    /// <summary>Everything the stations need, under one root at <paramref name="origin"/>.</summary>
    public static GameObject Build(Scene scene, Vector3 origin = default)
    {
        _ = scene;
        if (GameObject.FindFirstObjectByType<ItemControl>(true) == null) BuildItemControl();
        var root = new GameObject("Stations");
        root.Transform.Position = origin;

        Shelf(root, "Fruit", new Vector3(-5f, 0f, 4f), ItemModels.FruitCrate, price: 0f, fillAtStart: 2, reward: 10f);
        Shelf(root, "Drinks", new Vector3(0f, 0f, 4f), ItemModels.DrinkBottle, price: 150f, fillAtStart: 0, reward: 15f);
        Shelf(root, "Bakery", new Vector3(5f, 0f, 4f), ItemModels.BreadLoaf, price: 400f, fillAtStart: 0, reward: 25f, big: true, xp: 60f);
        Checkout(root, "Checkout", new Vector3(-5f, 0f, -3f), price: 60f, reward: 20f);
        JuiceBar(root, "JuiceBar", new Vector3(0f, 0f, -3f), price: 250f, reward: 30f);
        Roaster(root, "Roaster", new Vector3(5f, 0f, -3f), price: 800f, reward: 45f, xp: 100f);
        Vault(root, new Vector3(-8.5f, 0f, 0f));
        if (GameObject.FindFirstObjectByType<AddMoney>(true) == null) root.CreateChild("MoneyLabels").AddComponent<AddMoney>();
        return root;
    }

    /// <summary>The one factory of goods and cash, with the shop's templates.</summary>
    public static ItemControl BuildItemControl()
    {
        var factory = new GameObject("ItemControl").AddComponent<ItemControl>();
        factory.items = ItemModels.Items();
        factory.itemRotations = ItemModels.Rotations();
        factory.processedItem = ItemModels.Processed();
        factory.processedRotation = ItemModels.ProcessedRotations();
        factory.cashPrefab = ItemModels.Cash();
        factory.cashSpacing = 0.12f;
        return factory;
    }

    /// <summary>A shelf with display slots, a reserve pallet beside it and a cash mat.</summary>
    public static StationIdentity Shelf(GameObject parent, string name, Vector3 position, int itemType, float price, int fillAtStart,
        float reward, bool big = false, float xp = 50f, int slots = 4)
    {
        var station = NewStation(parent, name, "Shelf", position, itemType, price, fillAtStart, reward, xp);
        var go = station.GameObject;
        var body = go.Transform.Find("Unlockables")!.GameObject;
        StationParts.Part(body, "Base", Shape.Box, DarkWood, new Vector3(0f, 0.2f, 0f), new Vector3(2.4f, 0.4f, 0.9f));
        StationParts.Part(body, "Back", Shape.Box, Wood, new Vector3(0f, 0.9f, 0.4f), new Vector3(2.4f, 1.8f, 0.1f));
        StationParts.Part(body, "Tier", Shape.Box, Wood, new Vector3(0f, 0.75f, 0.05f), new Vector3(2.3f, 0.06f, 0.7f));
        var items = go.AddComponent<ItemLogic>();
        var slotRoot = body.CreateChild("Slots");
        for (int i = 0; i < slots; i++)
        {
            float x = (i - (slots - 1) * 0.5f) * (2f / slots);
            slotRoot.CreateChild("Slot " + i).Transform.LocalPosition = new Vector3(x, i % 2 == 0 ? 0.42f : 0.8f, i % 2 == 0 ? -0.2f : 0.05f);
        }
        items.itemLocations = slotRoot;
        Reserve(body, items, new Vector3(1.9f, 0f, 0f));
        Customer(station, body, new Vector3(0f, 0f, -1.3f));
        Cash(station, body, new Vector3(-1.8f, 0f, -0.9f));
        PricePad(station, new Vector3(0f, 0f, -2.2f), big);
        return station;
    }

    /// <summary>A counter where the customer is served only while the player stands behind it.</summary>
    public static StationIdentity Checkout(GameObject parent, string name, Vector3 position, float price, float reward)
    {
        var station = NewStation(parent, name, "Checkout", position, ItemModels.FruitCrate, price, 0, reward, 50f);
        var go = station.GameObject;
        var body = go.Transform.Find("Unlockables")!.GameObject;
        StationParts.Part(body, "Counter", Shape.Box, Counter, new Vector3(0f, 0.5f, 0f), new Vector3(2.2f, 1f, 0.9f));
        StationParts.Part(body, "Register", Shape.Box, Pad, new Vector3(0.5f, 1.15f, 0.1f), new Vector3(0.5f, 0.3f, 0.4f));
        var waiting = go.AddComponent<WaitingLogic>();
        waiting.waitTime = 1.5f;
        waiting.progressBar = Bar(body, "WaitBar", new Vector3(0f, 2.1f, 0f));
        Trigger(body, "WaitArea", "Wait", new Vector3(0f, 0.5f, 1.3f), new Vector3(1.6f, 1f, 1f));
        StationParts.Part(body, "WaitMark", Shape.Box, Mat, new Vector3(0f, 0.01f, 1.3f), new Vector3(1.4f, 0.02f, 0.9f));
        Customer(station, body, new Vector3(0f, 0f, -1.3f));
        Cash(station, body, new Vector3(-1.6f, 0f, -0.9f));
        PricePad(station, new Vector3(0f, 0f, -2.2f), false);
        return station;
    }

    /// <summary>A juice dispenser the player fills once; it then serves one customer per cup.</summary>
    public static StationIdentity JuiceBar(GameObject parent, string name, Vector3 position, float price, float reward, int cups = 4)
    {
        var station = NewStation(parent, name, "Filling", position, ItemModels.DrinkBottle, price, 0, reward, 50f);
        var go = station.GameObject;
        var body = go.Transform.Find("Unlockables")!.GameObject;
        StationParts.Part(body, "Counter", Shape.Box, Counter, new Vector3(0f, 0.5f, 0f), new Vector3(2.2f, 1f, 0.9f));
        StationParts.Part(body, "Dispenser", Shape.Cylinder, StationParts.Hex("#f59e2f"), new Vector3(-0.6f, 1f, 0.15f), new Vector3(0.5f, 0.7f, 0.5f));
        var filling = go.AddComponent<FillingLogic>();
        filling.fillTime = 1.5f;
        for (int i = 0; i < cups; i++)
        {
            var cup = StationParts.Part(body, "Cup " + i, Shape.Cylinder, StationParts.Hex("#ffb347"), new Vector3(-0.1f + 0.3f * i, 1f, -0.15f), new Vector3(0.2f, 0.26f, 0.2f));
            filling.items.Add(cup);
        }
        filling.progressBar = Bar(body, "FillBar", new Vector3(0f, 2.1f, 0f));
        Trigger(body, "FillArea", "Fillable", new Vector3(0f, 0.5f, 1.3f), new Vector3(1.6f, 1f, 1f));
        StationParts.Part(body, "FillMark", Shape.Box, Mat, new Vector3(0f, 0.01f, 1.3f), new Vector3(1.4f, 0.02f, 0.9f));
        Customer(station, body, new Vector3(0f, 0f, -1.3f));
        Cash(station, body, new Vector3(-1.6f, 0f, -0.9f));
        PricePad(station, new Vector3(0f, 0f, -2.2f), false);
        return station;
    }

    /// <summary>A roaster: coffee bags go into its hopper, a timer runs, a cup of coffee comes out for the customer.</summary>
    public static StationIdentity Roaster(GameObject parent, string name, Vector3 position, float price, float reward, float xp, float seconds = 3f)
    {
        var station = NewStation(parent, name, "Processing", position, ItemModels.CoffeeBag, price, 0, reward, xp);
        var go = station.GameObject;
        var body = go.Transform.Find("Unlockables")!.GameObject;
        StationParts.Part(body, "Counter", Shape.Box, Counter, new Vector3(0f, 0.5f, 0f), new Vector3(2.2f, 1f, 0.9f));
        StationParts.Part(body, "Drum", Shape.Cylinder, Steel, new Vector3(0.4f, 1f, 0.1f), new Vector3(0.7f, 0.8f, 0.7f));
        var items = go.AddComponent<ItemLogic>();
        var slotRoot = body.CreateChild("Hopper");
        slotRoot.CreateChild("Slot 0").Transform.LocalPosition = new Vector3(0.4f, 1.8f, 0.1f);
        items.itemLocations = slotRoot;
        Reserve(body, items, new Vector3(1.9f, 0f, 0f));
        var process = go.AddComponent<ProcessLogic>();
        process.procesingTime = seconds;
        var timer = body.CreateChild("Timer");
        timer.Transform.LocalPosition = new Vector3(0f, 2.5f, 0f);
        process.progressBar = Bar(timer, "TimerBar", Vector3.Zero);
        timer.SetActive(false);
        process.timerCanvas = timer;
        var tray = body.CreateChild("Tray");
        tray.Transform.LocalPosition = new Vector3(-0.5f, 1f, -0.2f);
        StationParts.Part(tray, "Plate", Shape.Cylinder, Steel, Vector3.Zero, new Vector3(0.45f, 0.02f, 0.45f));
        process.processSpawnPos = tray.CreateChild("Product").Transform;
        process.processSpawnPos.LocalPosition = new Vector3(0f, 0.02f, 0f);
        Customer(station, body, new Vector3(0f, 0f, -1.3f));
        Cash(station, body, new Vector3(-1.6f, 0f, -0.9f));
        PricePad(station, new Vector3(0f, 0f, -2.2f), true);
        return station;
    }

    /// <summary>A pile of notes by the door that grows with the player's money.</summary>
    public static DynamicMoneyStack Vault(GameObject parent, Vector3 position)
    {
        var vault = parent.CreateChild("Vault");
        vault.Transform.LocalPosition = position;
        StationParts.Part(vault, "Plinth", Shape.Box, Pad, new Vector3(0f, 0.15f, 0f), new Vector3(0.8f, 0.3f, 0.6f));
        var pile = vault.CreateChild("Pile");
        pile.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        pile.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f); // the pile grows along its forward axis: point it up
        var stack = pile.AddComponent<DynamicMoneyStack>();
        stack.moneyPrefab = ItemModels.Cash();
        stack.moneySpacing = 0.11f;
        stack.moneyDenominator = 250f;
        return stack;
    }

    private static StationIdentity NewStation(GameObject parent, string name, string type, Vector3 position, int itemType, float price,
        int fillAtStart, float reward, float xp)
    {
        var go = parent.CreateChild(name + " " + type);
        go.Transform.LocalPosition = position;
        var station = go.AddComponent<StationIdentity>();
        station.stationName = name;
        station.stationType = type;
        station.itemType = itemType;
        station.purchasePrice = price;
        station.fillAtStart = fillAtStart;
        station.rewardAmount = reward;
        station.xpAmount = xp;
        go.CreateChild("Unlockables");
        return station;
    }

    private static void Reserve(GameObject body, ItemLogic items, Vector3 at)
    {
        var pallet = body.CreateChild("Reserve");
        pallet.Transform.LocalPosition = at;
        StationParts.Part(pallet, "Pallet", Shape.Box, DarkWood, new Vector3(0f, 0.06f, 0f), new Vector3(0.8f, 0.12f, 0.8f));
        var anchor = pallet.CreateChild("Pile");
        anchor.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        items.collectiblePos = anchor.Transform;
        items.collectibleSpacing = 0.42f;
        items.collectibleLimit = 6;
        Trigger(pallet, "RefillArea", "Refill", new Vector3(0f, 0.5f, 0f), new Vector3(1.6f, 1f, 1.6f));
    }

    private static void Customer(StationIdentity station, GameObject body, Vector3 at)
    {
        var point = body.CreateChild("CustomerPoint");
        point.Transform.LocalPosition = at;
        station.customerStandPoint = point.Transform;
        Trigger(point, "InteractArea", "Interact", new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 1f, 0.8f));
    }

    private static void Cash(StationIdentity station, GameObject body, Vector3 at)
    {
        var mat = body.CreateChild("CashMat");
        mat.Transform.LocalPosition = at;
        StationParts.Part(mat, "Mat", Shape.Box, Mat, new Vector3(0f, 0.01f, 0f), new Vector3(0.9f, 0.02f, 0.7f));
        var money = station.GameObject.AddComponent<MoneyLogic>();
        var pile = mat.CreateChild("Pile");
        pile.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        money.cashSpawnPos = pile.Transform;
        Trigger(mat, "MoneyArea", "Money", new Vector3(0f, 0.5f, 0f), new Vector3(1.4f, 1f, 1.2f));
    }

    private static void PricePad(StationIdentity station, Vector3 at, bool big)
    {
        var purchase = station.GameObject.AddComponent<PurchaseLogic>();
        purchase.unlockables = station.GameObject.Transform.Find("Unlockables")!.GameObject;
        purchase.bigPurchase = big;
        var pad = station.GameObject.CreateChild("PricePad");
        pad.Transform.LocalPosition = at;
        StationParts.Part(pad, "Pad", Shape.Box, Pad, new Vector3(0f, 0.02f, 0f), new Vector3(1.6f, 0.04f, 1.6f));
        purchase.progressBar = Bar(pad, "PaidBar", new Vector3(0f, 0.05f, -0.55f));
        Trigger(pad, "PayArea", "Purchase_Station", new Vector3(0f, 0.5f, 0f), new Vector3(1.4f, 1f, 1.4f));
        purchase.purchaseZone = pad;
    }

    private static ProgressBar Bar(GameObject parent, string name, Vector3 at)
    {
        var holder = parent.CreateChild(name);
        holder.Transform.LocalPosition = at;
        StationParts.Part(holder, "Back", Shape.Box, Pad, Vector3.Zero, new Vector3(1.2f, 0.06f, 0.22f));
        var fill = StationParts.Part(holder, "Fill", Shape.Box, PadFill, new Vector3(0f, 0.01f, 0f), new Vector3(1.16f, 0.07f, 0.18f));
        var bar = holder.AddComponent<ProgressBar>();
        bar.fill = fill.Transform;
        return bar;
    }

    /// <summary>A tagged trigger volume the player, helpers and customers react to.</summary>
    private static GameObject Trigger(GameObject parent, string name, string tag, Vector3 center, Vector3 size)
    {
        var t = parent.CreateChild(name);
        t.Tag = tag;
        t.Transform.LocalPosition = center;
        _ = size;
        return t;
    }
}
