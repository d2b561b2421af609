using System.Runtime.InteropServices;

namespace Varnel.Bench;

/// <summary>Processor time the calling thread has used (Linux; NaN elsewhere), for figures that sway less with the machine's load than the wall clock.</summary>
public static class ProcessorClock
{
    private const int ThreadCpuTime = 3;
    private static bool available = OperatingSystem.IsLinux();

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double ThreadMs()
    {
        if (!available) return double.NaN;
        try
        {
            if (ClockGetTime(ThreadCpuTime, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not a C library with this call: the figure is NaN.
        }
        available = false;
        return double.NaN;
    }
}
