using Varnel.Platform.Clock;
using System.Diagnostics;
using System.Globalization;
using Varnel.Desktop.Rendering;

namespace Varnel.Desktop.Host;

/// <summary>
/// The game as it is played: the bot plays from a fresh save at the normal frame rate, in a temporary
/// data folder. Each minute it prints the frame times (p50, p99, max, frames over twice the session's
/// median so far), resident and managed memory, what every thread allocated per frame and the glyph pages,
/// the collections, the slow frames by cause and the longest frames phase by phase; at the end the same
/// for the whole session. A frame here is the whole period between two frames going on screen.
/// </summary>
public static class PlayBench
{
    /// <summary>The default session: 25 minutes at 60 frames a second.</summary>
    private const int DefaultFrames = 25 * 60 * 60;

    public static int Run(DesktopOptions options)
    {
        int frames = options.Frames ?? DefaultFrames;
        var inv = CultureInfo.InvariantCulture;
        // Shown frames: the period between two frames going on screen, what a player sees.
        var shown = new FrameIntervals(frames);
        // Drawn frames: the period between two frames finishing their drawing, as this bench timed them before.
        var drawn = new FrameIntervals(frames);
        int minuteNumber = 0;
        long peakResident = 0;
        long start = 0, minuteStart = 0, allocAtMinute = 0, allocAtOneSecond = 0, mainAtMinute = 0, mainAtOneSecond = 0;
        (double All, double Main) cpuAtMinute = default, cpuAtOneSecond = default;
        static (double All, double Main) Cpu() => (CpuClock.ProcessMs(), CpuClock.ThreadMs());
        var notes = new LongFrames();
        using var waits = new ThreadWaits();
        using var jit = JitLog.Start(afterSeconds: 5);
        bool measuring = false;
        using var host = new DesktopHost(options.WithFrames(frames));
        var scenes = Varnel.Bot.ShopBot.Wrap(Varnel.Content.GameScenes.Create());
        if (!host.Start(scenes, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        host.CappedFrameRate = true;
        Console.WriteLine(string.Format(inv, "play bench {0}x{1}: the bot plays {2} frames at up to {3} fps", options.Width, options.Height, frames, host.Runtime.TargetFrameRate));
        Console.WriteLine("a frame is the time between two frames going on screen; \"as drawn\" times the same frames from one finished drawing to the next, as this bench did before");

        void Report(string label, FrameIntervals times, FrameIntervals asDrawn, bool session, long allocFrom, long mainFrom, (double All, double Main) cpuFrom)
        {
            int count = times.Count(session);
            long alloc = GC.GetTotalAllocatedBytes(precise: true) - allocFrom;
            long main = GC.GetAllocatedBytesForCurrentThread() - mainFrom;
            var cpu = Cpu();
            var t = times.Percentiles(session);
            var d = asDrawn.Percentiles(session);
            // Reading the process's figures allocates, so it comes after the allocation count.
            using var p = Process.GetCurrentProcess();
            long resident = p.WorkingSet64;
            peakResident = Math.Max(peakResident, p.PeakWorkingSet64);
            var fonts = host.Renderer?.Fonts;
            Console.WriteLine(string.Format(inv,
                "{0}: {1} frames, p50 {2:F2} ms, p99 {3:F2} ms, max {4:F2} ms, {5} over 2x median (as drawn: p99 {17:F2}, max {18:F2}, {19} over); resident {6:F0} MB (peak {7:F0}), managed {8:F1} MB ({14:F1} committed), native heap {15:F1} MB ({16:F1} free in its arenas), allocated {9:F0} B/frame (all threads), {10:F0} (main); glyph pages {11} ({12:F1} MB), {13} built",
                label, count, t.P50, t.P99, t.Max, times.Slow(session), resident / 1048576.0, peakResident / 1048576.0, GC.GetTotalMemory(false) / 1048576.0,
                count > 0 ? alloc / (double)count : 0.0, count > 0 ? main / (double)count : 0.0,
                fonts?.ResidentPages ?? 0, (fonts?.ResidentBytes ?? 0) / 1048576.0, fonts?.PagesBuilt ?? 0,
                GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0, NativeHeap.InUseBytes() / 1048576.0, NativeHeap.FreeBytes() / 1048576.0,
                d.P99, d.Max, asDrawn.Slow(session)));
            // Less swayed by the machine's load than the frame times, so builds compare by it.
            Console.WriteLine(string.Format(inv, "  processor time {0:F2} ms/frame (all threads, the rasteriser's included), {1:F2} ms/frame (main thread); machine load {2}",
                count > 0 ? (cpu.All - cpuFrom.All) / count : double.NaN, count > 0 ? (cpu.Main - cpuFrom.Main) / count : double.NaN, LoadAverage()));
            if (session)
            {
                string causes = notes.SessionCauses();
                if (causes.Length > 0) Console.WriteLine("  slow frames by cause: " + causes);
                return;
            }
            string period = notes.PeriodCauses();
            // A cap that wakes late makes long frames of its own.
            var cap = host.Pacer.TakeStats();
            Console.WriteLine("  " + notes.PeriodCounts() + string.Format(inv, "; the frame cap waited {0} times, woke {1:F2} ms late on average, {2:F2} at most", cap.Waits, cap.MeanLateMs, cap.MaxLateMs)
                + (period.Length > 0 ? "; slow frames by cause: " + period : ""));
            foreach (var line in notes.Longest()) Console.WriteLine(line);
        }

        // Each frame's phases, for the long ones' breakdown; marking them costs a clock read each.
        FrameProfile.Enabled = true;
        LongFrames.Facts Totals()
        {
            var rt = host.Runtime;
            var f = new LongFrames.Facts
            {
                Pages = host.Renderer?.Fonts.PagesBuilt ?? 0,
                PoolCopies = rt.FindSystem<ObjectPools>()?.Made ?? 0,
                NavBakes = rt.FindSystem<NavigationWorld>()?.BakeCount ?? 0,
                Voices = host.Audio?.VoicesStarted ?? 0,
                Textures = TextureCache.Loads,
                SceneryMerged = host.Renderer?.World.Meshes.Scenery.CornersMerged ?? 0,
            };
            (f.MainWaitMs, f.OthersWaitMs, f.MostWaitMs) = waits.Take();
            return f;
        }
        Scene? scene = null;
        int shownFrames = 0;
        host.AfterFrame = frame =>
        {
            if (measuring) drawn.Add(Stopwatch.GetTimestamp(), start);
        };
        host.AfterShow = () =>
        {
            long now = Stopwatch.GetTimestamp();
            shownFrames++;
            if (!measuring)
            {
                measuring = true;
                // The rasteriser's threads exist now.
                waits.Refresh();
                start = minuteStart = now;
                shown.Begin(now);
                drawn.Begin(now);
                cpuAtMinute = Cpu();
                allocAtMinute = GC.GetTotalAllocatedBytes(precise: true);
                mainAtMinute = GC.GetAllocatedBytesForCurrentThread();
                notes.Begin(Totals());
                scene = host.Runtime.ActiveScene;
                return;
            }
            double ms = shown.Add(now, start);
            bool warm = shown.Warm;
            if (warm && allocAtOneSecond == 0)
            {
                allocAtOneSecond = GC.GetTotalAllocatedBytes(precise: true);
                mainAtOneSecond = GC.GetAllocatedBytesForCurrentThread();
                cpuAtOneSecond = Cpu();
            }
            bool loaded = !ReferenceEquals(scene, host.Runtime.ActiveScene);
            scene = host.Runtime.ActiveScene;
            notes.Record(shownFrames, Stopwatch.GetElapsedTime(start, now).TotalSeconds, ms, warm ? shown.SlowBar : 0.0, Totals(), loaded);
            if (Stopwatch.GetElapsedTime(minuteStart, now).TotalSeconds >= 60.0)
            {
                minuteNumber++;
                Report("minute " + minuteNumber.ToString(inv), shown, drawn, false, allocAtMinute, mainAtMinute, cpuAtMinute);
                shown.StartPeriod();
                drawn.StartPeriod();
                notes.StartPeriod();
                waits.Refresh();
                waits.Take();
                // After the printing, so the next minute's count holds only its own frames.
                minuteStart = Stopwatch.GetTimestamp();
                shown.Restart(minuteStart);
                drawn.Restart(minuteStart);
                allocAtMinute = GC.GetTotalAllocatedBytes(precise: true);
                mainAtMinute = GC.GetAllocatedBytesForCurrentThread();
                cpuAtMinute = Cpu();
            }
        };
        int code = host.Run();
        if (shown.Count(false) > 0) Report("last part", shown, drawn, false, allocAtMinute, mainAtMinute, cpuAtMinute);
        Report("session after its first second", shown, drawn, true, allocAtOneSecond, mainAtOneSecond, cpuAtOneSecond);
        jit?.Print(Console.Out);
        if (host.Warmup is { } w) Console.WriteLine(string.Format(inv, "methods compiled ahead in the background: {0} in {1:F1} s, {2} of them of the {3} closed generic types and methods the game's code names", w.Compiled, w.Seconds, w.Compiled - w.PlainCompiled, w.GenericCompiled));
        else Console.WriteLine("methods compiled ahead in the background: none (VARNEL_WARMUP=off)");
        Console.WriteLine(string.Format(inv, "peak resident {0:F0} MB; {1} frames over twice the median after the first second ({2} as drawn)", peakResident / 1048576.0, shown.Slow(true), drawn.Slow(true)));
        return code;
    }

    private static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts.Length >= 3 ? $"{parts[0]} {parts[1]} {parts[2]} (1, 5, 15 min)" : "unknown";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
