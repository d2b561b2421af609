using Varnel.Actors;
using Varnel.Content;
using Varnel.Stations;
using Varnel.Tests.Stations;

namespace Varnel.Tests.Actors;

/// <summary>
/// A bare shop floor for customers and helpers: the controllers and the goods factory of the
/// stations' fixture, a ground collider so the walkable grid covers the floor, item stations with a
/// customer point ("Interact"), a reserve ("Refill") and a cash pile, and a spawner with doors.
/// </summary>
internal static class ActorFixture
{
    public static HeadlessHost Host(Action<Scene> build, IPrefsBackend? prefs = null)
        => HeadlessHost.With(scene =>
        {
            StationFixture.Controllers(scene);
            Ground();
            build(scene);
        }, prefs);

    public static void Ground()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 0.2f, 40f);
    }

    /// <summary>An item station at <paramref name="at"/> with its customer point 1.5 units towards −Z and its reserve 1.5 units towards +X.</summary>
    public static StationIdentity Station(string name, Vector3 at, int itemType = 0, int slots = 2, bool purchase = true, bool money = true,
        bool waiting = false, bool filling = false, int fillAtStart = 0, bool items = true)
    {
        var station = StationFixture.Station(name, slots: slots, items: items, money: money, purchase: purchase, waiting: waiting, filling: filling);
        station.itemType = itemType;
        station.fillAtStart = fillAtStart;
        // Priced, so it stays locked until a test unlocks it.
        station.purchasePrice = 100f;
        station.Transform.Position = at;
        var point = station.GameObject.CreateChild("CustomerPoint");
        point.Transform.LocalPosition = new Vector3(0f, 0f, -1.5f);
        station.customerStandPoint = point.Transform;
        Trigger(point, "Interact", new Vector3(0.8f, 1f, 0.8f));
        if (items)
        {
            var logic = station.GetComponent<ItemLogic>()!;
            logic.collectiblePos!.LocalPosition = new Vector3(1.5f, 0f, 0f);
            logic.collectibleLimit = 4;
            Trigger(logic.collectiblePos.GameObject, "Refill", new Vector3(1.2f, 1f, 1.2f));
        }
        return station;
    }

    public static GameObject Trigger(GameObject parent, string tag, Vector3 size)
    {
        var t = parent.CreateChild(tag + " Area");
        t.Tag = tag;
        t.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var box = t.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return t;
    }

    /// <summary>A customer template (kinematic body, capsule, agent, animator, patience display) shaped by <paramref name="shape"/>.</summary>
    public static GameObject CustomerTemplate(Action<CustomerLogic>? shape = null)
    {
        var root = GameObject.CreateTemplate("Customer");
        var logic = CustomersContent.Customer(root, new CustomersContent.Look("Shopper", Color.White, Color.Black, Color.Black,
            CustomersContent.Hat.None, Patient: true, Carries: false, WaitTime: 1f)).GetComponent<CustomerLogic>()!;
        shape?.Invoke(logic);
        return logic.GameObject;
    }

    /// <summary>A spawner at the origin's door with its points and a "Spawner" trigger at each.</summary>
    public static CustomerSpawner Spawner(GameObject room, GameObject[] templates, float spawnTimer = 1f, params Vector3[] doors)
    {
        if (doors.Length == 0) doors = new[] { new Vector3(-8f, 0f, -6f) };
        var go = new GameObject("Spawner");
        go.Transform.Position = doors[0];
        for (int i = 0; i < doors.Length; i++) go.CreateChild("Door " + i).Transform.Position = doors[i];
        var spawner = go.AddComponent<CustomerSpawner>();
        spawner.customerPrefabs = templates;
        spawner.room = room;
        spawner.spawnTimer = spawnTimer;
        var exits = new GameObject("Exits");
        foreach (var d in doors)
        {
            var exit = exits.CreateChild("Exit");
            exit.Tag = "Spawner";
            exit.Transform.Position = d + new Vector3(0f, 0.5f, 0f);
            var box = exit.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.6f, 1f, 0.6f);
        }
        return spawner;
    }

    public static void Unlock(params StationIdentity[] stations)
    {
        foreach (var s in stations) s.purchaseLogic!.isPurchased = 2;
    }

    public static CustomerLogic[] Customers(this HeadlessHost host)
        => host.FindAll<CustomerLogic>().Where(c => c.GameObject.ActiveInHierarchy).ToArray();
}
