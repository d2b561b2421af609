namespace Varnel.Platform.Maths;

/// <summary>Straight-line evaluation of keys sorted by time, shared by the curve and envelope types.</summary>
public static class Keyframes
{
    /// <summary>
    /// The value at <paramref name="t"/>: the first key's value up to its time, the last key's beyond
    /// the last; keys at the same time step to the later one. <paramref name="keys"/> must not be empty.
    /// </summary>
    public static float Linear<TKey>(ReadOnlySpan<TKey> keys, float t) where TKey : struct, IKeyframe
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Value : a.Value + (b.Value - a.Value) * ((t - a.Time) / span);
        }
        return keys[^1].Value;
    }
}
