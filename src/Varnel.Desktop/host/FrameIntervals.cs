using System.Diagnostics;

namespace Varnel.Desktop.Host;

/// <summary>
/// The play bench's frame times, from stopwatch stamps: those of the current period (a minute) and
/// those of the session after its first second, with the frames over twice the session's median so
/// far (refreshed each second, the bar a slow frame is judged by). Adding allocates nothing.
/// </summary>
public sealed class FrameIntervals
{
    private readonly double[] session, period, sorted;
    private int inSession, inPeriod, slow, slowInPeriod;
    private long last;
    private double median = double.NaN;

    public FrameIntervals(int capacity)
    {
        session = new double[capacity + 1];
        period = new double[capacity + 1];
        sorted = new double[capacity + 1];
    }

    /// <summary>Whether the latest frame came after the session's first second.</summary>
    public bool Warm { get; private set; }

    /// <summary>Twice the session's median: a frame longer than this is slow.</summary>
    public double SlowBar => 2.0 * median;

    /// <summary>The first stamp: the next frame is timed from here.</summary>
    public void Begin(long now) => last = now;

    /// <summary>The frames that follow are timed from <paramref name="now"/> (the time spent printing a report is no frame's).</summary>
    public void Restart(long now) => last = now;

    /// <summary>A frame ended at <paramref name="now"/>, in a session that began at <paramref name="start"/>; returns its length in milliseconds.</summary>
    public double Add(long now, long start)
    {
        double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
        if (inPeriod < period.Length) period[inPeriod++] = ms;
        Warm = Stopwatch.GetElapsedTime(start, now).TotalSeconds > 1.0;
        if (!Warm || inSession >= session.Length) return ms;
        session[inSession++] = ms;
        if (inSession % 60 == 0 || double.IsNaN(median))
        {
            Array.Copy(session, sorted, inSession);
            median = FrameTimes.Of(sorted, inSession).P50;
        }
        if (ms > SlowBar)
        {
            slow++;
            slowInPeriod++;
        }
        return ms;
    }

    /// <summary>A new period: its frames and slow count start over.</summary>
    public void StartPeriod()
    {
        inPeriod = 0;
        slowInPeriod = 0;
    }

    /// <summary>Frames of the session after its first second, or of the current period.</summary>
    public int Count(bool wholeSession) => wholeSession ? inSession : inPeriod;

    /// <summary>Frames over twice the session's median (as it stood when they ended), in the session or the period.</summary>
    public int Slow(bool wholeSession) => wholeSession ? slow : slowInPeriod;

    public FrameTimes Percentiles(bool wholeSession)
    {
        int n = Count(wholeSession);
        Array.Copy(wholeSession ? session : period, sorted, n);
        return FrameTimes.Of(sorted, n);
    }
}
