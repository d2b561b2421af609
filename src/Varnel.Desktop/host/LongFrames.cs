using Varnel.Platform.Clock;
using System.Globalization;
using System.Runtime;
using System.Text;
using Varnel.Desktop.Rendering;

namespace Varnel.Desktop.Host;

/// <summary>
/// What happened in each frame of the play bench, to say why a long one was long: its phases, the
/// collections and their pause, code compiled on the main thread, glyph pages made, pooled copies made,
/// navigation bakes, voices started, scenery pieces merged, scenes loaded and how long the threads stood
/// ready but waited for a processor. Keeps the longest few frames of a period and counts the slow ones
/// by cause. Recording allocates nothing.
/// </summary>
public sealed class LongFrames
{
    /// <summary>
    /// Why a frame was slow: a scene load, a collection, compiling, a glyph page, pools growing or a
    /// navigation bake in a long step, threads kept waiting for a processor, or the phase that grew most.
    /// </summary>
    public enum Cause
    {
        SceneLoad,
        Collection,
        Compiling,
        GlyphPage,
        PoolGrowth,
        NavigationBake,
        ProcessorWait,
        Phase,
        Other = Phase + FrameProfile.PhaseCount,
    }

    /// <summary>
    /// What the host knows of a frame: running totals (pages, pooled copies, bakes, voices, pictures loaded) and this
    /// frame's own figures (scenery corners merged, processor waits in milliseconds).
    /// </summary>
    public struct Facts
    {
        public int Pages, PoolCopies, NavBakes, Voices, Textures;
        public int SceneryMerged;
        public double MainWaitMs, OthersWaitMs, MostWaitMs;
    }

    private const int Kept = 3;
    private static readonly int Causes = (int)Cause.Other + 1;
    private readonly double[] ms = new double[Kept];
    private readonly int[] frames = new int[Kept];
    private readonly double[] at = new double[Kept];
    private readonly double[,] phases = new double[Kept, FrameProfile.PhaseCount];
    private readonly double[] pauseMs = new double[Kept];
    private readonly int[,] collections = new int[Kept, 3];
    private readonly double[] jitMs = new double[Kept];
    private readonly long[] jitMethods = new long[Kept];
    private readonly Facts[] facts = new Facts[Kept];
    private readonly bool[] loads = new bool[Kept];
    private readonly double[] cpuMs = new double[Kept];
    private readonly double[] phaseSum = new double[FrameProfile.PhaseCount];
    private readonly int[] causeCounts = new int[Causes];
    private readonly int[] periodCauses = new int[Causes];
    private readonly int[] gcAtPeriod = new int[3];
    private double pauseAtPeriod;
    private double jitAtPeriod;
    private long methodsAtPeriod;
    private int count;

    // The state at the end of the previous frame.
    private readonly int[] gcBefore = new int[3];
    private double pauseBefore;
    private double jitBefore;
    private long methodsBefore;
    private Facts totalsBefore;
    private double mainWaitPeriod, othersWaitPeriod, periodMs;
    private double cpuBefore;

    /// <summary>Takes the counters' state now, so the next <see cref="Record"/> covers only what follows.</summary>
    public void Begin(Facts totals)
    {
        for (int g = 0; g < 3; g++) gcBefore[g] = GC.CollectionCount(g);
        pauseBefore = GC.GetTotalPauseDuration().TotalMilliseconds;
        jitBefore = JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        methodsBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
        totalsBefore = totals;
        cpuBefore = CpuClock.ThreadMs();
        StartPeriod();
    }

    /// <summary>Starts a new period (a minute): the longest frames and the period's causes start over.</summary>
    public void StartPeriod()
    {
        Array.Clear(ms);
        Array.Clear(phaseSum);
        Array.Clear(periodCauses);
        count = 0;
        for (int g = 0; g < 3; g++) gcAtPeriod[g] = GC.CollectionCount(g);
        pauseAtPeriod = GC.GetTotalPauseDuration().TotalMilliseconds;
        jitAtPeriod = JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        methodsAtPeriod = JitInfo.GetCompiledMethodCount(currentThread: true);
        mainWaitPeriod = othersWaitPeriod = periodMs = 0;
    }

    /// <summary>
    /// Notes the frame that just ended, <paramref name="frameMs"/> long at <paramref name="seconds"/>
    /// into the session; <paramref name="slowBar"/> above zero counts it by cause when it is longer.
    /// </summary>
    public void Record(int frame, double seconds, double frameMs, double slowBar, Facts now, bool sceneLoaded)
    {
        double pause = GC.GetTotalPauseDuration().TotalMilliseconds;
        double jit = JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        long methods = JitInfo.GetCompiledMethodCount(currentThread: true);
        double cpu = CpuClock.ThreadMs();
        Span<int> gc = stackalloc int[3];
        for (int g = 0; g < 3; g++) gc[g] = GC.CollectionCount(g);
        var mine = now;
        mine.Pages -= totalsBefore.Pages;
        mine.PoolCopies -= totalsBefore.PoolCopies;
        mine.NavBakes -= totalsBefore.NavBakes;
        mine.Voices -= totalsBefore.Voices;
        mine.Textures -= totalsBefore.Textures;
        mainWaitPeriod += now.MainWaitMs;
        othersWaitPeriod += now.OthersWaitMs;
        periodMs += frameMs;
        count++;
        for (int p = 0; p < FrameProfile.PhaseCount; p++) phaseSum[p] += FrameProfile.LastMs((FramePhase)p);
        if (slowBar > 0 && frameMs > slowBar)
        {
            var c = sceneLoaded ? Cause.SceneLoad : CauseOf(frameMs - slowBar / 2, pause - pauseBefore, jit - jitBefore, mine);
            causeCounts[(int)c]++;
            periodCauses[(int)c]++;
        }
        int slot = -1;
        for (int i = 0; i < Kept; i++)
        {
            if (frameMs > ms[i] && (slot < 0 || ms[i] < ms[slot])) slot = i;
        }
        if (slot >= 0)
        {
            ms[slot] = frameMs;
            frames[slot] = frame;
            at[slot] = seconds;
            for (int p = 0; p < FrameProfile.PhaseCount; p++) phases[slot, p] = FrameProfile.LastMs((FramePhase)p);
            pauseMs[slot] = pause - pauseBefore;
            for (int g = 0; g < 3; g++) collections[slot, g] = gc[g] - gcBefore[g];
            jitMs[slot] = jit - jitBefore;
            jitMethods[slot] = methods - methodsBefore;
            facts[slot] = mine;
            loads[slot] = sceneLoaded;
            cpuMs[slot] = cpu - cpuBefore;
        }
        for (int g = 0; g < 3; g++) gcBefore[g] = gc[g];
        pauseBefore = pause;
        jitBefore = jit;
        methodsBefore = methods;
        totalsBefore = now;
        cpuBefore = cpu;
    }

    // The frame's excess over the median goes to what took most of it.
    private Cause CauseOf(double excess, double pause, double jit, Facts mine)
    {
        if (pause >= 0.4 * excess) return Cause.Collection;
        if (jit >= 0.4 * excess) return Cause.Compiling;
        if (mine.Pages > 0) return Cause.GlyphPage;
        double tickOver = FrameProfile.LastMs(FramePhase.Tick) - (count > 0 ? phaseSum[(int)FramePhase.Tick] / count : 0);
        if (mine.PoolCopies > 0 && tickOver >= 0.4 * excess) return Cause.PoolGrowth;
        if (mine.NavBakes > 0 && tickOver >= 0.4 * excess) return Cause.NavigationBake;
        // One thread kept off the processors holds up the frame: the main thread, or a rasteriser thread the rest wait for.
        if (Math.Max(mine.MainWaitMs, mine.MostWaitMs) >= 0.4 * excess) return Cause.ProcessorWait;
        int worst = -1;
        double most = 0;
        for (int p = 0; p < FrameProfile.PhaseCount; p++)
        {
            double over = FrameProfile.LastMs((FramePhase)p) - (count > 0 ? phaseSum[p] / count : 0);
            if (over > most)
            {
                most = over;
                worst = p;
            }
        }
        return worst >= 0 && most >= 0.4 * excess ? Cause.Phase + worst : Cause.Other;
    }

    private static string Name(int cause) => cause switch
    {
        (int)Cause.SceneLoad => "scene load",
        (int)Cause.Collection => "collection",
        (int)Cause.Compiling => "compiling",
        (int)Cause.GlyphPage => "glyph page",
        (int)Cause.PoolGrowth => "pool growth",
        (int)Cause.NavigationBake => "navigation bake",
        (int)Cause.ProcessorWait => "processor wait",
        (int)Cause.Other => "other",
        _ => ((FramePhase)(cause - (int)Cause.Phase)).ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// The period's collections of each generation, their pause, what the main thread compiled and how
    /// long the threads waited for a processor.
    /// </summary>
    public string PeriodCounts()
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Format(inv, "collections gen0 {0}, gen1 {1}, gen2 {2}, paused {3:F1} ms; compiled {4} methods on the main thread in {5:F1} ms; waited for a processor {6:F1} ms per second on the main thread, {7:F1} on the others together",
            GC.CollectionCount(0) - gcAtPeriod[0], GC.CollectionCount(1) - gcAtPeriod[1], GC.CollectionCount(2) - gcAtPeriod[2],
            GC.GetTotalPauseDuration().TotalMilliseconds - pauseAtPeriod,
            JitInfo.GetCompiledMethodCount(currentThread: true) - methodsAtPeriod, JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds - jitAtPeriod,
            PerSecond(mainWaitPeriod), PerSecond(othersWaitPeriod));
    }

    // Frames are about a sixtieth of a second each at the cap; the period's wait over its frames' time.
    private double PerSecond(double waitMs) => count > 0 && periodMs > 0 ? waitMs * 1000.0 / periodMs : 0;

    /// <summary>The period's slow frames by cause, e.g. "present 2, collection 1"; empty when there were none.</summary>
    public string PeriodCauses() => Describe(periodCauses);

    /// <summary>The session's slow frames by cause.</summary>
    public string SessionCauses() => Describe(causeCounts);

    private static string Describe(int[] counts)
    {
        var sb = new StringBuilder();
        for (int c = 0; c < counts.Length; c++)
        {
            if (counts[c] == 0) continue;
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(Name(c)).Append(' ').Append(counts[c].ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// One line per kept frame, longest first: when, how long, each phase against its mean, the main
    /// thread's processor time (far below the frame: it waited), the threads' waits for a processor,
    /// collections, compiling, pages, pools, bakes, voices and merged scenery.
    /// </summary>
    public IEnumerable<string> Longest()
    {
        var inv = CultureInfo.InvariantCulture;
        var order = Enumerable.Range(0, Kept).Where(i => ms[i] > 0).OrderByDescending(i => ms[i]).ToArray();
        foreach (int i in order)
        {
            var sb = new StringBuilder();
            sb.Append(string.Format(inv, "  long frame {0} at {1:F1} s: {2:F2} ms =", frames[i], at[i], ms[i]));
            double sum = 0;
            for (int p = 0; p < FrameProfile.PhaseCount; p++)
            {
                double v = phases[i, p];
                sum += v;
                double mean = count > 0 ? phaseSum[p] / count : 0;
                if (v < 0.05 && mean < 0.05) continue;
                sb.Append(string.Format(inv, " {0} {1:F1} ({2:F1})", ((FramePhase)p).ToString().ToLowerInvariant(), v, mean));
            }
            var f = facts[i];
            sb.Append(string.Format(inv, " other {0:F1}; main thread ran {1:F1} ms, waited for a processor {2:F1} ms, the other threads {3:F1} ms together ({4:F1} the most in one)",
                ms[i] - sum, cpuMs[i], f.MainWaitMs, f.OthersWaitMs, f.MostWaitMs));
            sb.Append(string.Format(inv, "; gc {0}/{1}/{2} paused {3:F1} ms; compiled {4} methods in {5:F1} ms; {6} glyph pages, {11} pictures loaded, {7} pooled copies made, {8} navigation bakes, {9} voices started, {10} scenery corners merged",
                collections[i, 0], collections[i, 1], collections[i, 2], pauseMs[i], jitMethods[i], jitMs[i], f.Pages, f.PoolCopies, f.NavBakes, f.Voices, f.SceneryMerged, f.Textures));
            if (loads[i]) sb.Append("; a scene loaded");
            yield return sb.ToString();
        }
    }
}
