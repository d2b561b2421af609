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
/// for the whole session. A frame here is the whole period between two frames shown.
/// </summary>
public static class PlayBench
{
    /// <summary>The default session: 25 minutes at 60 frames a second.</summary>
    private const int DefaultFrames = 25 * 60 * 60;

    public static int Run(DesktopOptions options)
    {
        int frames = options.Frames ?? DefaultFrames;
        var inv = CultureInfo.InvariantCulture;
        var all = new double[frames + 1];
        var minute = new double[frames + 1];
        var sorted = new double[frames + 1];
        int inMinute = 0, minuteNumber = 0, slow = 0, slowInMinute = 0;
        long peakResident = 0;
        long start = 0, last = 0, minuteStart = 0, allocAtMinute = 0, allocAtOneSecond = 0, mainAtMinute = 0, mainAtOneSecond = 0;
        (double All, double Main) cpuAtMinute = default, cpuAtOneSecond = default;
        static (double All, double Main) Cpu() => (CpuClock.ProcessMs(), CpuClock.ThreadMs());
        var notes = new LongFrames();
        int framesAtOneSecond = 0;
        double sessionMedian = double.NaN;
        using var host = new DesktopHost(options.WithFrames(frames));
        var scenes = Varnel.Bot.ShopBot.Wrap(Varnel.Content.GameScenes.Create());
        if (!host.Start(scenes, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        host.CappedFrameRate = true;
        Console.WriteLine(string.Format(inv, "play bench {0}x{1}: the bot plays {2} frames at up to {3} fps", options.Width, options.Height, frames, host.Runtime.TargetFrameRate));

        void Report(string label, int count, int slowFrames, long allocFrom, long mainFrom, (double All, double Main) cpuFrom, bool session)
        {
            long alloc = GC.GetTotalAllocatedBytes(precise: true) - allocFrom;
            long main = GC.GetAllocatedBytesForCurrentThread() - mainFrom;
            var cpu = Cpu();
            Array.Copy(minute, sorted, count);
            var t = FrameTimes.Of(sorted, count);
            // Reading the process's figures allocates, so it comes after the allocation count.
            using var p = Process.GetCurrentProcess();
            long resident = p.WorkingSet64;
            peakResident = Math.Max(peakResident, p.PeakWorkingSet64);
            var fonts = host.Renderer?.Fonts;
            Console.WriteLine(string.Format(inv,
                "{0}: {1} frames, p50 {2:F2} ms, p99 {3:F2} ms, max {4:F2} ms, {5} over 2x median; resident {6:F0} MB (peak {7:F0}), managed {8:F1} MB ({14:F1} committed), native heap {15:F1} MB ({16:F1} free in its arenas), allocated {9:F0} B/frame (all threads), {10:F0} (main); glyph pages {11} ({12:F1} MB), {13} built",
                label, count, t.P50, t.P99, t.Max, slowFrames, resident / 1048576.0, peakResident / 1048576.0, GC.GetTotalMemory(false) / 1048576.0,
                count > 0 ? alloc / (double)count : 0.0, count > 0 ? main / (double)count : 0.0,
                fonts?.ResidentPages ?? 0, (fonts?.ResidentBytes ?? 0) / 1048576.0, fonts?.PagesBuilt ?? 0,
                GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0, NativeHeap.InUseBytes() / 1048576.0, NativeHeap.FreeBytes() / 1048576.0));
            // Less swayed by the machine's load than the frame times, so builds compare by it.
            Console.WriteLine(string.Format(inv, "  processor time {0:F2} ms/frame (all threads, the rasteriser's included), {1:F2} ms/frame (main thread)",
                count > 0 ? (cpu.All - cpuFrom.All) / count : double.NaN, count > 0 ? (cpu.Main - cpuFrom.Main) / count : double.NaN));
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

        int n = 0;
        // Each frame's phases, for the long ones' breakdown; marking them costs a clock read each.
        FrameProfile.Enabled = true;
        int Pages() => host.Renderer?.Fonts.PagesBuilt ?? 0;
        Scene? scene = null;
        host.AfterFrame = frame =>
        {
            long now = Stopwatch.GetTimestamp();
            if (frame == 1)
            {
                start = last = minuteStart = now;
                cpuAtMinute = Cpu();
                allocAtMinute = GC.GetTotalAllocatedBytes(precise: true);
                mainAtMinute = GC.GetAllocatedBytesForCurrentThread();
                notes.Begin(Pages());
                scene = host.Runtime.ActiveScene;
                return;
            }
            double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
            minute[inMinute++] = ms;
            bool warm = Stopwatch.GetElapsedTime(start, now).TotalSeconds > 1.0;
            if (warm)
            {
                if (framesAtOneSecond == 0)
                {
                    framesAtOneSecond = frame;
                    allocAtOneSecond = GC.GetTotalAllocatedBytes(precise: true);
                    mainAtOneSecond = GC.GetAllocatedBytesForCurrentThread();
                    cpuAtOneSecond = Cpu();
                }
                all[n++] = ms;
                // The median of the session so far, refreshed each second: the bar a slow frame is judged by.
                if (n % 60 == 0 || double.IsNaN(sessionMedian))
                {
                    Array.Copy(all, sorted, n);
                    sessionMedian = FrameTimes.Of(sorted, n).P50;
                }
                if (ms > 2.0 * sessionMedian)
                {
                    slow++;
                    slowInMinute++;
                }
            }
            bool loaded = !ReferenceEquals(scene, host.Runtime.ActiveScene);
            scene = host.Runtime.ActiveScene;
            notes.Record(frame, Stopwatch.GetElapsedTime(start, now).TotalSeconds, ms, warm ? 2.0 * sessionMedian : 0.0, Pages(), loaded);
            if (Stopwatch.GetElapsedTime(minuteStart, now).TotalSeconds >= 60.0)
            {
                minuteNumber++;
                Report("minute " + minuteNumber.ToString(inv), inMinute, slowInMinute, allocAtMinute, mainAtMinute, cpuAtMinute, session: false);
                inMinute = 0;
                slowInMinute = 0;
                notes.StartPeriod();
                // After the printing, so the next minute's count holds only its own frames.
                minuteStart = Stopwatch.GetTimestamp();
                last = minuteStart;
                allocAtMinute = GC.GetTotalAllocatedBytes(precise: true);
                mainAtMinute = GC.GetAllocatedBytesForCurrentThread();
                cpuAtMinute = Cpu();
            }
        };
        int code = host.Run();
        if (inMinute > 0) Report("last part", inMinute, slowInMinute, allocAtMinute, mainAtMinute, cpuAtMinute, session: false);
        Array.Copy(all, minute, n);
        Report("session after its first second", n, slow, allocAtOneSecond, mainAtOneSecond, cpuAtOneSecond, session: true);
        if (host.Warmup is { } w) Console.WriteLine(string.Format(inv, "methods compiled ahead in the background: {0} in {1:F1} s", w.Compiled, w.Seconds));
        else Console.WriteLine("methods compiled ahead in the background: none (VARNEL_WARMUP=off)");
        Console.WriteLine(string.Format(inv, "peak resident {0:F0} MB; {1} frames over twice the median after the first second", peakResident / 1048576.0, slow));
        return code;
    }
}
