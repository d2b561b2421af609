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
    private const int Passes = 3;
    private const int Blocks = 3;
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
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} passes over every row, each shop settled anew and measured for {1} blocks of {2} frames; figures are medians over the passes of each pass's own (its blocks' median, against its own empty shop), processor time of the main thread",
            Passes, Blocks, FramesPerBlock));
        // Untimed: the first shop of a process runs largely in quickly compiled code, which would
        // make whichever row comes first look dearer per customer than it is.
        Measure(170, Crowd.Strolling, aisle);
        var empties = new List<Row>();
        var stations = new List<Row>();
        var rows = extras.Select(_ => new List<Row>()).ToArray();
        var wall = extras.Select(_ => new List<double>()).ToArray();
        var cpu = extras.Select(_ => new List<double>()).ToArray();
        var stroller = extras.Select(_ => new List<double>()).ToArray();
        // Passes rather than one long look at each row: a slow phase of a shared machine then falls on
        // every row alike, and each row is set against the empty shop measured just before it.
        for (int pass = 0; pass < Passes; pass++)
        {
            var empty = Measure(0, Crowd.None, aisle);
            var station = Measure(0, Crowd.StationsOnly, aisle);
            empties.Add(empty);
            stations.Add(station);
            for (int r = 0; r < extras.Length; r++)
            {
                var row = Measure(extras[r], Crowd.Strolling, aisle);
                rows[r].Add(row);
                wall[r].Add((row.Wall - empty.Wall) * 1000.0 / Math.Max(1, row.Customers));
                cpu[r].Add((row.Cpu - empty.Cpu) * 1000.0 / Math.Max(1, row.Customers));
                stroller[r].Add((row.Cpu - station.Cpu) * 1000.0 / Math.Max(1, row.Strollers));
            }
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "the shop without customers: {0:F3} ms per frame, processor {1:F3} ms ({2:F3}-{3:F3}), {4:F0} bytes per frame",
            Median(empties.Select(e => e.Wall)), Median(empties.Select(e => e.Cpu)), empties.Min(e => e.Cpu), empties.Max(e => e.Cpu), Median(empties.Select(e => e.Bytes))));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "the shop with its station customers only ({0}): {1:F3} ms per frame, processor {2:F3} ms ({3:F3}-{4:F3})",
            stations[^1].Customers, Median(stations.Select(e => e.Wall)), Median(stations.Select(e => e.Cpu)), stations.Min(e => e.Cpu), stations.Max(e => e.Cpu)));
        Console.WriteLine("customers  strollers   ms/frame   processor ms (range)     µs per customer over the empty shop: wall  processor (range)   µs per stroller over station customers only   bytes/frame");
        var wallRow = new List<double>();
        var cpuRow = new List<double>();
        var strollerRow = new List<double>();
        for (int r = 0; r < extras.Length; r++)
        {
            var got = rows[r];
            double cpuOver = Median(cpu[r]);
            wallRow.Add(Median(wall[r]));
            cpuRow.Add(cpuOver);
            strollerRow.Add(Median(stroller[r]));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,9}  {1,9}   {2,8:F3}   {3,7:F3} ({4:F3}-{5:F3})   {6,44:F2}  {7,9:F2} ({8:F2}-{9:F2})   {10,35:F2}   {11,11:F0}",
                got[^1].Customers, got[^1].Strollers, Median(got.Select(g => g.Wall)), Median(got.Select(g => g.Cpu)), got.Min(g => g.Cpu), got.Max(g => g.Cpu),
                wallRow[^1], cpuOver, cpu[r].Min(), cpu[r].Max(), strollerRow[^1], Median(got.Select(g => g.Bytes))));
        }
        if (cpuRow.Count > 1)
        {
            Spread("processor µs per customer over the empty shop", cpuRow);
            Spread("wall µs per customer over the empty shop", wallRow);
            Spread("processor µs per stroller over station customers only", strollerRow);
        }
    }

    private static void Spread(string what, List<double> values)
    {
        double lo = values.Min(), hi = values.Max();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:F2} to {2:F2}, the largest {3:F0}% above the smallest; first row {4:F2}, last row {5:F2}",
            what, lo, hi, (hi / lo - 1.0) * 100.0, values[0], values[^1]));
    }

    /// <summary>Medians over the blocks of wall and processor ms per frame, and bytes per frame.</summary>
    private readonly record struct Row(int Customers, int Strollers, double Wall, double Cpu, double Bytes);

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
        return new Row(customers, strollers, Median(wall), Median(cpu), bytes / (Blocks * FramesPerBlock));
    }

    private static double Median(IEnumerable<double> values)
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
