namespace Varnel.Desktop.Host;

/// <summary>Percentiles of a run of frame times in milliseconds.</summary>
public readonly record struct FrameTimes(int Count, double P50, double P95, double P99, double Max)
{
    /// <summary>Sorts <paramref name="ms"/> in place and reads its percentiles.</summary>
    public static FrameTimes Of(List<double> ms)
    {
        ms.Sort();
        return ms.Count == 0 ? new FrameTimes(0, double.NaN, double.NaN, double.NaN, double.NaN)
            : new FrameTimes(ms.Count, At(ms, 0.5), At(ms, 0.95), At(ms, 0.99), ms[^1]);
    }

    /// <summary>The first <paramref name="count"/> of <paramref name="ms"/>, sorted in place without allocating.</summary>
    public static FrameTimes Of(double[] ms, int count)
    {
        if (count == 0) return new FrameTimes(0, double.NaN, double.NaN, double.NaN, double.NaN);
        Array.Sort(ms, 0, count);
        double P(double q) => ms[Math.Min(count - 1, (int)(q * count))];
        return new FrameTimes(count, P(0.5), P(0.95), P(0.99), ms[count - 1]);
    }

    private static double At(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
}
