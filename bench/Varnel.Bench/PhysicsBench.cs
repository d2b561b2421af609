/*
 * Drives the physics world directly, without running game frames, to time Simulate under a steady
 * load. Build creates the arena and hands back the dynamic bodies through the caller's list, from
 * which Kick picks its targets. Run first steps the scene untimed, then clears the shared Counter
 * totals and collects garbage, and only then starts measuring. Counter components on the pads and
 * on some bodies add up contact callbacks, which Run divides by the number of steps. The layout
 * and the kicks come from separate seeded generators, so the starting scene and the sequence of
 * draws repeat from run to run.
 */
namespace Varnel.Bench;

/// <summary>
/// 300 dynamic bodies bouncing in a walled arena with 50 static boxes (floor, walls, pillars)
/// and 100 trigger pads, stepped at 0.02 s. Ten bodies get a kick every step so the scene
/// never falls asleep. Reports the time and the managed bytes allocated per step.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    public string Description => "physics step: 300 dynamic bodies, 50 static boxes, 100 triggers";

    public void Run(IReadOnlyList<string> args)
    {
        int steps = args.Count > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 2000;
        const float dt = 0.02f;
        var bodies = new List<Rigidbody>();
        using var host = HeadlessHost.With(_ => Build(bodies), seed: 3);
        var world = Runtime.Current.GetSystem<PhysicsWorld>();
        var rng = new Random(5);

        // Picks with replacement, so one body can be kicked twice in a step. VelocityChange
        // ignores mass: each kick adds 3 m/s upwards and up to 4 m/s either way on X and Z,
        // whatever the shape.
        void Kick(int count)
        {
            for (int k = 0; k < count; k++)
            {
                var rb = bodies[rng.Next(bodies.Count)];
                rb.AddForce(new Vector3((float)rng.NextDouble() * 8f - 4f, 3f, (float)rng.NextDouble() * 8f - 4f), ForceMode.VelocityChange);
            }
        }

        // Warms up for 300 steps, 6 s of simulated time, so the bodies drop from their starting
        // heights and the code has run before timing begins.
        for (int i = 0; i < 300; i++)
        {
            Kick(10);
            world.Simulate(dt);
        }
        // Must come after the warm-up, or its callbacks would be divided by the measured steps
        // alone and raise the events per step.
        Counter.Reset();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new List<double>(steps);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < steps; i++)
        {
            // Kicks stay outside the stopwatch, so the times cover Simulate alone, while the byte
            // count spans the whole loop.
            Kick(10);
            long t0 = Stopwatch.GetTimestamp();
            world.Simulate(dt);
            times.Add(Stats.Ms(Stopwatch.GetTimestamp() - t0));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // The list of timings was sized up front, so the bytes are the step's own.
        Console.WriteLine($"steps {steps}, dt {dt}, bodies {world.Bodies.Count}, colliders {world.Colliders.Count}");
        Console.WriteLine($"step time: {Stats.Describe(times)}");
        Console.WriteLine($"allocated: {bytes / (double)steps:0.0} bytes/step ({bytes} bytes total), gen0 collections {GC.CollectionCount(0) - gen0}");
        Console.WriteLine($"events/step: trigger {Counter.Triggers / (double)steps:0.0}, collision {Counter.Collisions / (double)steps:0.0}");
        Console.WriteLine($"sleeping bodies at the end: {bodies.Count(b => b.IsSleeping)}");
    }

    private static void Build(List<Rigidbody> bodies)
    {
        // One generator feeds the pillars, pads and bodies in turn, so adding or removing a draw
        // changes everything placed after it.
        var rng = new Random(11);
        // The floor's top lies at height 0 and the walls' inner faces at 29.5. With the four walls
        // and the 45 pillars this makes the 50 static boxes.
        Static("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        Static("North", new Vector3(0f, 2f, 30f), new Vector3(60f, 4f, 1f));
        Static("South", new Vector3(0f, 2f, -30f), new Vector3(60f, 4f, 1f));
        Static("East", new Vector3(30f, 2f, 0f), new Vector3(1f, 4f, 60f));
        Static("West", new Vector3(-30f, 2f, 0f), new Vector3(1f, 4f, 60f));
        for (int i = 0; i < 45; i++)
        {
            var p = Static("Pillar " + i, new Vector3(Range(rng, -26f, 26f), 1f, Range(rng, -26f, 26f)), new Vector3(Range(rng, 0.5f, 2f), 2f, Range(rng, 0.5f, 2f)));
            p.Transform.EulerAngles = new Vector3(0f, Range(rng, 0f, 90f), 0f);
        }
        for (int i = 0; i < 100; i++)
        {
            var t = Static("Pad " + i, new Vector3(Range(rng, -27f, 27f), 0.5f, Range(rng, -27f, 27f)), new Vector3(2f, 1f, 2f));
            // Pads start as ordinary static boxes and become triggers here, so bodies pass through
            // them and raise trigger callbacks instead of bouncing off.
            t.GetComponent<BoxCollider>()!.IsTrigger = true;
            t.AddComponent<Counter>();
        }
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("Body " + i);
            go.Transform.Position = new Vector3(Range(rng, -27f, 27f), Range(rng, 0.5f, 6f), Range(rng, -27f, 27f));
            // The index picks the shape: 0 is a box, 1 a sphere, 2 a capsule, 3 a box again, which
            // gives 100 of each.
            if (i % 3 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
            else if (i % 3 == 1) go.AddComponent<SphereCollider>().Radius = 0.35f;
            else go.AddComponent<CapsuleCollider>().Radius = 0.3f;
            var rb = go.AddComponent<Rigidbody>();
            rb.Bounciness = 0.4f;
            if (i % 10 == 0) rb.Constraints = (RigidbodyConstraints)84;
            // Same test as for the spheres above, so collision totals come from spheres; contacts
            // between boxes and capsules are not counted.
            if (i % 3 == 1) go.AddComponent<Counter>();
            bodies.Add(rb);
        }
    }

    /// <summary>
    /// Static because no Rigidbody is added. The object is returned so the caller can turn it or
    /// make it a trigger.
    /// </summary>
    private static GameObject Static(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// Scales a draw from 0 to 1 onto the span from a to b: for -26 and 26, a draw of 0.75 gives
    /// 13.
    /// </summary>
    private static float Range(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>Counts contact callbacks without allocating.</summary>
    private sealed class Counter : Component
    {
        /// <summary>
        /// Static, so all the Counter instances add to one total that Run can read without visiting
        /// the objects.
        /// </summary>
        public static long Triggers;
        public static long Collisions;

        public static void Reset() => Triggers = Collisions = 0;

        /// <summary>
        /// Enter, stay and exit each add one, so the totals measure callbacks delivered and not
        /// separate contacts; a lasting overlap keeps adding through its stay calls.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => Triggers++;

        protected override void OnTriggerStay(Collider other) => Triggers++;

        protected override void OnTriggerExit(Collider other) => Triggers++;

        protected override void OnCollisionEnter(Collision collision) => Collisions++;

        protected override void OnCollisionStay(Collision collision) => Collisions++;

        protected override void OnCollisionExit(Collision collision) => Collisions++;
    }
}
