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
}
