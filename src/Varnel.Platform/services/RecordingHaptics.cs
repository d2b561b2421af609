namespace Varnel.Platform.Services;

public enum HapticKind
{
    Emphasis,
    Constant,
    Clip,
    Stop,
}

/// <summary>One playback asked of the haptics library, with the strength it had at the output level of the moment.</summary>
public readonly record struct HapticPlayback(HapticKind Kind, float Amplitude, float Frequency, float Duration, string ClipName, float OutputLevel, int Frame)
{
    /// <summary>The amplitude a device would render (0 when the output level silences it).</summary>
    public float EffectiveAmplitude => Amplitude * OutputLevel;
}

/// <summary>
/// The default haptics: records what would vibrate (the last <see cref="Kept"/> playbacks, so a long
/// session neither grows nor makes garbage); desktops have nothing to vibrate.
/// </summary>
public sealed class RecordingHaptics : IHaptics
{
    public const int Kept = 256;

    private readonly List<HapticPlayback> played = new(Kept);
    private float outputLevel = 1f;

    public float OutputLevel
    {
        get => outputLevel;
        set => outputLevel = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public IReadOnlyList<HapticPlayback> Played => played;

    public HapticPlayback? Last => played.Count == 0 ? null : played[^1];

    public void Emphasis(float amplitude, float frequency) => Add(HapticKind.Emphasis, amplitude, frequency, 0f, "");

    public void Constant(float amplitude, float frequency, float duration) => Add(HapticKind.Constant, amplitude, frequency, MathF.Max(0f, duration), "");

    public void PlayClip(HapticClip clip)
    {
        // A missing clip is a content fault; the device would play nothing, so neither do we.
        if (clip == null) return;
        Add(HapticKind.Clip, clip.AmplitudeAt(0f), clip.FrequencyAt(0f), clip.Duration, clip.Name);
    }

    public void Stop() => Add(HapticKind.Stop, 0f, 0f, 0f, "");

    public void Clear() => played.Clear();

    private void Add(HapticKind kind, float amplitude, float frequency, float duration, string clip)
    {
        if (played.Count == Kept) played.RemoveAt(0);
        played.Add(new HapticPlayback(kind, Mathf.Clamp01(amplitude), Mathf.Clamp01(frequency), duration, clip, outputLevel, Runtime.CurrentOrNull?.Time.FrameCount ?? 0));
    }
}
