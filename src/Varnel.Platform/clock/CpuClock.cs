using System.Runtime.InteropServices;

namespace Varnel.Platform.Clock;

/// <summary>
/// Processor time used so far, by the calling thread or by the whole process (every thread, the
/// software rasteriser's included). Against the wall clock it tells a frame that worked long from one
/// that waited (on the GL, or for a processor on a busy machine), and it sways far less with the
/// machine's load than the wall clock does. Linux only; elsewhere NaN.
/// </summary>
public static partial class CpuClock
{
    private const int ProcessCpuTime = 2;
    private const int ThreadCpuTime = 3;
    private static bool available = OperatingSystem.IsLinux();

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Milliseconds of processor time this thread has used, or NaN where that cannot be read.</summary>
    public static double ThreadMs() => Read(ThreadCpuTime);

    /// <summary>Milliseconds of processor time all of this process's threads have used, or NaN.</summary>
    public static double ProcessMs() => Read(ProcessCpuTime);

    private static double Read(int clock)
    {
        if (!available) return double.NaN;
        try
        {
            if (ClockGetTime(clock, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not a C library with this call: the bench prints NaN.
        }
        available = false;
        return double.NaN;
    }
}
