using System.Diagnostics;

namespace Varnel.Desktop.Host;

/// <summary>
/// Holds the frame rate to its cap by deadlines: each frame is shown one period after the one
/// before, so a frame that ran a little long is followed by one that waits less and the cadence
/// holds. A frame a whole period late starts the cadence over from now instead of rushing the next
/// frames out to catch up.
/// </summary>
public sealed class FramePacer
{
    private long next;

    /// <summary>Stopwatch ticks between frames; 0 runs flat out.</summary>
    public long Period { get; private set; }

    public void SetRate(int fps)
    {
        long period = fps > 0 ? Stopwatch.Frequency / fps : 0;
        if (period == Period) return;
        Period = period;
        next = 0;
    }

    /// <summary>When the frame ready at <paramref name="now"/> may be shown (never before <paramref name="now"/>).</summary>
    public long ShowAt(long now)
    {
        if (Period == 0) return now;
        long due = next == 0 || now - next >= Period ? now : next;
        next = due + Period;
        return Math.Max(now, due);
    }

    /// <summary>Waits until the frame may be shown.</summary>
    public void Wait()
    {
        long start = Stopwatch.GetTimestamp();
        long until = ShowAt(start);
        if (until <= start) return;
        // On a busy machine a sleeping thread gets its processor back late, by more the busier it
        // is: sleep until a margin before the deadline that follows how late recent wakes were, and
        // spin the rest.
        long margin = Math.Clamp(2 * wakeLate, Stopwatch.Frequency / 1000, Period / 2);
        int ms = (int)((until - margin - start) * 1000 / Stopwatch.Frequency);
        if (ms >= 1)
        {
            Thread.Sleep(ms);
            long late = Math.Max(0, Stopwatch.GetTimestamp() - start - ms * Stopwatch.Frequency / 1000);
            // Quick to follow a busier machine, slow to forget it.
            wakeLate = late > wakeLate ? late : wakeLate - (wakeLate - late) / 8;
        }
        long now;
        // A yield would hand the processor to whoever waits and come back as late as a sleep.
        while ((now = Stopwatch.GetTimestamp()) < until) Thread.SpinWait(50);
        waits++;
        lateTotal += now - until;
        lateMax = Math.Max(lateMax, now - until);
    }

    // How late recent sleeps woke, in stopwatch ticks.
    private long wakeLate;

    private int waits;
    private long lateTotal, lateMax;

    /// <summary>The waits since the last call and how late they ended, mean and most, in milliseconds; then starts over.</summary>
    public (int Waits, double MeanLateMs, double MaxLateMs) TakeStats()
    {
        double ms = 1000.0 / Stopwatch.Frequency;
        var r = (waits, waits > 0 ? lateTotal * ms / waits : 0.0, lateMax * ms);
        waits = 0;
        lateTotal = lateMax = 0;
        return r;
    }
}
