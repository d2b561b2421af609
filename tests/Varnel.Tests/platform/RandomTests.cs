/*
 * Checks the bounds of Rng and Noise by sampling: 2000 random draws held to their limits, and a
 * walk along Perlin noise in steps of 0.01.
 */
using Varnel.Platform.Host;

namespace Varnel.Tests.Platform;

public sealed class RandomTests
{
    [Fact]
    public void Whole_numbers_exclude_the_top_and_decimals_include_both_ends()
    {
        using var host = HeadlessHost.With(_ => { });
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = Rng.Range(0, 4);
            Assert.InRange(n, 0, 3);
            seen.Add(n);
            Assert.InRange(Rng.Range(-1f, 1f), -1f, 1f);
        }
        // With four possible values, 2000 draws all but surely hit each one, so a lower count
        // means a value cannot be drawn.
        Assert.Equal(4, seen.Count);
        Assert.Equal(5, Rng.Range(5, 5));
        Assert.Equal(2f, Rng.Range(2f, 2f));
    }

    [Fact]
    public void Noise_is_smooth_and_bounded()
    {
        float prev = Noise.Perlin(0f, 0.3f);
        for (float x = 0.01f; x < 20f; x += 0.01f)
        {
            float v = Noise.Perlin(x, 0.3f);
            Assert.InRange(v, -0.05f, 1.05f);
            Assert.True(MathF.Abs(v - prev) < 0.05f);
            prev = v;
        }
    }
}
