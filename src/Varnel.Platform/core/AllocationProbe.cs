namespace Varnel.Platform.Core;

/// <summary>
/// Counts the bytes the main thread allocates in each hook, sequence step, delayed call, system,
/// animation event, contact hook and pooled copy of a frame, by phase and type, to find where garbage
/// comes from. Off unless a bench sets <see cref="Runtime.AllocationProbe"/> or VARNEL_ALLOCATION_SITES
/// is set. Each place is charged only its own bytes: a measured call inside another (a sequence started
/// by an update, a copy made by it) is charged to itself, not to its caller.
/// </summary>
public sealed class AllocationProbe
{
    /// <summary>One place that allocated: the frame phase, the type that ran and, for sequences, the step's type.</summary>
    public readonly record struct Site(string Phase, Type Type, object? Step)
    {
        /// <summary>The sequence step's type name, the event's or the template's name, if any.</summary>
        public string? Detail => Step is Type t ? t.Name : Step as string;
    }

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

    /// <param name="detail">A name, or a type whose name is read only when printed (reading it the first time allocates).</param>
    internal void Exit(long start, Type type, object? detail = null)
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
        if (SkipFrames > 0)
        {
            SkipFrames--;
            Reset(keepSkip: true);
        }
    }

    /// <summary>Frames left out at the start (scene building, pools filling) before places are charged.</summary>
    public int SkipFrames { get; set; }

    /// <summary>
    /// A probe for every new runtime when VARNEL_ALLOCATION_SITES is set: "on" leaves out the first 600
    /// frames, a number that many; the runtime prints the table when it is disposed.
    /// </summary>
    internal static AllocationProbe? FromEnvironment()
    {
        var v = Environment.GetEnvironmentVariable("VARNEL_ALLOCATION_SITES");
        if (string.IsNullOrEmpty(v) || v.Equals("off", StringComparison.OrdinalIgnoreCase)) return null;
        return new AllocationProbe { SkipFrames = int.TryParse(v, out int n) ? Math.Max(0, n) : 600, PrintsWhenDisposed = true };
    }

    internal bool PrintsWhenDisposed { get; private set; }

    /// <summary>The table as text lines: bytes per frame, calls that allocated, phase, type and step.</summary>
    public IEnumerable<string> Report(int top)
    {
        double frames = Math.Max(1, Frames);
        yield return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"main-thread bytes by place over {Frames} frames (bytes/frame, calls that allocated, phase: type / step):");
        foreach (var (site, bytes, calls) in Sites().Take(top))
        {
            yield return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{bytes / frames,9:F2}  {calls,7} calls  {site.Phase}: {site.Type.Name}{(site.Detail == null ? "" : " / " + site.Detail)}");
        }
        yield return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Unattributed / frames,9:F2}  outside any hook");
    }

    /// <summary>The places that allocated, most bytes first: bytes and the calls that allocated anything.</summary>
    public IEnumerable<(Site site, long bytes, long calls)> Sites()
        => sites.Select(kv => (kv.Key, kv.Value.bytes, kv.Value.calls)).OrderByDescending(s => s.bytes);

    public void Reset() => Reset(keepSkip: false);

    private void Reset(bool keepSkip)
    {
        if (!keepSkip) SkipFrames = 0;
        sites.Clear();
        Unattributed = 0;
        Frames = 0;
    }
}
