using System.Globalization;
using Varnel.Actors;
using Varnel.Bot;
using Varnel.Content;

namespace Varnel.Bench;

/// <summary>
/// The busy first shop with N more strolling customers: the main thread's cost per customer, for one N
/// or a series from about 30 to 500 customers. The shop itself (player, stations, interface) costs the
/// same whatever the crowd, so each row is also given over the shop emptied of customers, per customer:
/// linear in agents means that column stays flat. The strollers keep one density whatever their number:
/// they walk a field in front of the shop as large as the busy shop's front aisle is for its own 18, per
/// stroller (`aisle` packs them all into that aisle instead, so a large N is a crush).
/// A busy shop with 170 more strollers runs untimed first, so every row is measured in compiled-hot code.
/// </summary>
public sealed class ScaleBench : IBenchmark
{
    private const int Blocks = 5;
    private const int FramesPerBlock = 600;

    /// <summary>The busy shop's own strollers, and the front aisle they share (3.5 by 20 m).</summary>
    private const int ShopStrollers = 18;
    private const float StrollersPerSquareMetre = ShopStrollers / 70f;

    /// <summary>Strollers let in per stocking round (four rounds a second) while the crowd builds.</summary>
    private const int StrollersPerRound = 8;

    public string Name => "scale";

    public string Description => "busy shop plus N strolling customers at one density (scale [aisle] [N ...]; default 0 70 170 300 470): processor µs per customer over the empty shop";

    private enum Crowd
    {
        None,
        StationsOnly,
        Strolling,
    }

    public void Run(IReadOnlyList<string> args)
    {
        bool aisle = args.Count > 0 && args[0] == "aisle";
        var counts = args.Skip(aisle ? 1 : 0).ToList();
        int[] extras = counts.Count > 0 ? counts.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [0, 70, 170, 300, 470];
        Console.WriteLine(aisle
            ? "the strollers share the front aisle (70 m²) however many they are"
            : string.Format(CultureInfo.InvariantCulture, "the strollers walk a field in front of the shop, {0:F1} m² each (the busy shop's front aisle for its 18)", 1f / StrollersPerSquareMetre));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "each row: {0} blocks of {1} frames after the settle; medians of the blocks, processor time of the main thread", Blocks, FramesPerBlock));
        // Untimed: the first shop of a process runs largely in quickly compiled code, which would
        // make whichever row comes first look dearer per customer than it is.
        Measure(170, Crowd.Strolling, aisle);
        var empty = Measure(0, Crowd.None, aisle);
        var stations = Measure(0, Crowd.StationsOnly, aisle);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "the shop without customers: {0:F3} ms per frame, processor {1:F3} ms ({2:F3}-{3:F3}), {4:F0} bytes per frame", empty.Wall, empty.Cpu, empty.CpuLow, empty.CpuHigh, empty.Bytes));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "the shop with its station customers only ({0}): {1:F3} ms per frame, processor {2:F3} ms ({3:F3}-{4:F3})", stations.Customers, stations.Wall, stations.Cpu, stations.CpuLow, stations.CpuHigh));
        Console.WriteLine("customers  strollers   ms/frame   processor ms (range)     µs per customer over the empty shop: wall  processor   µs per stroller over station customers only   bytes/frame");
        var wall = new List<double>();
        var cpu = new List<double>();
        var stroller = new List<double>();
        foreach (int extra in extras)
        {
            var row = Measure(extra, Crowd.Strolling, aisle);
            double wallOver = (row.Wall - empty.Wall) * 1000.0 / Math.Max(1, row.Customers);
            double cpuOver = (row.Cpu - empty.Cpu) * 1000.0 / Math.Max(1, row.Customers);
            double perStroller = (row.Cpu - stations.Cpu) * 1000.0 / Math.Max(1, row.Strollers);
            wall.Add(wallOver);
            cpu.Add(cpuOver);
            stroller.Add(perStroller);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,9}  {1,9}   {2,8:F3}   {3,7:F3} ({4:F3}-{5:F3})   {6,44:F2}  {7,9:F2}   {8,43:F2}   {9,11:F0}",
                row.Customers, row.Strollers, row.Wall, row.Cpu, row.CpuLow, row.CpuHigh, wallOver, cpuOver, perStroller, row.Bytes));
        }
        if (cpu.Count > 1)
        {
            Spread("processor µs per customer over the empty shop", cpu);
            Spread("wall µs per customer over the empty shop", wall);
            Spread("processor µs per stroller over station customers only", stroller);
        }
    }

    private static void Spread(string what, List<double> values)
    {
        double lo = values.Min(), hi = values.Max();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:F2} to {2:F2}, the largest {3:F0}% above the smallest; first row {4:F2}, last row {5:F2}",
            what, lo, hi, (hi / lo - 1.0) * 100.0, values[0], values[^1]));
    }

    /// <summary>Medians over the blocks of wall and processor ms per frame, the processor range, and bytes per frame.</summary>
    private readonly record struct Row(int Customers, int Strollers, double Wall, double Cpu, double CpuLow, double CpuHigh, double Bytes);

    private static Row Measure(int extra, Crowd crowd, bool aisle)
    {
        using var host = new HeadlessHost(BusyShop.Wrap(GameScenes.Create()), seed: 7, frameTime: 1f / 60f, rethrow: false);
        host.Load(GameScenes.ArcadeIdle);
        var busy = host.Find<BusyShop>();
        int strollers = crowd == Crowd.Strolling ? ShopStrollers + extra : 0;
        busy.strollersPerRound = StrollersPerRound;
        busy.strollers = aisle ? strollers : 0;
        // Everything bought and stocked as in the busy shop, but nobody comes in.
        if (crowd == Crowd.None) busy.spawnInterval = float.MaxValue;
        // The shop's own minute (everything bought and its rooms built), then time for the strollers to
        // come in and spread out, and settled (the pools topped up once, not inside the measured frames).
        host.RunFor(60f);
        if (!aisle && strollers > 0)
        {
            busy.strollArea = Field(strollers);
            var nav = host.Runtime.GetSystem<NavigationWorld>();
            var grid = nav.Grid;
            var area = Bounds.FromMinMax(grid.Origin, grid.Origin + new Vector3(grid.Width * grid.CellSize, 1f, grid.Depth * grid.CellSize));
            var field = busy.strollArea.Value;
            field.Expand(2f);
            area.Encapsulate(field);
            nav.Area = area;
            busy.strollers = strollers;
        }
        host.RunFor(strollers / (4f * StrollersPerRound) * 1.1f + 10f);
        host.RunUntil(() => BusyShop.Current is { Settled: true }, 60 * 600, "the busy shop to settle");
        int customers = host.FindAll<CustomerLogic>().Count(c => c.GameObject.ActiveInHierarchy);
        var wall = new double[Blocks];
        var cpu = new double[Blocks];
        double bytes = 0;
        for (int b = 0; b < Blocks; b++)
        {
            var run = Stats.MeasureFrames(host, FramesPerBlock);
            wall[b] = run.Times.Average();
            cpu[b] = run.CpuMs / FramesPerBlock;
            bytes += run.Bytes;
        }
        return new Row(customers, strollers, Median(wall), Median(cpu), cpu.Min(), cpu.Max(), bytes / (Blocks * FramesPerBlock));
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// A field on the open ground in front of the shop, past the pavement where customers arrive and
    /// leave, as wide as the shop and as deep as <paramref name="strollers"/> need at the aisle's density.
    /// </summary>
    private static Bounds Field(int strollers)
    {
        const float front = -(ShopPlan.HalfDepth + 6f), width = 2f * ShopPlan.HalfWidth;
        float depth = strollers / StrollersPerSquareMetre / width;
        return Bounds.FromMinMax(new Vector3(front - depth, 0f, -ShopPlan.HalfWidth), new Vector3(front, 0f, ShopPlan.HalfWidth));
    }
}
