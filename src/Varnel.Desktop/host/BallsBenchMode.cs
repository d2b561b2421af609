/*
 * Measures how long frames take with many balls in play and prints the result. Run stores the ball
 * count from a hook on the scene's build, then lets the host's loop call back after each drawn
 * frame. That callback stamps the time, queues the taps and gathers peaks in locals it shares with
 * Run. Once the loop ends, Run turns neighbouring stamps into frame times and reports them.
 */
using System.Diagnostics;
using System.Globalization;
using Varnel.Desktop.Rendering;
using Varnel.Modes.Balls;

namespace Varnel.Desktop.Host;

/// <summary>
/// The ball mode drawn with 200 balls (--bench-balls): the balls are released and left to settle,
/// then frames are timed without a frame cap while a tap boosts them (fire on) every two seconds.
/// Prints the median and p95 frame time and what was drawn.
/// </summary>
public static class BallsBenchMode
{
    public const int Balls = 200;
    private const int WarmupFrames = 360;
    private const int MeasuredFrames = 900;

    public static int Run(DesktopOptions options)
    {
        options.DefaultSize(1280, 720);
        int measured = options.Frames ?? MeasuredFrames;
        int total = WarmupFrames + measured;
        // Indexed by the host's frame number, which starts at 1, so slot 0 stays zero. The first
        // measured interval runs from stamp 360 to stamp 361.
        var stamps = new long[total + 1];
        int billboards = 0, boostedFrames = 0;
        using var host = new DesktopHost(options.WithFrames(total));
        var scenes = Varnel.Content.GameScenes.Create().WithAfterBuild(_ => PrefsStore.SetInt(BallManager.BallCountKey, Balls), Varnel.Content.GameScenes.Balls);
        if (!host.Start(scenes, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        long allocAtWarm = 0;
        host.AfterFrame = frame =>
        {
            if (frame > total) return;
            stamps[frame] = Stopwatch.GetTimestamp();
            // The allocation baseline and the cleared profile start at the frame whose stamp opens
            // the first measured interval, so times, bytes and phases cover the same frames.
            if (frame == WarmupFrames)
            {
                allocAtWarm = GC.GetTotalAllocatedBytes(precise: true);
                FrameProfile.Enabled = true;
                FrameProfile.Reset();
            }
            var input = host.Runtime.Input;
            var at = new Vector2(host.Runtime.ScreenWidth * 0.5f, host.Runtime.ScreenHeight * 0.6f);
            // Counted in frames, not in time: down on frame 120, up on 121, down again on 240.
            if (frame % 120 == 0) input.QueuePointerDown(0, at);
            if (frame % 120 == 1) input.QueuePointerUp(0, at);
            if (frame <= WarmupFrames) return;
            billboards = Math.Max(billboards, host.Renderer?.LastFrame.Billboards.Count ?? 0);
            if (GameObject.FindFirstObjectByType<GameManager>()?.fast == true) boostedFrames++;
        };
        int code = host.Run();
        long alloc = GC.GetTotalAllocatedBytes(precise: true) - allocAtWarm;
        var ms = new List<double>();
        for (int f = WarmupFrames + 1; f <= total; f++)
        {
            // A window closed early leaves zeros in the later slots; pairs with a zero are
            // dropped, so only frames that ran count.
            if (stamps[f] != 0 && stamps[f - 1] != 0) ms.Add(Stopwatch.GetElapsedTime(stamps[f - 1], stamps[f]).TotalMilliseconds);
        }
        ms.Sort();
        var inv = CultureInfo.InvariantCulture;
        // With 900 sorted times this takes index 450, the upper of the two middle ones, and p95
        // takes index 855.
        double median = ms.Count == 0 ? double.NaN : ms[ms.Count / 2];
        double p95 = ms.Count == 0 ? double.NaN : ms[(int)(ms.Count * 0.95)];
        var wr = host.Renderer?.World;
        Console.WriteLine(string.Format(inv, "balls bench {0}x{1}: {2} balls, {3} frames measured ({4} boosted)", options.Width, options.Height, Balls, ms.Count, boostedFrames));
        Console.WriteLine(string.Format(inv, "median {0:F2} ms/frame ({1:F0} fps), p95 {2:F2} ms ({3:F0} fps)", median, 1000.0 / median, p95, 1000.0 / p95));
        // With no interval kept, the baseline may still be 0, so 0 is printed instead of a
        // division by zero.
        Console.WriteLine(string.Format(inv, "allocated {0:F0} bytes/frame (all threads; money labels are made per wall hit)", ms.Count > 0 ? alloc / (double)ms.Count : 0.0));
        if (wr != null) Console.WriteLine(string.Format(inv, "world: {0} draw calls, {1} triangles, up to {2} fire particles", wr.DrawCalls, wr.Triangles, billboards));
        Console.WriteLine("phase        mean ms");
        for (int p = 0; p < FrameProfile.PhaseCount; p++) Console.WriteLine(string.Format(inv, "{0,-12} {1,7:F2}", ((FramePhase)p).ToString().ToLowerInvariant(), FrameProfile.MeanMs((FramePhase)p)));
        return code;
    }
}
