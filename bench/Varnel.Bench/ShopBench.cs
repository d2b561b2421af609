using System.Globalization;
using Varnel.Content;
using Varnel.Bot;
using Varnel.Shell;

namespace Varnel.Bench;

/// <summary>
/// The first shop fully unlocked and at its busiest (customers as fast as stations free up, the clerk
/// working, shelves kept stocked): simulation ms and managed bytes per frame once it has settled.
/// </summary>
public sealed class ShopBench : IBenchmark
{
    public string Name => "shop";

    public string Description => "first shop fully unlocked, busy with customers and the clerk (shop [frames]); ms and bytes per frame";

    public void Run(IReadOnlyList<string> args)
    {
        int frames = args.Count > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        using var host = new HeadlessHost(BusyShop.Wrap(GameScenes.Create()), seed: 7, frameTime: 1f / 60f, rethrow: false);
        host.Load(GameScenes.ArcadeIdle);
        // A minute to unlock everything and let the crowd build up, then settled as the desktop's
        // busy-shop bench measures it: the panels gone and the pools topped up before the frames count.
        host.RunFor(60f);
        host.RunUntil(() => BusyShop.Current is { Settled: true }, 60 * 600, "the busy shop to settle");
        int peak = 0;
        long customerSum = 0;
        var probe = new AllocationProbe();
        host.Runtime.AllocationProbe = probe;
        var run = Stats.MeasureFrames(host, frames, f =>
        {
            if (f % 60 == 0)
            {
                int n = BusyShop.Customers();
                peak = Math.Max(peak, n);
                customerSum += n;
            }
        });
        var shop = GameObject.FindFirstObjectByType<ShopCompletion>(true);
        var (bought, total) = shop?.Progress() ?? (0, 0);
        int helpers = GameObject.FindObjectsByType<Varnel.Actors.HelperLogic>(false).Length;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bought {0}/{1}, helpers {2}, customers mean {3:0.0} peak {4}",
            bought, total, helpers, customerSum / (double)((frames + 59) / 60), peak));
        Stats.Report(run);
        host.Runtime.AllocationProbe = null;
        // Where the measured frames' bytes went, if anywhere.
        if (run.Bytes > 0)
        {
            foreach (var line in probe.Report(12)) Console.WriteLine(line);
        }
    }
}
