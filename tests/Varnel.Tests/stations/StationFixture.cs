/*
 * Builds small shops in code for tests that run on a headless host. Host calls Controllers first
 * and the caller's callback second, so a station callback can already rely on the Settings object,
 * the singleton and the item templates. Station only assembles objects and sets references, so
 * tests step the host once before they read module state. The extension methods then look stations
 * up by object name or advance time in whole frames.
 */
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Tests.Stations;

/// <summary>A tiny shop: the controllers the stations look up, a factory with three item types and a cash bundle.</summary>
internal static class StationFixture
{
    /// <summary>Template names sort as B, A, C by type so ordering by name differs from ordering by type.</summary>
    public static readonly string[] ItemNames = { "Bread", "Apple", "Coffee" };

    /// <summary>
    /// Pass false for factory when the caller brings its own ItemControl.
    /// </summary>
    public static void Controllers(Scene scene, bool factory = true)
    {
        // Tests find this object by its tag, for example to hang a further controller under it.
        var settings = new GameObject("Settings") { Tag = "Settings" };
        settings.AddComponent<GameControl>();
        settings.AddComponent<SettingsControl>();
        settings.AddComponent<UIControl>();
        settings.AddComponent<LevelControl>();
        var child = settings.CreateChild("Controllers");
        child.AddComponent<StatsManager>();
        child.AddComponent<AudioControl>();
        new GameObject("Singleton").AddComponent<GameSingleton>();
        if (factory) Factory();
    }

    private static void Factory()
    {
        // The four lists are parallel, with the item type as index: type 1 is Apple, turned 90
        // degrees, with "Apple product" as its processed form. Adding to one list alone would
        // shift the pairs.
        var factory = new GameObject("Items").AddComponent<ItemControl>();
        for (int i = 0; i < ItemNames.Length; i++)
        {
            var template = GameObject.CreateTemplate(ItemNames[i]);
            var info = template.AddComponent<ItemInfo>();
            info.itemType = i;
            info.itemName = ItemNames[i];
            factory.items.Add(template);
            factory.itemRotations.Add(new Vector3(0f, 90f * i, 0f));
            var product = GameObject.CreateTemplate(ItemNames[i] + " product");
            product.AddComponent<ItemInfo>().itemType = i;
            factory.processedItem.Add(product);
            factory.processedRotation.Add(Vector3.Zero);
        }
        factory.cashPrefab = GameObject.CreateTemplate("Cash");
        factory.cashSpacing = 0.1f;
    }

    /// <summary>A station root with the given modules; slots under "Slots", reserve and cash anchors as children.</summary>
    public static StationIdentity Station(string name, int slots = 3, bool items = true, bool money = false,
        bool purchase = false, bool waiting = false, bool filling = false, bool processing = false, bool level = false)
    {
        // Name and type together form the station id, so "Deli" becomes Deli_Shelf, which is also
        // the stem of its stored keys.
        var root = new GameObject(name);
        var station = root.AddComponent<StationIdentity>();
        station.stationName = name;
        station.stationType = "Shelf";
        if (items)
        {
            var logic = root.AddComponent<ItemLogic>();
            var slotRoot = root.CreateChild("Slots");
            // Slots stand one unit apart along x, so three of them lie at 0, 1 and 2.
            for (int i = 0; i < slots; i++) slotRoot.CreateChild("Slot " + i).Transform.LocalPosition = new Vector3(i, 1f, 0f);
            logic.itemLocations = slotRoot;
            logic.collectiblePos = root.CreateChild("Reserve").Transform;
            logic.collectibleSpacing = 0.25f;
        }
        if (money) root.AddComponent<MoneyLogic>().cashSpawnPos = root.CreateChild("CashPile").Transform;
        if (purchase)
        {
            var p = root.AddComponent<PurchaseLogic>();
            p.unlockables = root.CreateChild("Unlockables");
            p.purchaseZone = root.CreateChild("PricePad");
        }
        if (waiting) root.AddComponent<WaitingLogic>().waitTime = 1f;
        if (filling)
        {
            var f = root.AddComponent<FillingLogic>();
            // There are three portions here whatever the slots argument says.
            for (int i = 0; i < 3; i++) f.items.Add(root.CreateChild("Portion " + i));
        }
        if (processing)
        {
            var p = root.AddComponent<ProcessLogic>();
            p.procesingTime = 1f;
            p.timerCanvas = root.CreateChild("Timer");
            p.processSpawnPos = root.CreateChild("Product").Transform;
        }
        if (level) root.AddComponent<LevelLogic>();
        return station;
    }

    public static HeadlessHost Host(Action<Scene> stations, IPrefsBackend? prefs = null)
        => HeadlessHost.With(scene =>
        {
            Controllers(scene);
            stations(scene);
        }, prefs);

    public static StationIdentity Find(this HeadlessHost host, string name) => host.FindObject(name).GetComponent<StationIdentity>()!;

    /// <summary>Renames the station's object so two stations with one id can be told apart.</summary>
    public static StationIdentity Named(this StationIdentity station, string name)
    {
        // Only the object's name changes; stationName stays, and with it the id and the stored
        // keys.
        station.GameObject.Name = name;
        return station;
    }

    public static StatsManager Stats(this HeadlessHost host) => host.Find<StatsManager>();

    /// <summary>Seconds of real time to cover <paramref name="seconds"/> in whole frames.</summary>
    public static void RunReal(this HeadlessHost host, float seconds)
    {
        // The small subtraction absorbs float error before rounding up: 0.1 s at 0.02 s a frame is
        // 5 frames, but a quotient of 5.000001 would otherwise become 6. A real remainder still
        // adds a frame, so 0.11 s gives 6.
        int frames = (int)MathF.Ceiling(seconds / host.FrameTime - 1e-4f);
        host.Step(frames);
    }
}
