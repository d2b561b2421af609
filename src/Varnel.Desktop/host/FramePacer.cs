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
        long until = ShowAt(Stopwatch.GetTimestamp());
        while (true)
        {
            long left = until - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            // Sleep most of it; the last millisecond yields, since a sleep can wake late.
            int ms = (int)(left * 1000 / Stopwatch.Frequency) - 1;
            if (ms >= 1) Thread.Sleep(ms);
            else Thread.Yield();
        }
    }
}
