namespace Varnel.Platform.Randomness;

/// <summary>
/// Random picks for what is only heard or felt (sound variants, pitch, music order, haptics): a stream of
/// their own, so switching sound or haptics off leaves the shop's own random numbers, and a seeded run, as they were.
/// </summary>
public static class CosmeticRng
{
    private static System.Random Source => Runtime.Current.CosmeticRandom;

    /// <summary>A whole number in [min, max); max ≤ min gives min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>A decimal in [a, b].</summary>
    public static float Range(float a, float b) => a + (b - a) * (float)Source.NextDouble();
}
