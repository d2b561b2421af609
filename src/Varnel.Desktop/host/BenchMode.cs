using System.Diagnostics;
using System.Globalization;
using Varnel.Desktop.Rendering;

namespace Varnel.Desktop.Host;

/// <summary>
/// Draws a fixed heavy scene (many lit objects, a busy interface) for a fixed number of frames
/// without a frame cap and prints the median frame time and what the host allocated per frame.
/// </summary>
public static class BenchMode
{
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 300;
    private const int SyncedFrames = 100;

    public static int Run(DesktopOptions options)
    {
        options.DefaultSize(1280, 720);
        int total = options.Frames ?? WarmupFrames + MeasuredFrames;
        // The busy shop needs its game time to unlock and fill up: measure only its last frames.
        int warm = options.BenchShop ? Math.Max(total - MeasuredFrames, total / 4) : Math.Min(WarmupFrames, total / 4);
        int customers = 0;
        // Then a few more frames with the GL drained between phases, for the breakdown.
        int synced = options.Frames == null ? SyncedFrames : 0;
        var cpuMs = new double[FrameProfile.PhaseCount];
        var bytes = new double[FrameProfile.PhaseCount];
        var stamps = new long[total + 1];
        var allocs = new long[total + 1];
        using var host = new DesktopHost(options.WithFrames(total + synced));
        var scenes = new SceneRegistry();
        if (options.BenchShop) scenes = Varnel.Content.Bot.BusyShop.Wrap(Varnel.Content.GameScenes.Create());
        else scenes.Register(0, "Bench", BenchScene.Build);
        if (!host.Start(scenes, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        host.AfterFrame = frame =>
        {
            if (frame > total) return;
            stamps[frame] = Stopwatch.GetTimestamp();
            allocs[frame] = GC.GetAllocatedBytesForCurrentThread();
            if (frame == warm)
            {
                FrameProfile.Enabled = true;
                FrameProfile.Reset();
            }
            else if (frame == total)
            {
                if (options.BenchShop) customers = Varnel.Content.Bot.BusyShop.Customers();
                for (int p = 0; p < cpuMs.Length; p++)
                {
                    cpuMs[p] = FrameProfile.MeanMs((FramePhase)p);
                    bytes[p] = FrameProfile.MeanBytes((FramePhase)p);
                }
                FrameProfile.Sync = true;
                FrameProfile.Reset();
            }
        };
        int code = host.Run();
        var wr = host.Renderer?.World;
        int drawn = host.Renderer?.LastFrame.Items.Count ?? 0;

        var ms = new List<double>();
        for (int f = warm + 1; f <= total; f++) ms.Add(Stopwatch.GetElapsedTime(stamps[f - 1], stamps[f]).TotalMilliseconds);
        ms.Sort();
        double median = ms.Count == 0 ? double.NaN : ms[ms.Count / 2];
        double p95 = ms.Count == 0 ? double.NaN : ms[(int)(ms.Count * 0.95)];
        int measured = total - warm;
        double bytesPerFrame = measured > 0 ? (allocs[total] - allocs[warm]) / (double)measured : double.NaN;
        var inv = CultureInfo.InvariantCulture;
        if (options.BenchShop) Console.WriteLine(string.Format(inv, "busy shop {0}x{1}: {2} customers, {3} frames measured", options.Width, options.Height, customers, measured));
        else Console.WriteLine(string.Format(inv, "bench {0}x{1}: {2} objects, {3} interface elements, {4} frames measured", options.Width, options.Height, BenchScene.Objects, BenchScene.UiElements, measured));
        Console.WriteLine(string.Format(inv, "median {0:F2} ms/frame ({1:F0} fps), p95 {2:F2} ms", median, 1000.0 / median, p95));
        Console.WriteLine(string.Format(inv, "allocated {0:F0} bytes/frame", bytesPerFrame));
        if (wr != null) Console.WriteLine(string.Format(inv, "world: {0} meshes drawn after culling, {1} draw calls, {2} triangles", drawn, wr.DrawCalls, wr.Triangles));
        // Marks run after the bench's own stamp, so the phase means cover the same frames the median does.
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
