using System.Globalization;
using Varnel.Actors;
using Varnel.Bot;
using Varnel.Content;

namespace Varnel.Bench;

/// <summary>
/// The busy first shop with N more customers strolling its front aisle: headless frame time and its
/// cost per customer, for one N or a series from about 30 to 500 customers. The shop itself (player,
/// stations, interface) costs the same whatever the crowd, so the series starts with the shop emptied
/// of customers and also prints each row's cost over it per customer: linear in agents means that
/// column stays flat. The aisle does not grow with N, so large N also measures a denser crowd.
/// A busy shop with 170 strollers runs untimed first, so every row is measured in compiled-hot code.
/// </summary>
public sealed class ScaleBench : IBenchmark
{
    private const int Frames = 1200;

    public string Name => "scale";

    public string Description => "busy shop plus N strolling customers (scale [N ...]; default 0 70 170 300 470): ms per frame, µs per customer in all and over the empty shop";

    public void Run(IReadOnlyList<string> args)
    {
        int[] extras = args.Count > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [0, 70, 170, 300, 470];
        // Untimed: the first shop of a process runs largely in quickly compiled code, which would
        // make whichever row comes first look dearer per customer than it is.
        Measure(extra: 170, emptied: false);
        var empty = Measure(extra: 0, emptied: true);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "the shop without customers: {0:F3} ms per frame (p50 {1:F3}), processor {2:F3} ms, {3:F0} bytes per frame", empty.Mean, empty.P50, empty.Cpu, empty.Bytes));
        Console.WriteLine("customers   ms/frame (p50)   µs per customer   over the empty shop   processor ms   its µs over the empty shop   bytes/frame");
        var all = new List<double>();
        var over = new List<double>();
        var overCpu = new List<double>();
        foreach (int extra in extras)
        {
            var row = Measure(extra, emptied: false);
            double perCustomer = row.Mean * 1000.0 / Math.Max(1, row.Customers);
            double overEmpty = (row.Mean - empty.Mean) * 1000.0 / Math.Max(1, row.Customers);
            double cpuOverEmpty = (row.Cpu - empty.Cpu) * 1000.0 / Math.Max(1, row.Customers);
            all.Add(perCustomer);
            over.Add(overEmpty);
            overCpu.Add(cpuOverEmpty);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,9}   {1,7:F3} ({2:F3})   {3,15:F2}   {4,19:F2}   {5,12:F3}   {6,26:F2}   {7,11:F0}",
                row.Customers, row.Mean, row.P50, perCustomer, overEmpty, row.Cpu, cpuOverEmpty, row.Bytes));
        }
        if (all.Count > 1)
        {
            Spread("µs per customer", all);
            Spread("over the empty shop", over);
            Spread("processor time over the empty shop", overCpu);
        }
    }

    private static void Spread(string what, List<double> values)
    {
        double lo = values.Min(), hi = values.Max();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:F2} to {2:F2}, the largest {3:F0}% above the smallest; first row {4:F2}, last row {5:F2}",
            what, lo, hi, (hi / lo - 1.0) * 100.0, values[0], values[^1]));
    }

    private readonly record struct Row(int Customers, double Mean, double P50, double Cpu, double Bytes);

    private static Row Measure(int extra, bool emptied)
    {
        using var host = new HeadlessHost(BusyShop.Wrap(GameScenes.Create()), seed: 7, frameTime: 1f / 60f, rethrow: false);
        host.Load(GameScenes.ArcadeIdle);
        var busy = host.Find<BusyShop>();
        busy.strollers += extra;
        busy.strollersPerRound = 8;
        if (emptied)
        {
            // Everything bought and stocked as in the busy shop, but nobody comes in.
            busy.strollers = 0;
            busy.spawnInterval = float.MaxValue;
        }
        // The shop's own minute, then time for the extra strollers to come in and spread out, and
        // settled (the pools topped up once, not inside the measured frames).
        host.RunFor(60f + extra / 32f * 1.1f + 10f);
        host.RunUntil(() => BusyShop.Current is { Settled: true }, 60 * 600, "the busy shop to settle");
        int customers = host.FindAll<CustomerLogic>().Count(c => c.GameObject.ActiveInHierarchy);
        var run = Stats.MeasureFrames(host, Frames);
        var sorted = run.Times.Order().ToArray();
        return new Row(customers, run.Times.Average(), sorted[sorted.Length / 2], run.CpuMs / run.Times.Count, run.Bytes / (double)run.Times.Count);
    }
}
