namespace Varnel.Platform.Core;

/// <summary>
/// Counts the bytes the main thread allocates in each hook, sequence step, delayed call and system
/// of a frame, by phase and type, to find where garbage comes from. Off unless a bench sets
/// <see cref="Runtime.AllocationProbe"/>; only the outermost measured call counts, so a hook that
/// runs inside another is charged to the caller.
/// </summary>
public sealed class AllocationProbe
{
    /// <summary>One place that allocated: the frame phase, the type that ran and, for sequences, the step's type.</summary>
    public readonly record struct Site(string Phase, Type Type, string? Detail);

    private readonly Dictionary<Site, (long bytes, long calls)> sites = new();
    // Bytes of the calls measured inside each open call, so each place is charged only its own.
    private readonly long[] inner = new long[64];
    private int depth;
    private long frameStart;
    // What the probe itself allocated, left out of every figure.
    private long overhead;

    /// <summary>The frame phase now running (set by the runtime as it goes).</summary>
    internal string Phase { get; set; } = "frame";

    /// <summary>Bytes allocated in frames outside every measured call (the runtime's own bookkeeping).</summary>
    public long Unattributed { get; private set; }

    public long Frames { get; private set; }

    private long Now() => GC.GetAllocatedBytesForCurrentThread() - overhead;

    internal long Enter()
    {
        if (depth + 1 >= inner.Length) return -1;
        inner[++depth] = 0;
        return Now();
    }

    internal void Exit(long start, Type type, string? detail = null)
    {
        if (start < 0) return;
        long total = Now() - start;
        long own = total - inner[depth];
        inner[--depth] += total;
        if (own == 0) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var site = new Site(Phase, type, detail);
        var (b, n) = sites.GetValueOrDefault(site);
        sites[site] = (b + own, n + 1);
        overhead += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    internal void BeginFrame()
    {
        depth = 0;
        inner[0] = 0;
        frameStart = Now();
    }

    internal void EndFrame()
    {
        Frames++;
        Unattributed += Now() - frameStart - inner[0];
        Phase = "frame";
    }

    /// <summary>The places that allocated, most bytes first: bytes and the calls that allocated anything.</summary>
    public IEnumerable<(Site site, long bytes, long calls)> Sites()
        => sites.Select(kv => (kv.Key, kv.Value.bytes, kv.Value.calls)).OrderByDescending(s => s.bytes);

    public void Reset()
    {
        sites.Clear();
        Unattributed = 0;
        Frames = 0;
    }
}
