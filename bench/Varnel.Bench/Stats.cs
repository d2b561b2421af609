using Varnel.Platform.Audio;
using Varnel.Platform.Clock;
namespace Varnel.Bench;

/// <summary>Summary of per-iteration timings in milliseconds.</summary>
public static class Stats
{
    public static string Describe(List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return $"mean {ms.Average():0.000} ms, p50 {P(0.5):0.000}, p95 {P(0.95):0.000}, p99 {P(0.99):0.000}, max {sorted[^1]:0.000}";
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Steps <paramref name="host"/> <paramref name="frames"/> times after a full collection, timing each step
    /// on the wall clock and in this thread's processor time; <paramref name="afterFrame"/> (given the frame
    /// number) runs after each step, outside its time and its bytes. The audio events are taken after every
    /// step, as the desktop's sound does (left unread, they keep spent voices from being reused).
    /// </summary>
    public static FrameRun MeasureFrames(HeadlessHost host, int frames, Action<int>? afterFrame = null)
    {
        // What piled up before (nobody took it while the scene was built) is not the measured frames' own.
        TakeAudio(host);
        GC.Collect();
        var times = new List<double>(frames);
        long bytes = 0;
        double cpu = 0;
        int gen0 = GC.CollectionCount(0);
        for (int f = 0; f < frames; f++)
        {
            double c0 = CpuClock.ThreadMs();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            TakeAudio(host);
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            cpu += CpuClock.ThreadMs() - c0;
            times.Add(Ms(t1 - t0));
            afterFrame?.Invoke(f);
        }
        return new FrameRun(times, bytes, gen0, cpu);
    }

    private static readonly List<AudioEvent> Heard = new(AudioSystem.SpareVoices * 2);

    /// <summary>What the desktop's sound mirror does after every frame: takes the game's audio events.</summary>
    public static void TakeAudio(HeadlessHost host)
    {
        host.Runtime.FindSystem<AudioSystem>()?.TakeEvents(Heard);
        Heard.Clear();
    }

    /// <summary>Prints the timings and the allocation per frame of a run.</summary>
    public static void Report(FrameRun run)
    {
        int frames = run.Times.Count;
        Console.WriteLine($"frames {frames}: {Describe(run.Times)}");
        // Far steadier than the wall clock on a busy machine: a frame waiting for a processor uses none.
        Console.WriteLine($"main thread processor time: {run.CpuMs / frames:0.000} ms/frame");
        Console.WriteLine($"allocated: {run.Bytes / (double)frames:0.0} bytes/frame, gen0 collections {GC.CollectionCount(0) - run.Gen0Before}");
    }
}

/// <summary>Per-frame step times (ms), bytes the steps allocated, the gen0 collection count at the start, and the steps' processor time (ms).</summary>
public readonly record struct FrameRun(List<double> Times, long Bytes, int Gen0Before, double CpuMs);
