/*
 * Computes repeatable 2D noise: Perlin finds the lattice cell around a point, hashes its four
 * corners through Perm and blends their Grad values by Fade weights. Perm is shuffled once from a
 * fixed seed and then only read. The pattern repeats every 256 units on both axes.
 */
namespace Varnel.Platform.Randomness;

/// <summary>Smooth two-dimensional gradient noise with values in about [0, 1].</summary>
public static class Noise
{
    private static readonly int[] Perm = BuildPermutation();

    private static int[] BuildPermutation()
    {
        var p = new int[512];
        var rng = new System.Random(1337);
        var basePerm = Enumerable.Range(0, 256).ToArray();
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (basePerm[i], basePerm[j]) = (basePerm[j], basePerm[i]);
        }
        // Repeating the 256 entries covers Perlin's largest index, 255 + 255 + 1 = 511, without
        // another mask.
        for (int i = 0; i < 512; i++) p[i] = basePerm[i & 255];
        return p;
    }

    public static float Perlin(float x, float y)
    {
        // Floor keeps negatives continuous: x = -0.25 gives cell 255 and xf 0.75.
        int xi = (int)MathF.Floor(x) & 255;
        int yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x);
        float yf = y - MathF.Floor(y);
        float u = Fade(xf);
        float v = Fade(yf);
        int aa = Perm[Perm[xi] + yi];
        int ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi];
        int bb = Perm[Perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v); // about −0.71..0.71
        return Math.Clamp(n * 0.7071f + 0.5f, 0f, 1f);
    }

    /// <summary>
    /// The slope is zero at 0 and 1, so neighbouring cells join smoothly.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
