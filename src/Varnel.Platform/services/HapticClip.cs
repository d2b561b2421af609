namespace Varnel.Platform.Services;

/// <summary>A point of a haptic envelope: value (0..1) at a time in seconds.</summary>
public readonly record struct HapticKey(float Time, float Value) : IKeyframe;

/// <summary>
/// A named vibration pattern: amplitude and frequency envelopes over time, both 0..1,
/// interpolated linearly between keys. Content authors the presets.
/// </summary>
public sealed class HapticClip
{
    public HapticClip(string name, IEnumerable<HapticKey> amplitude, IEnumerable<HapticKey> frequency)
    {
        Name = name;
        Amplitude = Sorted(amplitude);
        Frequency = Sorted(frequency);
        float end = 0f;
        if (Amplitude.Length > 0) end = Amplitude[^1].Time;
        if (Frequency.Length > 0) end = MathF.Max(end, Frequency[^1].Time);
        Duration = end;
    }

    /// <summary>A single tap: full amplitude for <paramref name="duration"/> seconds at one frequency.</summary>
    public static HapticClip Pulse(string name, float amplitude, float frequency, float duration)
        => new(name, new[] { new HapticKey(0f, amplitude), new HapticKey(duration, amplitude) }, new[] { new HapticKey(0f, frequency), new HapticKey(duration, frequency) });

    public string Name { get; }

    public HapticKey[] Amplitude { get; }

    public HapticKey[] Frequency { get; }

    public float Duration { get; }

    public float AmplitudeAt(float time) => Evaluate(Amplitude, time);

    public float FrequencyAt(float time) => Evaluate(Frequency, time);

    private static HapticKey[] Sorted(IEnumerable<HapticKey> keys)
        => keys.Select(k => new HapticKey(MathF.Max(0f, k.Time), Mathf.Clamp01(k.Value))).OrderBy(k => k.Time).ToArray();

    private static float Evaluate(HapticKey[] keys, float t)
    {
        if (keys.Length == 0) return 0f;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return t > keys[^1].Time ? 0f : keys[^1].Value;
        return Keyframes.Linear<HapticKey>(keys, t);
    }

    public override string ToString() => Name;
}
