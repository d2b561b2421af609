/*
 * Measures one ball scene in two passes on the same host, so the second pass starts from wherever
 * the first left the balls. Run stores the requested count in the preferences, loads the scene and
 * waits until that many balls are out. It then calls the physics world directly, which leaves the
 * rest of the frame out of the timing, and afterwards steps whole frames through
 * Stats.MeasureFrames. The closing checks read the state both passes have left behind.
 */
using System.Globalization;
using Varnel.Content;
using Varnel.Modes.Balls;
using Varnel.Stations;

namespace Varnel.Bench;

/// <summary>
/// The ball mode with 200 balls (balls [steps] [balls]): the physics step alone, then whole
/// frames at 60 per second with a tap for a boost every two seconds, and how many balls are
/// still inside the arena at the end.
/// </summary>
public sealed class BallsBench : IBenchmark
{
    public string Name => "balls";

    public string Description => "ball mode with 200 balls (balls [steps] [balls]): physics step ms, frame ms, balls kept in the arena";

    public void Run(IReadOnlyList<string> args)
    {
        var inv = CultureInfo.InvariantCulture;
        int steps = args.Count > 0 ? int.Parse(args[0], inv) : 2000;
        int count = args.Count > 1 ? int.Parse(args[1], inv) : 200;
        using var host = new HeadlessHost(GameScenes.Create(), seed: 7, frameTime: 1f / 60f, rethrow: false);
        host.Runtime.ScreenWidth = 1280;
        host.Runtime.ScreenHeight = 720;
        host.Prefs.SetInt(BallManager.BallCountKey, count);
        host.Load(GameScenes.Balls);
        var balls = host.Find<BallManager>();
        // The limit grows with the count, 260 for the default 200 balls, so a larger run is not
        // held to a fixed wait.
        host.RunUntil(() => balls.currBalls.Count >= count, count + 60, "all balls released");
        host.RunFor(3f);

        var world = Runtime.Current.GetSystem<PhysicsWorld>();
        float dt = Time.FixedDeltaTime;
        GC.Collect();
        // Sized up front so that adding a timing does not grow the list inside the span whose
        // bytes are counted.
        var times = new List<double>(steps);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Simulate(dt);
            times.Add(Stats.Ms(Stopwatch.GetTimestamp() - t0));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Format(inv, "balls {0}, bodies {1}, colliders {2}, step {3} s", balls.currBalls.Count, world.Bodies.Count, world.Colliders.Count, dt));
        Console.WriteLine($"physics step: {Stats.Describe(times)}");
        Console.WriteLine(string.Format(inv, "allocated {0:0.0} bytes/step (wall hits start money labels inside the step)", bytes / (double)steps));

        var game = host.Find<Varnel.Shell.GameControl>();
        // Read after the physics-only pass, so the earnings printed below cover just the 1200
        // whole frames, 20 s of game time.
        double money = game.playerMoney;
        int frames = 1200;
        var run = Stats.MeasureFrames(host, frames, f =>
        {
            // Ten taps in all, at frames 0, 120 and so on up to 1080, in the coordinates of the
            // 1280 by 720 screen set above.
            if (f % 120 == 0) host.Tap(new Vector2(640f, 400f));
        });
        Console.WriteLine("whole frames (balls, labels, boost taps):");
        Stats.Report(run);
        int labels = GameObject.FindObjectsByType<AddMoney>().Sum(a => a.Transform.ChildCount);
        Console.WriteLine(string.Format(inv, "earned {0:0} in {1:0.0} s of game time, money labels in flight {2}", game.playerMoney - money, frames / 60f, labels));
        // A ball exactly at HalfSize on X or Z counts as outside, and height is not looked at.
        int inside = balls.currBalls.Count(b => b != null && MathF.Abs(b.Transform.Position.X) < BallsScene.HalfSize && MathF.Abs(b.Transform.Position.Z) < BallsScene.HalfSize);
        Console.WriteLine(string.Format(inv, "balls inside the arena: {0}/{1}", inside, balls.currBalls.Count));
        foreach (var b in balls.currBalls.Where(b => MathF.Abs(b.Transform.Position.X) >= BallsScene.HalfSize || MathF.Abs(b.Transform.Position.Z) >= BallsScene.HalfSize)) Console.WriteLine($"outside: {b.Transform.Position} v {b.rb!.Velocity} arena {host.Find<GameManager>().currentArea!.Name}");
    }
}
