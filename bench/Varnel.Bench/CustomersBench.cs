using Varnel.Actors;
using Varnel.Content;
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Bench;

/// <summary>
/// One big shop room: 40 shelves in five rows, four sources and four hired helpers, customers
/// coming in from four doors as fast as stations free up, so about 40 customers walk, wait, are
/// served and leave while the helpers stock. A stand-in for the player tops up empty reserves.
/// Reports the whole headless frame (ms) and managed bytes per frame, with customers coming and
/// going, and once more with the doors shut and only the customers inside walking and being served.
/// Arguments: seconds to measure (20), and "probe" to switch parts off one after another and show
/// where the remaining allocations come from.
/// </summary>
public sealed class CustomersBench : IBenchmark
{
    public string Name => "customers";

    public string Description => "customers: 40 customers and 4 helpers walking and being served in one room";

    public void Run(IReadOnlyList<string> args)
    {
        float seconds = args.Count > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 20f;
        CustomerSpawner? spawner = null;
        using var host = HeadlessHost.With(_ => spawner = Build(), seed: 5);
        host.RunFor(15f); // warm up: the room fills, the grid is baked, the helpers are at work
        var stats = host.Find<StatsManager>();
        float servedBefore = stats.satisfiedVisitors;

        Measure(host, "with customers coming and going", seconds);
        Console.WriteLine($"served in that time: {stats.satisfiedVisitors - servedBefore}, spawned so far {spawner!.SpawnedCount}");

        spawner.Enabled = false;
        Measure(host, "doors shut, those inside walking and being served", seconds / 2f);
        // The sources flush the store every frame and the statistics relabel every step: switch them off
        // to see what the customers and helpers cost on their own.
        foreach (var z in host.FindAll<CollectibleZone>()) z.Enabled = false;
        foreach (var st in host.FindAll<StatsManager>()) st.Enabled = false;
        spawner.Enabled = true;
        host.RunFor(5f);
        spawner.Enabled = false;
        Measure(host, "doors shut, sources and statistics off", seconds / 4f);
        if (args.Contains("probe"))
        {
            foreach (var c in host.FindAll<StationIdentity>()) c.Enabled = false;
            Measure(host, "probe: stations off", 2f);
            foreach (var c in host.FindAll<CustomerPose>()) c.Enabled = false;
            foreach (var c in host.FindAll<PlayerPose>()) c.Enabled = false;
            Measure(host, "probe: poses off", 2f);
            foreach (var c in host.FindAll<CustomerLogic>()) c.Enabled = false;
            foreach (var h in host.FindAll<HelperLogic>()) h.Enabled = false;
            Measure(host, "probe: customer and helper logic off", 2f);
        }
        Console.WriteLine($"served in total: {stats.satisfiedVisitors}, frustrated {stats.frustratedVisitors}, refills {stats.totalRefilled}");
    }

    private static void Measure(HeadlessHost host, string what, float seconds)
    {
        GC.Collect();
        int frames = (int)(seconds * 60f);
        var times = new List<double>(frames);
        var present = new List<double>(frames);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times.Add(Stats.Ms(Stopwatch.GetTimestamp() - t0));
            if (f % 60 == 0) present.Add(host.FindAll<CustomerLogic>().Count(c => c.GameObject.ActiveInHierarchy));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"  grid bakes so far: {Runtime.Current.GetSystem<NavigationWorld>().BakeCount}");
        Console.WriteLine($"{what}: {frames} frames, customers present mean {present.Average():0.0} (max {present.Max()}), helpers 4");
        Console.WriteLine($"  frame: {Stats.Describe(times)}");
        Console.WriteLine($"  allocated: {bytes / (double)frames:0.0} bytes/frame, gen0 collections {GC.CollectionCount(0) - gen0}");
    }

    private static CustomerSpawner Build()
    {
        var settings = new GameObject("Settings") { Tag = "Settings" };
        settings.AddComponent<GameControl>();
        settings.AddComponent<SettingsControl>();
        settings.AddComponent<UIControl>();
        settings.AddComponent<LevelControl>();
        settings.CreateChild("Stats").AddComponent<StatsManager>();
        settings.CreateChild("Audio").AddComponent<AudioControl>();
        settings.CreateChild("Remote").AddComponent<RemoteControl>();
        new GameObject("GameSingleton").AddComponent<GameSingleton>();
        StationsContent.BuildItemControl(settings.Transform);

        var level = new GameObject("Shop");
        var floor = level.CreateChild("Floor");
        floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 0.2f, 60f);

        var stations = level.CreateChild("Stations");
        int n = 0;
        for (int row = 0; row < 5; row++)
        {
            for (int col = 0; col < 8; col++, n++)
            {
                int type = n % 3;
                var at = new Vector3(-21f + col * 6f, 0f, -14f + row * 7f);
                var shelf = StationsContent.Shelf(stations, "Bench" + n, at, type, price: 0f, fillAtStart: 2, reward: 10f);
                shelf.GameObject.AddComponent<TopUp>();
            }
        }
        var sources = level.CreateChild("Sources");
        var zones = new List<CollectibleZone>();
        for (int i = 0; i < 4; i++)
        {
            var z = ZonesContent.Source(sources, "BenchSource" + i, i % 3, new Vector3(-24f + i * 16f, 0f, 24f));
            z.spawnInterval = 0.1f;
            zones.Add(z);
        }

        var doors = new[] { new Vector3(-27f, 0f, -24f), new Vector3(-9f, 0f, -24f), new Vector3(9f, 0f, -24f), new Vector3(27f, 0f, -24f) };
        var customers = level.CreateChild("Customers");
        var templates = customers.CreateChild("Templates");
        var prefabs = CustomersContent.Looks.Select(l => CustomersContent.Customer(templates, l with { Patient = true, WaitTime = 0.5f })).ToArray();
        templates.SetActive(false);
        var spawner = CustomersContent.Spawner(customers, "Spawner", doors, prefabs, level, spawnTimer: 0.05f);
        foreach (var d in doors) CustomersContent.Exit(customers, "Exit", d);

        var staff = level.CreateChild("Staff");
        for (int i = 0; i < 4; i++)
        {
            var h = HelpersContent.Helper(staff, "BenchClerk", i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(-20f + i * 13f, 0f, 20f));
            h.spawner = spawner;
            h.zones.AddRange(zones);
        }
        return spawner;
    }

    /// <summary>Stands in for the player: puts a few goods on an empty reserve now and then.</summary>
    private sealed class TopUp : Component
    {
        private ItemLogic? items;
        private float elapsed;

        protected override void Start() => items = GetComponent<ItemLogic>();

        protected override void Update()
        {
            elapsed += Time.DeltaTime;
            if (elapsed < 1f || items == null || items.collectibles.Count > 0) return;
            elapsed = 0f;
            items.AddCollectible();
        }
    }
}
