namespace Varnel.Platform.Randomness;

/// <summary>
/// The game's random numbers: whole numbers from min to max − 1, decimals from a to b inclusive.
/// One seedable stream per runtime, so a seeded run replays exactly.
/// </summary>
public static class Rng
{
    private static System.Random Source => Runtime.Current.Random;

    /// <summary>A whole number in [min, max); max ≤ min gives min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>A decimal in [a, b], both ends included.</summary>
    public static float Range(float a, float b)
    {
        // 2^24 steps over the closed interval, so b itself can come out.
        float t = Source.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return a + (b - a) * t;
    }

    /// <summary>A decimal in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.Tau);
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static void InitState(int seed) => Runtime.Current.Random = new System.Random(seed);
}
