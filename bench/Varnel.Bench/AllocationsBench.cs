using System.Diagnostics.Tracing;
using System.Globalization;
using Varnel.Content;
using Varnel.Bot;

namespace Varnel.Bench;

/// <summary>
/// Where the busy shop's garbage comes from: bytes per frame on the main thread and the types the
/// runtime saw allocated most, from its allocation samples (one per about 100 KB).
/// </summary>
public sealed class AllocationsBench : IBenchmark
{
    public string Name => "allocs";

    public string Description => "busy first shop: bytes per frame and the most allocated types (allocs [frames])";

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
        int frames = args.Count > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 30000;
        using var host = new HeadlessHost(BusyShop.Wrap(GameScenes.Create()), seed: 7, frameTime: 1f / 60f, rethrow: false);
        host.Load(GameScenes.ArcadeIdle);
        host.RunFor(60f);
        var pools = host.Runtime.FindSystem<ObjectPools>();
        int madeBefore = pools?.Made ?? 0, reusedBefore = pools?.Reused ?? 0;
        using var sampler = new Sampler();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sampler.On = true;
        for (int f = 0; f < frames; f++) host.Step();
        sampler.On = false;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} frames: {1:F0} bytes/frame on the main thread", frames, bytes / (double)frames));
        Console.WriteLine(pools == null || !host.Runtime.PoolCopies
            ? "pooled copies: off (VARNEL_POOLS=off)"
            : $"pooled copies while measured: {pools.Made - madeBefore} made, {pools.Reused - reusedBefore} reused; {pools.Dropped} not reusable, {pools.Resting} resting");
        lock (sampler.ByType)
        {
            foreach (var (type, n) in sampler.ByType.OrderByDescending(k => k.Value).Take(25)) Console.WriteLine($"{n,6}  {type}");
        }
    }
}
