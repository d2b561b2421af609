using System.Globalization;
using Varnel.Actors;
using Varnel.Bot;
using Varnel.Content;

namespace Varnel.Bench;

/// <summary>
/// The busy first shop with N more customers strolling its front aisle: headless frame time and its
/// cost per customer, for one N or a series from about 30 to 500 customers. Linear in agents means
/// the cost per customer stays flat; the aisle does not grow with N, so large N also measures a denser crowd.
/// </summary>
public sealed class ScaleBench : IBenchmark
{
    public string Name => "scale";

    public string Description => "busy shop plus N strolling customers (scale [N ...]; default 0 70 170 300 470): ms per frame and µs per customer";

    public void Run(IReadOnlyList<string> args)
    {
        int[] extras = args.Count > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [0, 70, 170, 300, 470];
        Console.WriteLine("customers   ms/frame (p50)   µs per customer   bytes/frame");
        foreach (int extra in extras)
        {
            using var host = new HeadlessHost(BusyShop.Wrap(GameScenes.Create()), seed: 7, frameTime: 1f / 60f, rethrow: false);
            host.Load(GameScenes.ArcadeIdle);
            var busy = host.Find<BusyShop>();
            busy.strollers += extra;
            busy.strollersPerRound = 8;
            // The shop's own minute, then time for the extra strollers to come in and spread out.
            host.RunFor(60f + extra / 32f * 1.1f + 10f);
            int customers = host.FindAll<CustomerLogic>().Count(c => c.GameObject.ActiveInHierarchy);
            var run = Stats.MeasureFrames(host, 1200);
            var sorted = run.Times.Order().ToArray();
            double p50 = sorted[sorted.Length / 2];
            double mean = run.Times.Average();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,9}   {1,7:F3} ({2:F3})   {3,15:F2}   {4,11:F0}",
                customers, mean, p50, mean * 1000.0 / Math.Max(1, customers), run.Bytes / (double)run.Times.Count));
        }
    }
}
