/*
 * Run finds a level, starts the host, hooks AfterFrame and then hands control to host.Run, which
 * calls that hook as frames finish. The hook plays the run by frame number: it starts it at frames
 * 2 and 3, begins timing at frame 30 and asks the host to stop once the player has finished. Its
 * captured locals carry the samples and peaks to the report, which is printed only after host.Run
 * returns. A failed start returns 2 with nothing measured.
 */
using System.Diagnostics;
using System.Globalization;
using Varnel.Desktop.Rendering;
using Varnel.Modes.Runner;

namespace Varnel.Desktop.Host;

/// <summary>
/// The runner on the longest track (--bench-runner): the level whose track has 40 areas, the run
/// started by a key and steered from lane to lane, through the obstacles (which do not stop it
/// here), timed without a frame cap from the start to the finish line. Prints the median and p95
/// frame time and what was drawn.
/// </summary>
public static class RunnerBenchMode
{
    private const int WarmupFrames = 30;
    /// <summary>
    /// Used when the options give no frame count, so a run that misses the finish line still ends
    /// and is reported as such.
    /// </summary>
    private const int FrameLimit = 20000;

    public static int Run(DesktopOptions options)
    {
        options.DefaultSize(1280, 720);
        // Takes the lowest level that reaches MaxAreas; the search ends only because some level
        // does.
        int level = 1;
        while (RunnerLevel.For(level, 12, RunnerLayout.ByLevel).Areas < RunnerLevel.MaxAreas) level++;
        using var host = new DesktopHost(options.WithFrames(options.Frames ?? FrameLimit));
        var scenes = Varnel.Content.GameScenes.Create().WithAfterBuild(_ => PrefsStore.SetInt(Varnel.Shell.GameModes.ByIndex(Varnel.Content.GameScenes.Runner)!.SaveKey(Varnel.Shell.GameControl.LevelNumberKey), level), Varnel.Content.GameScenes.Runner);
        if (!host.Start(scenes, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var ms = new List<double>();
        long last = 0, allocAtWarm = 0;
        int areas = 0, drawn = 0, measuredFrom = -1;
        bool done = false;
        host.AfterFrame = frame =>
        {
            long now = Stopwatch.GetTimestamp();
            var runner = GameObject.FindFirstObjectByType<RunnerPlayer>();
            var input = host.Runtime.Input;
            if (frame == 2 && runner != null)
            {
                runner.GetComponent<RunnerCollisions>()!.ghost = true;
                input.QueueKeyDown(Key.Space);
            }
            if (frame == 3) input.QueueKeyUp(Key.Space);
            // Weave across the lanes, as a player would.
            if (frame > 3 && frame % 40 == 0) input.QueueKeyDown(frame / 40 % 2 == 0 ? Key.A : Key.D);
            // Press and release share the same quotient, so the key let go is the one held: frame
            // 40 presses D (40 / 40 = 1) and frame 60 releases it (60 / 40 = 1), then A goes down
            // at 80 and up at 100.
            if (frame > 3 && frame % 40 == 20) input.QueueKeyUp(frame / 40 % 2 == 0 ? Key.A : Key.D);
            if (frame == WarmupFrames)
            {
                allocAtWarm = GC.GetTotalAllocatedBytes(precise: true);
                FrameProfile.Enabled = true;
                FrameProfile.Reset();
                measuredFrom = frame;
            }
            // Since last is kept during warmup too, the first sample is the period from frame 29
            // to 30. The finishing frame still counts, because done is set further down.
            if (measuredFrom >= 0 && !done && last != 0) ms.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
            drawn = Math.Max(drawn, host.Renderer?.LastFrame.Items.Count ?? 0);
            // Keeps the previous count when the spawner can't be found.
            areas = GameObject.FindFirstObjectByType<Varnel.Modes.Pickups.SpawnCollectibles>()?.spawnedPickupAreas.Count ?? areas;
            if (!done && runner != null && runner.isFinished)
            {
                done = true;
                host.StopRequested = true;
            }
        };
        int code = host.Run();
        long alloc = GC.GetTotalAllocatedBytes(precise: true) - allocAtWarm;
        var times = FrameTimes.Of(ms);
        var inv = CultureInfo.InvariantCulture;
        var wr = host.Renderer?.World;
        Console.WriteLine(string.Format(inv, "runner bench {0}x{1}: level {2}, {3} areas, {4} frames measured{5}", options.Width, options.Height, level, areas, times.Count, done ? ", start to finish" : ", finish not reached"));
        Console.WriteLine(string.Format(inv, "median {0:F2} ms/frame ({1:F0} fps), p95 {2:F2} ms ({3:F0} fps), max {4:F2} ms", times.P50, 1000.0 / times.P50, times.P95, 1000.0 / times.P95, times.Max));
        // A run ending before frame 30 has no samples and prints 0 here.
        Console.WriteLine(string.Format(inv, "allocated {0:F0} bytes/frame (all threads)", times.Count > 0 ? alloc / (double)times.Count : 0.0));
        if (wr != null) Console.WriteLine(string.Format(inv, "world: up to {0} meshes drawn after culling, {1} draw calls, {2} triangles in the last frame", drawn, wr.DrawCalls, wr.Triangles));
        Console.WriteLine("phase        mean ms");
        for (int p = 0; p < FrameProfile.PhaseCount; p++) Console.WriteLine(string.Format(inv, "{0,-12} {1,7:F2}", ((FramePhase)p).ToString().ToLowerInvariant(), FrameProfile.MeanMs((FramePhase)p)));
        return code;
    }
}
