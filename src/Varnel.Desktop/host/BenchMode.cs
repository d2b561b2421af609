using Varnel.Platform.Clock;
using System.Diagnostics;
using System.Globalization;
using Varnel.Bot;
using Varnel.Desktop.Rendering;

namespace Varnel.Desktop.Host;

/// <summary>
/// Draws a fixed heavy scene (many lit objects, a busy interface), or the first shop once it has settled,
/// for a fixed number of frames without a frame cap, and prints the frame times, a phase table and what
/// was allocated per frame. Always in a temporary data folder.
/// </summary>
public static class BenchMode
{
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 300;
    private const int ShopWarmupFrames = 120;
    private const int ShopMeasuredFrames = 3000;
    private const int SyncedFrames = 100;
    private const int MineMeasuredFrames = 600;
    /// <summary>Game steps per drawn frame while the shop fills up.</summary>
    private const int SettleSteps = 8;
    /// <summary>Drawn frames allowed for settling (about four and a half minutes of game time).</summary>
    private const int SettleLimit = 2000;

    public static int Run(DesktopOptions options)
    {
        if (options.BenchPlay) return PlayBench.Run(options);
        if (options.BenchBalls) return BallsBenchMode.Run(options);
        if (options.BenchRunner) return RunnerBenchMode.Run(options);
        options.DefaultSize(1280, 720);
        // The bench draws the edges the way a GPU without multisampling does at high quality, so the
        // filter's cost is its own row in the table.
        AntiAlias.Forced = true;
        bool shop = options.BenchShop;
        bool mine = options.BenchClicker;
        int measured, warm;
        if (shop)
        {
            measured = options.Frames ?? ShopMeasuredFrames;
            warm = ShopWarmupFrames;
        }
        else if (mine)
        {
            measured = options.Frames ?? MineMeasuredFrames;
            warm = ShopWarmupFrames;
        }
        else
        {
            int total = options.Frames ?? WarmupFrames + MeasuredFrames;
            warm = Math.Min(WarmupFrames, total / 4);
            measured = total - warm;
        }
        // Then a few more frames with the GL drained between phases, for the breakdown.
        int synced = options.Frames == null ? SyncedFrames : 0;
        var cpuMs = new double[FrameProfile.PhaseCount];
        var bytes = new double[FrameProfile.PhaseCount];
        var stamps = new long[measured + 1];
        long mainBefore = 0, mainAfter = 0, allBefore = 0, allAfter = 0;
        double cpuBefore = 0, cpuAfter = 0, mainCpuBefore = 0, mainCpuAfter = 0;
        int customersAtStart = 0, customersAtEnd = 0;
        (double DrawCalls, double Quads, double BlendedPixels, double OpaquePixels) ui = default;
        int settledAt = shop || mine ? -1 : 0;
        float settledGameTime = 0f;
        BusyShop? busy = null;
        BusyMine? busyMine = null;
        int minersAtStart = 0, visitorsAtStart = 0;
        using var host = new DesktopHost(options.WithFrames(int.MaxValue));
        var scenes = new SceneRegistry();
        if (shop) scenes = BusyShop.Wrap(Varnel.Content.GameScenes.Create());
        else if (mine) scenes = BusyMine.Wrap(Varnel.Content.GameScenes.Create());
        else scenes.Register(0, "Bench", BenchScene.Build);
        if (!host.Start(scenes, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (shop || mine) host.StepsPerFrame = SettleSteps;
        host.AfterFrame = frame =>
        {
            if (settledAt < 0 && mine)
            {
                busyMine ??= BusyMine.Current;
                if (busyMine is not { Settled: true } && frame < SettleLimit) return;
                if (busyMine is not { Settled: true }) Console.Error.WriteLine("the busy mine did not settle: measuring it as it is");
                settledAt = frame;
                settledGameTime = Time.TimeSinceStart;
                host.StepsPerFrame = 1;
            }
            if (settledAt < 0)
            {
                busy ??= BusyShop.Current;
                if (busy is not { Settled: true } && frame < SettleLimit) return;
                if (busy is not { Settled: true }) Console.Error.WriteLine("the busy shop did not settle: measuring it as it is");
                settledAt = frame;
                settledGameTime = Time.TimeSinceStart;
                host.StepsPerFrame = 1;
            }
            int f = frame - settledAt - warm;
            if (f < 0) return;
            if (f == 0 && host.Renderer is { Fonts.Idle: false } && frame < SettleLimit * 2)
            {
                // Glyph pages the scene asked for are still being made: they would be measured as the scene's cost.
                settledAt++;
                return;
            }
            if (f <= measured) stamps[f] = Stopwatch.GetTimestamp();
            if (f == 0)
            {
                // The clocks' first reading binds their library call, which allocates: before the counts.
                cpuBefore = CpuClock.ProcessMs();
                mainCpuBefore = CpuClock.ThreadMs();
                if (shop) customersAtStart = BusyShop.Customers();
                if (mine) (minersAtStart, visitorsAtStart) = (BusyMine.Miners(), BusyMine.Visitors());
                FrameProfile.Enabled = true;
                FrameProfile.Reset();
                host.Renderer?.Interface.ResetTotals();
                // After the bench's own counting (the customer count makes an array), so only the frames' bytes count.
                mainBefore = GC.GetAllocatedBytesForCurrentThread();
                allBefore = GC.GetTotalAllocatedBytes(precise: true);
            }
            else if (f == measured)
            {
                mainAfter = GC.GetAllocatedBytesForCurrentThread();
                allAfter = GC.GetTotalAllocatedBytes(precise: true);
                cpuAfter = CpuClock.ProcessMs();
                mainCpuAfter = CpuClock.ThreadMs();
                if (shop) customersAtEnd = BusyShop.Customers();
                if (host.Renderer != null) ui = host.Renderer.Interface.Mean;
                for (int p = 0; p < cpuMs.Length; p++)
                {
                    cpuMs[p] = FrameProfile.MeanMs((FramePhase)p);
                    bytes[p] = FrameProfile.MeanBytes((FramePhase)p);
                }
                FrameProfile.Sync = true;
                FrameProfile.Reset();
            }
            if (f >= measured + synced) host.StopRequested = true;
        };
        int code = host.Run();
        var wr = host.Renderer?.World;
        int drawn = host.Renderer?.LastFrame.Items.Count ?? 0;

        var ms = new List<double>(measured);
        for (int f = 1; f <= measured; f++) ms.Add(Stopwatch.GetElapsedTime(stamps[f - 1], stamps[f]).TotalMilliseconds);
        var times = FrameTimes.Of(ms);
        var inv = CultureInfo.InvariantCulture;
        if (shop)
        {
            Console.WriteLine(string.Format(inv, "busy shop {0}x{1}: settled after {2:F0} s of game time, customers {3} at the start and {4} at the end, {5} frames measured",
                options.Width, options.Height, settledGameTime, customersAtStart, customersAtEnd, measured));
        }
        else if (mine)
        {
            Console.WriteLine(string.Format(inv, "busy mine {0}x{1}: settled after {2:F0} s of game time, {3} miners, {4} visitors, {5} frames measured",
                options.Width, options.Height, settledGameTime, minersAtStart, visitorsAtStart, measured));
        }
        else Console.WriteLine(string.Format(inv, "bench {0}x{1}: {2} objects, {3} interface elements, {4} frames measured", options.Width, options.Height, BenchScene.Objects, BenchScene.UiElements, measured));
        Console.WriteLine(string.Format(inv, "median {0:F2} ms/frame ({1:F0} fps), p95 {2:F2} ms, p99 {3:F2} ms, max {4:F2} ms", times.P50, 1000.0 / times.P50, times.P95, times.P99, times.Max));
        Console.WriteLine(string.Format(inv, "allocated {0:F0} bytes/frame (main thread), {1:F0} bytes/frame (all threads); {2} and {3} bytes in all",
            measured > 0 ? (mainAfter - mainBefore) / (double)measured : double.NaN, measured > 0 ? (allAfter - allBefore) / (double)measured : double.NaN,
            mainAfter - mainBefore, allAfter - allBefore));
        // Processor time sways far less with the machine's load than the wall clock: compare builds by it too.
        Console.WriteLine(string.Format(inv, "processor time {0:F2} ms/frame (all threads, the rasteriser's included), {1:F2} ms/frame (main thread)",
            measured > 0 ? (cpuAfter - cpuBefore) / measured : double.NaN, measured > 0 ? (mainCpuAfter - mainCpuBefore) / measured : double.NaN));
        var last = host.Renderer?.LastFrame;
        if (wr != null && last != null)
        {
            Console.WriteLine(string.Format(inv, "world: {0} meshes drawn one by one and {1} merged into {2} pieces of scenery after culling, {3} draw calls, {4} triangles",
                drawn, last.MergedRenderers, last.Static.Count, wr.DrawCalls, wr.Triangles));
        }
        Console.WriteLine(string.Format(inv, "interface: {0:F1} draw calls, {1:F0} quads, {2:F0} k pixels blended, {3:F0} k written opaque (means per measured frame)",
            ui.DrawCalls, ui.Quads, ui.BlendedPixels / 1000.0, ui.OpaquePixels / 1000.0));
        // Marks run after the bench's own stamp, so the phase means cover the same frames the median does.
        double meanFrame = measured > 0 ? Stopwatch.GetElapsedTime(stamps[0], stamps[measured]).TotalMilliseconds / measured : double.NaN;
        Console.WriteLine(string.Format(inv, "phases of frames {0}: {1:F2} ms/frame together, the mean frame {2:F2} ms",
            host.Overlap ? "overlapped (the last frame shown after this one's step)" : "shown as soon as drawn (VARNEL_OVERLAP=off)", cpuMs.Sum(), meanFrame));
        Console.WriteLine("phase        mean ms   drained ms   bytes");
        for (int p = 0; p < cpuMs.Length; p++)
        {
            var phase = (FramePhase)p;
            double drained = synced > 0 && FrameProfile.Frames > 0 ? FrameProfile.MeanMs(phase) : double.NaN;
            Console.WriteLine(string.Format(inv, "{0,-12} {1,7:F2}   {2,10:F2}   {3,5:F0}", phase.ToString().ToLowerInvariant(), cpuMs[p], drained, bytes[p]));
        }
        Console.WriteLine(string.Format(inv, "first frame presented {0:F0} ms after process start", host.FirstFrameMs));
        return code;
    }
}
