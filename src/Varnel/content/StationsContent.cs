/*
 * Assembles the stations, the goods factory, the money labels and the vault from primitive parts
 * and wires them to their logic components. Each station builder starts with NewStation, which
 * makes the StationIdentity and an empty "Unlockables" child, then fills that child with the body
 * and adds the logic for its kind. Customer and Cash add the customer's spot and the money mat,
 * and PricePad comes last and hangs beside the body. Everything is laid out in station space in
 * metres: customers stand at negative z, the player serves from positive z, and the pad lies in
 * front. Tagged trigger volumes mark where each action takes place.
 */
using Varnel.Presentation;
using Varnel.Stations;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Content;

/// <summary>
/// The goods factory and each shop's stations: three shelves, a checkout the player has to staff,
/// a juice bar the player fills, and a coffee roaster that turns bags into cups. The first shelf
/// costs next to nothing, so opening it teaches the price pads; the bakery and the roaster are big purchases.
/// </summary>
public static class StationsContent
{
    private static readonly Color Wood = StationParts.Hex("#d9a066");
    private static readonly Color DarkWood = StationParts.Hex("#a8703f");
    private static readonly Color Counter = StationParts.Hex("#c98a4b");
    private static readonly Color CounterTop = StationParts.Hex("#fff4dc");
    private static readonly Color PadBlue = StationParts.Hex("#3fa7f5");
    private static readonly Color Steel = StationParts.Hex("#b9c3cc");
    /// <summary>
    /// Despite its name this is the dark colour of the price label, the register and the vault's
    /// plinth; the pad on the floor uses PadBlue.
    /// </summary>
    private static readonly Color Pad = StationParts.Hex("#2f3b4a");
    /// <summary>
    /// Colours the rising money labels and the stall's level dial. The price coin has its own gold
    /// in StationParts.
    /// </summary>
    private static readonly Color PadFill = StationParts.Hex("#ffd23f");
    private static readonly Color Mat = StationParts.Hex("#d3c8ae");
    private static readonly Color StandMark = StationParts.Hex("#7fd3c7");

    /// <summary>The scene-wide pieces: the goods factory beside the statistics, and the money labels.</summary>
    public static void Build(ShellObjects shell)
    {
        // Each piece is built only if the search finds none, so calling Build again does not add a
        // second factory or overlay. BuildItemControl and MoneyLabels do not check this
        // themselves.
        if (GameObject.FindFirstObjectByType<ItemControl>(true) == null) BuildItemControl(shell.Settings.Transform);
        if (GameObject.FindFirstObjectByType<AddMoney>(true) == null) MoneyLabels();
    }

    /// <summary>The overlay the flying money labels rise on.</summary>
    public static AddMoney MoneyLabels()
    {
        var canvas = UIElement.CreateCanvas("MoneyLabels", sortingOrder: 20);
        var adder = canvas.GameObject.AddComponent<AddMoney>();
        adder.uiMoneyPrefab = MoneyLabel();
        return adder;
    }

    /// <summary>
    /// Makes the template that AddMoney is given as its prefab, centred on its anchor. The text is
    /// no raycast target, so labels flying over the screen do not take pointer input.
    /// </summary>
    private static GameObject MoneyLabel()
    {
        var label = GameObject.CreateTemplate("MoneyLabel");
        label.Layer = 5;
        UIElement.RectOf(label).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 70f), new Vector2(0.5f, 0.5f));
        var text = label.AddComponent<Text>();
        text.FontSize = 52f;
        text.Color = PadFill;
        text.RaycastTarget = false;
        label.AddComponent<Outline>().EffectColor = new Color(0.1f, 0.12f, 0.16f, 0.8f);
        return label;
    }

    /// <summary>The one factory of goods and cash, with the shop's templates.</summary>
    public static ItemControl BuildItemControl(Transform? parent = null)
    {
        // Without a parent the factory becomes an object of its own at the top of the scene.
        var holder = parent != null ? parent.GameObject.CreateChild("ItemControl") : new GameObject("ItemControl");
        var factory = holder.AddComponent<ItemControl>();
        // The goods, their rotations and their processed forms come from ItemModels, the same
        // class that supplies the item type numbers given to stations.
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
        // NewStation has just made this child, which is why the lookup may assume it exists.
        // Whatever goes under it belongs to the part that PurchaseLogic receives as unlockables.
        var body = go.Transform.Find("Unlockables")!.GameObject;
        Solid(StationParts.Part(body, "Base", Shape.Box, DarkWood, new Vector3(0f, 0.2f, 0f), new Vector3(2.4f, 0.4f, 0.9f)));
        Solid(StationParts.Part(body, "Back", Shape.Box, Wood, new Vector3(0f, 0.9f, 0.4f), new Vector3(2.4f, 1.8f, 0.1f)));
        StationParts.Part(body, "Tier", Shape.Box, Wood, new Vector3(0f, 0.75f, 0.05f), new Vector3(2.3f, 0.06f, 0.7f));
        var items = go.AddComponent<ItemLogic>();
        var slotRoot = body.CreateChild("Slots");
        for (int i = 0; i < slots; i++)
        {
            // Centres the slots and fits them in two metres whatever their number. Four slots get
            // a step of 0.5 and stand at -0.75, -0.25, 0.25 and 0.75, within the 2.4 m base. With
            // no slots the loop does not run, so nothing is divided by zero.
            float x = (i - (slots - 1) * 0.5f) * (2f / slots);
            // Even slots sit low at the front and odd ones on the tier behind. The heights are 2
            // cm above the surfaces, the base ending at 0.4 and the tier at 0.78, so a change to
            // either part must be carried over here.
            slotRoot.CreateChild("Slot " + i).Transform.LocalPosition = new Vector3(x, i % 2 == 0 ? 0.42f : 0.8f, i % 2 == 0 ? -0.2f : 0.05f);
        }
        items.itemLocations = slotRoot;
        // ItemLogic must already exist, because Reserve writes the pile's position, spacing and
        // limit into it.
        Reserve(body, items, new Vector3(1.9f, 0f, 0f), itemType);
        Customer(station, body, new Vector3(0f, 0f, -1.3f));
        Cash(station, body, new Vector3(-1.8f, 0f, -0.9f));
        PricePad(station, new Vector3(0f, 0f, -2.2f), big);
        return station;
    }

    /// <summary>A counter where the customer is served only while the player stands behind it.</summary>
    public static StationIdentity Checkout(GameObject parent, string name, Vector3 position, float price, float reward)
    {
        // The item type is filled in because NewStation asks for one; no ItemLogic is added, so a
        // checkout has neither display slots nor a reserve.
        var station = NewStation(parent, name, "Checkout", position, ItemModels.FruitCrate, price, 0, reward, 50f);
        var go = station.GameObject;
        var body = go.Transform.Find("Unlockables")!.GameObject;
        CounterBody(body);
        StationParts.Part(body, "Register", Shape.Box, Pad, new Vector3(0.5f, 1.15f, 0.1f), new Vector3(0.5f, 0.3f, 0.4f));
        var waiting = go.AddComponent<WaitingLogic>();
        waiting.waitTime = 1.5f;
        waiting.filler = Dial(body, "WaitDial", new Vector3(0f, 2.2f, 1.3f), StationParts.Hex("#6cc24a"));
        // Lies behind the counter, whose solid body ends at z 0.45, while the area begins at 0.8.
        // The dial hangs over the same spot and the mark on the floor shows it, so the three
        // should move together.
        Trigger(body, "WaitArea", "Wait", new Vector3(0f, 0.5f, 1.3f), new Vector3(1.6f, 1f, 1f));
        StationParts.Flat(body, "WaitMark", Shape.Box, StandMark, new Vector3(0f, 0.01f, 1.3f), new Vector3(1.4f, 0.02f, 0.9f));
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
        CounterBody(body);
        StationParts.Part(body, "Dispenser", Shape.Cylinder, StationParts.Hex("#f59e2f"), new Vector3(-0.6f, 1.35f, 0.15f), new Vector3(0.5f, 0.7f, 0.5f));
        var filling = go.AddComponent<FillingLogic>();
        filling.fillTime = 1.5f;
        for (int i = 0; i < cups; i++)
        {
            // Cups stand 0.3 apart from x -0.1, so four reach 0.8 and their rims 0.9, within the
            // counter top's edge at 1.15. A fifth would stick out at 1.2. They enter the list from
            // left to right.
            var cup = StationParts.Part(body, "Cup " + i, Shape.Cylinder, StationParts.Hex("#ffb347"), new Vector3(-0.1f + 0.3f * i, 1.13f, -0.15f), new Vector3(0.2f, 0.26f, 0.2f));
            filling.items.Add(cup);
        }
        filling.fillerImage = Dial(body, "FillDial", new Vector3(0f, 2.2f, 1.3f), StationParts.Hex("#ffb347"));
        // Covers the same staff-side spot as the checkout's waiting area, but the "Fillable" tag
        // sets it apart.
        Trigger(body, "FillArea", "Fillable", new Vector3(0f, 0.5f, 1.3f), new Vector3(1.6f, 1f, 1f));
        StationParts.Flat(body, "FillMark", Shape.Box, StandMark, new Vector3(0f, 0.01f, 1.3f), new Vector3(1.4f, 0.02f, 0.9f));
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
        CounterBody(body);
        StationParts.Part(body, "Drum", Shape.Cylinder, Steel, new Vector3(0.4f, 1.4f, 0.1f), new Vector3(0.7f, 0.8f, 0.7f));
        var items = go.AddComponent<ItemLogic>();
        var slotRoot = body.CreateChild("Hopper");
        // The hopper has a single slot, at the height of the drum's top: centre 1.4 plus half of
        // 0.8 gives 1.8.
        slotRoot.CreateChild("Slot 0").Transform.LocalPosition = new Vector3(0.4f, 1.8f, 0.1f);
        items.itemLocations = slotRoot;
        Reserve(body, items, new Vector3(1.9f, 0f, 0f), ItemModels.CoffeeBag);
        var process = go.AddComponent<ProcessLogic>();
        process.procesingTime = seconds;
        process.timerImage = Dial(body, "Timer", new Vector3(0f, 2.6f, 0f), StationParts.Hex("#ffd23f"));
        // Dial puts the ring under a canvas, so the canvas can be reached from it once timerImage
        // is set. The whole canvas starts switched off and is handed to ProcessLogic as well as
        // the ring.
        var timer = process.timerImage.Canvas!.GameObject;
        timer.SetActive(false);
        process.timerCanvas = timer;
        var tray = body.CreateChild("Tray");
        tray.Transform.LocalPosition = new Vector3(-0.5f, 1f, -0.2f);
        StationParts.Part(tray, "Plate", Shape.Cylinder, Steel, Vector3.Zero, new Vector3(0.45f, 0.02f, 0.45f));
        // The product anchor hangs from the tray and not from the plate, whose flattened scale
        // would squash whatever is placed on it. Its 0.02 offset clears the plate's top.
        process.processSpawnPos = tray.CreateChild("Product").Transform;
        process.processSpawnPos.LocalPosition = new Vector3(0f, 0.02f, 0f);
        Customer(station, body, new Vector3(0f, 0f, -1.3f));
        Cash(station, body, new Vector3(-1.6f, 0f, -0.9f));
        // The roaster always counts as a big purchase, whereas Shelf leaves that choice to its
        // caller.
        PricePad(station, new Vector3(0f, 0f, -2.2f), true);
        return station;
    }

    /// <summary>
    /// A market stall that moves up-market as it sells: fruit first, then drinks, bread and at last coffee
    /// (its station level picks the goods), with a dial over it filling toward the next level.
    /// </summary>
    public static StationIdentity Stall(GameObject parent, string name, Vector3 position, float price, float reward)
    {
        // A stall is an ordinary four-slot shelf that starts empty with fruit as its item type.
        // LevelLogic is added on top, so changes to Shelf reach stalls too.
        var station = Shelf(parent, name, position, ItemModels.FruitCrate, price, fillAtStart: 0, reward: reward);
        var body = station.Transform.Find("Unlockables")!.GameObject;
        StationParts.Part(body, "Awning", Shape.Box, StationParts.Hex("#e8503a"), new Vector3(0f, 2.05f, 0.1f), new Vector3(2.6f, 0.08f, 1.2f));
        var level = station.GameObject.AddComponent<LevelLogic>();
        // Passes always so the dial can be seen at zero progress; the other dials get a
        // ProgressDial instead.
        level.stationLevelHUD = Dial(body, "LevelDial", new Vector3(0f, 2.7f, 0f), PadFill, always: true);
        return station;
    }

    /// <summary>A pile of notes by the door that grows with the player's money.</summary>
    public static DynamicMoneyStack Vault(GameObject parent, Vector3 position)
    {
        // This is no station: it has no identity, price or trigger, only a pile driven by
        // DynamicMoneyStack.
        var vault = parent.CreateChild("Vault");
        vault.Transform.LocalPosition = position;
        Solid(StationParts.Part(vault, "Plinth", Shape.Box, Pad, new Vector3(0f, 0.15f, 0f), new Vector3(0.8f, 0.3f, 0.6f)));
        var pile = vault.CreateChild("Pile");
        // Set at the plinth's top, 0.15 plus half of 0.3, and hung from the vault so the plinth's
        // scale does not stretch the notes.
        pile.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        pile.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f); // the pile grows along its forward axis: point it up
        var stack = pile.AddComponent<DynamicMoneyStack>();
        stack.moneyPrefab = ItemModels.Cash();
        stack.moneySpacing = 0.11f;
        stack.moneyDenominator = 250f;
        return stack;
    }

    /// <summary>
    /// Sets up what all stations share. The object is named after both arguments, so "Bread" and
    /// "Shelf" give "Bread Shelf", while the identity keeps the two apart.
    /// </summary>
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
        // The builders and PricePad find this child by its exact name and assume it is there, so a
        // rename must be made in all of them.
        go.CreateChild("Unlockables");
        return station;
    }

    private static void Reserve(GameObject body, ItemLogic items, Vector3 at, int itemType)
    {
        var pallet = body.CreateChild("Reserve");
        pallet.Transform.LocalPosition = at;
        StationParts.Part(pallet, "Pallet", Shape.Box, DarkWood, new Vector3(0f, 0.06f, 0f), new Vector3(0.8f, 0.12f, 0.8f));
        var anchor = pallet.CreateChild("Pile");
        anchor.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        items.collectiblePos = anchor.Transform;
        // Stacks items by their own height plus a 2 cm gap. The item type is used as an index, so
        // it needs an entry in Heights.
        items.collectibleSpacing = ItemModels.Heights[itemType] + 0.02f;
        items.collectibleLimit = 6;
        // The area is 1.6 m wide over a 0.8 m pallet, so the player can refill from its edge
        // without stepping onto the pile.
        Trigger(pallet, "RefillArea", "Refill", new Vector3(0f, 0.5f, 0f), new Vector3(1.6f, 1f, 1.6f));
    }

    private static void Customer(StationIdentity station, GameObject body, Vector3 at)
    {
        var point = body.CreateChild("CustomerPoint");
        point.Transform.LocalPosition = at;
        station.customerStandPoint = point.Transform;
        // The trigger hangs from the stand point itself, so moving the point takes the interaction
        // area along.
        Trigger(point, "InteractArea", "Interact", new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 1f, 0.8f));
    }

    private static void Cash(StationIdentity station, GameObject body, Vector3 at)
    {
        var mat = body.CreateChild("CashMat");
        mat.Transform.LocalPosition = at;
        StationParts.Flat(mat, "Mat", Shape.Box, Mat, new Vector3(0f, 0.01f, 0f), new Vector3(0.9f, 0.02f, 0.7f));
        // Adds the station's MoneyLogic as well as the mat, so it should be called once per
        // station.
        var money = station.GameObject.AddComponent<MoneyLogic>();
        var pile = mat.CreateChild("Pile");
        pile.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        money.cashSpawnPos = pile.Transform;
        // Reaches 0.25 m past the mat on every side, so money can be collected in passing.
        Trigger(mat, "MoneyArea", "Money", new Vector3(0f, 0.5f, 0f), new Vector3(1.4f, 1f, 1.2f));
    }

    /// <summary>A wooden counter with a cream top, solid to walk against.</summary>
    private static void CounterBody(GameObject body)
    {
        // The counter ends at 0.94 and the top adds 0.06, which puts the work surface at exactly 1
        // m. The register, dispenser, cups, drum and tray are placed for that height and would
        // float or sink if it changed. Only the counter blocks movement; the top is for looks.
        Solid(StationParts.Part(body, "Counter", Shape.Box, Counter, new Vector3(0f, 0.47f, 0f), new Vector3(2.2f, 0.94f, 0.9f)));
        StationParts.Part(body, "Top", Shape.Box, CounterTop, new Vector3(0f, 0.97f, 0f), new Vector3(2.3f, 0.06f, 1f));
    }

    /// <summary>
    /// A blue pad framed in white with a floating label: a coin whose ring fills as money is paid in,
    /// and the price still to pay.
    /// </summary>
    private static void PricePad(StationIdentity station, Vector3 at, bool big)
    {
        var purchase = station.GameObject.AddComponent<PurchaseLogic>();
        purchase.unlockables = station.GameObject.Transform.Find("Unlockables")!.GameObject;
        purchase.bigPurchase = big;
        // A child of the station and not of "Unlockables", so the pad does not share the fate of
        // the body it sells. PurchaseLogic gets both objects separately.
        var pad = station.GameObject.CreateChild("PricePad");
        pad.Transform.LocalPosition = at;
        StationParts.Flat(pad, "Frame", Shape.Box, Color.White, new Vector3(0f, 0.015f, 0f), new Vector3(1.7f, 0.03f, 1.7f));
        // Its top is at 0.04 and the frame's at 0.03. That centimetre keeps the two faces from
        // flickering through each other, and the size difference leaves a white border 0.125 m
        // wide.
        StationParts.Flat(pad, "Pad", Shape.Box, PadBlue, new Vector3(0f, 0.025f, 0f), new Vector3(1.45f, 0.03f, 1.45f));
        var label = WorldCanvas(pad, "PriceLabel", new Vector3(0f, 1.3f, 0.3f), new Vector2(250f, 84f));
        var pill = label.AddImage("Pill", Pad.WithAlpha(0.9f), 42f);
        purchase.filler = StationParts.PriceCoin(pill.GameObject, 60f);
        var price = pill.GameObject.AddText("Price", "", 46f, Color.White);
        // The coin begins 14 units in and is 60 wide, so it ends at 74; the price starts at 84 to
        // leave a gap of ten. The text is empty here and is handed to PurchaseLogic.
        price.RectTransform.OffsetMin = new Vector2(84f, 0f);
        price.Alignment = TextAnchor.MiddleCenter;
        price.Bold = true;
        purchase.purchaseText = price;
        Trigger(pad, "PayArea", "Purchase_Station", new Vector3(0f, 0.5f, 0f), new Vector3(1.4f, 1f, 1.4f));
        purchase.purchaseZone = pad;
    }

    /// <summary>A world label: a canvas of <paramref name="size"/> units, a hundred to the metre, facing the camera.</summary>
    private static GameObject WorldCanvas(GameObject parent, string name, Vector3 at, Vector2 size)
    {
        var go = parent.CreateChild(name);
        go.Layer = 5;
        go.Transform.LocalPosition = at;
        // Turns canvas units into metres at a hundred to one: the price label's 250 by 84 units
        // become 2.5 by 0.84 m.
        go.Transform.LocalScale = new Vector3(0.01f);
        go.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        go.AddComponent<WorldLabelMinimumSize>();
        go.AddComponent<WorldLabelFade>();
        UIElement.RectOf(go).SizeDelta = size;
        return go;
    }

    /// <summary>A round dial over a station whose ring fills with progress; unless it is <paramref name="always"/> shown, only while there is some.</summary>
    private static Image Dial(GameObject parent, string name, Vector3 at, Color color, bool always = false)
    {
        var canvas = WorldCanvas(parent, name, at, new Vector2(96f, 96f));
        var back = canvas.AddImage("Back", Color.White.WithAlpha(0.6f), 48f);
        var ring = back.GameObject.AddImage("Progress", color, 48f);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0f;
        // Inset by 8 units on each side, which makes the ring 80 wide inside the 96 wide disc and
        // leaves a pale rim.
        ring.RectTransform.Stretch(8f);
        if (!always)
        {
            // Gets both images so it can control the disc together with the ring. With always set
            // the component is left out and the dial simply stays.
            var dial = canvas.AddComponent<ProgressDial>();
            dial.back = back;
            dial.ring = ring;
        }
        return ring;
    }

    /// <summary>A tagged trigger volume the player, helpers and customers react to.</summary>
    private static GameObject Trigger(GameObject parent, string name, string tag, Vector3 center, Vector3 size)
    {
        var t = parent.CreateChild(name);
        // The tag goes on a child made just for this volume, so the station and its parts keep
        // their own. The strings, such as "Refill" or "Money", are how reacting code tells areas
        // apart, so spelling matters.
        t.Tag = tag;
        t.Transform.LocalPosition = center;
        var box = t.AddComponent<BoxCollider>();
        // A trigger reports overlap but does not block, so figures can walk into the area. The
        // volumes here are centred at 0.5 and 1 m high, so they reach from the floor to 1 m.
        box.IsTrigger = true;
        box.Size = size;
        return t;
    }

    /// <summary>Makes a body part solid: its box is the part's own scaled extent.</summary>
    private static GameObject Solid(GameObject part)
    {
        // The collider keeps its default size and takes its extent from the part's scale. That
        // fits boxes, the only shape passed here; cylinders and capsules have their height scale
        // halved in Part and would not match.
        part.AddComponent<BoxCollider>();
        return part;
    }
}
