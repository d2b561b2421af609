/*
 * Times path planning twice: single plans called directly, then whole frames in which agents
 * choose new destinations by themselves. Build fills the scene and the caller's agent list while
 * the host is created, and Run then sets the grid's cell size and area before using it. Each agent
 * carries a Wanderer that picks destinations on its own timer, and the Wanderers share static
 * counters that Run prints at the end. Fixed random seeds give the same layout and the same point
 * pairs each run, so two runs can be compared.
 */
namespace Varnel.Bench;

/// <summary>
/// 100 agents on a 100×100 grid (50 m square, 0.5 m cells, 60 obstacles), each choosing a new
/// destination once a second (staggered), run for 30 s of 60 Hz frames. Reports the frame
/// time of the whole headless frame, the time of one plan and managed bytes per frame.
/// </summary>
public sealed class NavigationBench : IBenchmark
{
    public string Name => "nav";

    public string Description => "navigation: 100 agents re-planning every second on a 100x100 grid";

    public void Run(IReadOnlyList<string> args)
    {
        float seconds = args.Count > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 30f;
        var agents = new List<NavMeshAgent>();
        using var host = HeadlessHost.With(_ => Build(agents), seed: 3);
        var nav = Runtime.Current.GetSystem<NavigationWorld>();
        // Cell size and area are set before Grid is read, so the line printed describes this
        // setup: 50 m at 0.5 m a cell gives 100 cells a side.
        nav.CellSize = 0.5f;
        nav.Area = new Bounds(Vector3.Zero, new Vector3(50f, 2f, 50f));
        var grid = nav.Grid;
        Console.WriteLine($"grid {grid.Width}x{grid.Depth}, walkable {grid.WalkableCount}, bake count {nav.BakeCount}");

        // Plans alone: random pairs of points.
        var rng = new Random(9);
        // One list takes the corners of all the plans, so the loop does not create a new one for
        // each call.
        var corners = new List<Vector3>(64);
        var planTimes = new List<double>(2000);
        for (int i = 0; i < 2200; i++)
        {
            var a = RandomPoint(rng);
            var b = RandomPoint(rng);
            long t0 = Stopwatch.GetTimestamp();
            nav.CalculatePath(a, b, corners);
            // The first 200 plans only warm up the code and are not recorded, which leaves 2000
            // timings, the capacity given to the list.
            if (i >= 200) planTimes.Add(Stats.Ms(Stopwatch.GetTimestamp() - t0));
        }
        Console.WriteLine($"one plan: {Stats.Describe(planTimes)}");

        // Wanderers wait at least a second before their first new destination, so replanning
        // starts at about the time the measured frames do.
        host.RunFor(1f);
        GC.Collect();
        int frames = (int)(seconds * 60f);
        var frameTimes = new List<double>(frames);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            frameTimes.Add(Stats.Ms(Stopwatch.GetTimestamp() - t0));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"frames {frames} at 60 Hz with {agents.Count} agents: {Stats.Describe(frameTimes)}");
        Console.WriteLine($"allocated: {bytes / (double)frames:0.0} bytes/frame (whole frame), gen0 collections {GC.CollectionCount(0) - gen0}");
        Console.WriteLine($"replans: {Wanderer.Plans}, partial paths: {Wanderer.Partial}");
    }

    /// <summary>
    /// Spreads points over -24 to 24 on both axes, 1 m inside the edge of the 50 m area; a draw of
    /// 0.5 gives 0.
    /// </summary>
    private static Vector3 RandomPoint(Random rng) => new((float)rng.NextDouble() * 48f - 24f, 0f, (float)rng.NextDouble() * 48f - 24f);

    private static void Build(List<NavMeshAgent> agents)
    {
        var rng = new Random(21);
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(50f, 0.2f, 50f);
        for (int i = 0; i < 60; i++)
        {
            var o = new GameObject("Obstacle " + i);
            // Centred at height 1 and 2 m tall, each box stands on the floor, whose top is at 0.
            // Even the largest, 5 by 2.5 m, stays over the floor when turned, reaching about 24.8
            // m from the middle against an edge at 25.
            o.Transform.Position = new Vector3((float)rng.NextDouble() * 44f - 22f, 1f, (float)rng.NextDouble() * 44f - 22f);
            o.Transform.EulerAngles = new Vector3(0f, (float)rng.NextDouble() * 90f, 0f);
            o.AddComponent<BoxCollider>().Size = new Vector3(1f + (float)rng.NextDouble() * 4f, 2f, 0.5f + (float)rng.NextDouble() * 2f);
        }
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("Agent " + i);
            go.Transform.Position = RandomPoint(rng);
            var a = go.AddComponent<NavMeshAgent>();
            a.Speed = 3f;
            agents.Add(a);
            var w = go.AddComponent<Wanderer>();
            // Delays run from 0 to 0.99 s, which spreads the 100 replans over the second instead
            // of piling them into one frame.
            w.Delay = i / 100f;
            w.Seed = i + 1;
        }
    }

    private sealed class Wanderer : Component
    {
        public static int Plans;
        public static int Partial;
        public float Delay;
        public int Seed;
        private float timer;
        private Random rng = null!;

        /// <summary>
        /// The generator is made in Start because Build assigns Seed only after adding the
        /// component.
        /// </summary>
        protected override void Start() => rng = new Random(Seed);

        protected override void Update()
        {
            timer += Time.DeltaTime;
            // The delay counts once. Agent 30 first replans after about 1.3 s, then Delay is zero
            // and it replans about every second, keeping its offset from the others.
            if (timer < 1f + Delay) return;
            timer = 0f;
            Delay = 0f;
            var agent = GetComponent<NavMeshAgent>()!;
            agent.SetDestination(RandomPoint(rng));
            Plans++;
            if (agent.IsPathPartial) Partial++;
        }
    }
}
