using System.Globalization;

namespace Varnel.Shell;

/// <summary>
/// What a loaded value may be. Every component that restores a number the rest of the game
/// computes with reads it through here: money between nothing and the largest float, counts no
/// larger than what the station can hold, purchase states among the three there are. A value
/// put right is Logged once per key and session; the next save writes the corrected value.
/// (Values that are not finite numbers never get this far: the store drops them at load.)
/// </summary>
public static class SaveValidation
{
    /// <summary>
    /// Most objects one pile, reserve or display restores where the station sets no tighter limit
    /// at load: far above a long idle spell, far below what stalls a frame (a hundred thousand took seconds).
    /// </summary>
    public const int MaxRestoredPile = 500;

    private static readonly HashSet<string> Logged = new();

    [ResetOnNewSession]
    private static void ResetStatics() => Logged.Clear();

    /// <summary>Money: never below 0, never above the largest 32-bit float (it is stored as one).</summary>
    public static float Money(string key, float defaultValue)
    {
        float v = PrefsStore.GetFloat(key, defaultValue);
        return Fixed(key, v, Math.Clamp(v, 0f, float.MaxValue));
    }

    /// <summary>A paid-in amount: between nothing and the price (a pay-in never goes past it).</summary>
    public static float Invested(string key, float price)
    {
        float v = PrefsStore.GetFloat(key, 0f);
        return Fixed(key, v, Math.Clamp(v, 0f, Math.Max(0f, price)));
    }

    /// <summary>A count of objects, no more than <paramref name="max"/> and never below 0.</summary>
    public static int Count(string key, int defaultValue, int max)
    {
        int v = PrefsStore.GetInt(key, defaultValue);
        return Fixed(key, v, Math.Clamp(v, 0, Math.Max(0, max)));
    }

    /// <summary>A purchase state: 0 locked, 1 paid, 2 unlocked; anything else is locked.</summary>
    public static int PurchaseState(string key)
    {
        int v = PrefsStore.GetInt(key, 0);
        return Fixed(key, v, v is >= 0 and <= 2 ? v : 0);
    }

    /// <summary>A flag stored as 0 or 1.</summary>
    public static int Flag(string key, int defaultValue)
    {
        int v = PrefsStore.GetInt(key, defaultValue);
        return Fixed(key, v, v is 0 or 1 ? v : Math.Clamp(defaultValue, 0, 1));
    }

    private static T Fixed<T>(string key, T stored, T used) where T : IEquatable<T>, IFormattable
    {
        if (stored.Equals(used) || !Logged.Add(key)) return used;
        DevLog.Warning($"Save value '{key}' = {stored.ToString(null, CultureInfo.InvariantCulture)} is out of range; using {used.ToString(null, CultureInfo.InvariantCulture)}.");
        return used;
    }
}
