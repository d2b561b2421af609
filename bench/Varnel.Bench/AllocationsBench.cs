using System.Diagnostics.Tracing;
using System.Globalization;
using Varnel.Content;
using Varnel.Bot;
using Varnel.Platform.Audio;

namespace Varnel.Bench;

/// <summary>
/// Where the busy shop's garbage comes from: bytes per frame on the main thread, window by window after a
/// minute of warming up (with the pooled copies made and reused in each), and the types the runtime saw
/// allocated most, from its allocation samples (one per about 100 KB).
/// </summary>
public sealed class AllocationsBench : IBenchmark
{
    public string Name => "allocs";

    public string Description => "busy first shop: bytes per frame and the most allocated types (allocs [frames]; allocs play [minutes]: the bot playing from a fresh save)";

    private sealed class Sampler : EventListener
    {
        public readonly Dictionary<string, int> ByType = new();
        public volatile bool On;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The runtime's GC keyword at verbose level carries the allocation samples.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null || e.Payload == null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            if (i < 0 || e.Payload[i] is not string type) return;
            lock (ByType) ByType[type] = ByType.GetValueOrDefault(type) + 1;
        }
    }

    public void Run(IReadOnlyList<string> args)
    {
        if (args.Count > 0 && args[0] == "play")
        {
            Play(args.Count > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10);
            return;
        }
        int frames = args.Count > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 30000;
        const int windows = 5;
        int perWindow = Math.Max(1, frames / windows);
        using var host = new HeadlessHost(BusyShop.Wrap(GameScenes.Create()), seed: 7, frameTime: 1f / 60f, rethrow: false);
        host.Load(GameScenes.ArcadeIdle);
        host.RunFor(60f);
        // Measured settled, as the desktop's busy-shop bench is: everything bought, the panels gone, the pools topped up.
        host.RunUntil(() => BusyShop.Current is { Settled: true }, 60 * 600, "the busy shop to settle");
        var pools = host.Runtime.GetSystem<ObjectPools>();
        bool pooled = host.Runtime.PoolCopies;
        Console.WriteLine(pooled ? "pooled copies on (VARNEL_POOLS=off turns them off)" : "pooled copies off");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "settled after {0:F0} s of game time; {1} pooled copies made, {2} resting", host.Runtime.Time.TimeAsDouble, pools.Made, pools.Resting));
        using var sampler = new Sampler();
        sampler.On = true;
        var probe = new AllocationProbe();
        host.Runtime.AllocationProbe = probe;
        long total = 0;
        var perFrame = new double[windows];
        for (int w = 0; w < windows; w++)
        {
            int made = pools.Made, reused = pools.Reused, dropped = pools.Dropped;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < perWindow; f++) Step(host);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            perFrame[w] = bytes / (double)perWindow;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "window {0} ({1} frames): {2,8:F1} bytes/frame on the main thread; copies made {3}, reused {4}, dropped {5}",
                w + 1, perWindow, perFrame[w], pools.Made - made, pools.Reused - reused, pools.Dropped - dropped));
        }
        sampler.On = false;
        // A pool grows until it covers the busiest moment seen; after that the shop runs on what it has.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} frames: {1:F0} bytes/frame on the main thread; steady (best window) {2:F1}",
            perWindow * windows, total / (double)(perWindow * windows), perFrame.Min()));
        host.Runtime.AllocationProbe = null;
        PrintSites(probe);
        lock (sampler.ByType)
        {
            foreach (var (type, n) in sampler.ByType.OrderByDescending(k => k.Value).Take(25)) Console.WriteLine($"{n,6}  {type}");
        }
    }

    // A frame as the desktop runs it: its sound mirror takes the audio events after every frame, which
    // lets spent voices be reused (with nobody taking them, voices are kept until the queue drops them).
    private static void Step(HeadlessHost host)
    {
        host.Step();
        Stats.TakeAudio(host);
    }

    // Where the main thread's bytes went, by frame phase and the type that ran (a sequence step's own type after it).
    private static void PrintSites(AllocationProbe probe)
    {
        if (probe.Frames == 0) return;
        foreach (var line in probe.Report(30)) Console.WriteLine(line);
    }

    // The game as played: the bot from a fresh save, minute by minute at 60 frames a second (its own
    // thinking counts too, so this is an upper bound on the game's garbage).
    private static void Play(int minutes)
    {
        var journal = new BotJournal { SampleEvery = 60f };
        using var host = BotRun.Start(journal, seed: 7, frameTime: 1f / 60f, rethrow: false);
        var pools = host.Runtime.GetSystem<ObjectPools>();
        var probe = new AllocationProbe();
        double best = double.MaxValue;
        for (int m = 0; m < minutes; m++)
        {
            int made = pools.Made, reused = pools.Reused, growing = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 3600; f++)
            {
                int was = pools.Made;
                Step(host);
                if (pools.Made != was) growing++;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "minute {0,2}: {1,8:F1} bytes/frame on the main thread; copies made {2} in {4} frames, reused {3}",
                m + 1, bytes / 3600.0, pools.Made - made, pools.Reused - reused, growing));
            // The first minute builds the shop and fills the pools; later minutes are play.
            if (m == 0) host.Runtime.AllocationProbe = probe;
            else best = Math.Min(best, bytes / 3600.0);
        }
        if (minutes > 1) Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "steady (best minute after the first) {0:F1} bytes/frame on the main thread", best));
        host.Runtime.AllocationProbe = null;
        PrintSites(probe);
    }
}
