namespace Varnel.Platform.Services;

/// <summary>The haptics library: every playback is scaled by the global <see cref="OutputLevel"/>.</summary>
public interface IHaptics
{
    /// <summary>Global strength 0..1 set from the haptics slider; 0 silences everything.</summary>
    float OutputLevel { get; set; }

    /// <summary>One short, sharp tap.</summary>
    void Emphasis(float amplitude, float frequency);

    void Constant(float amplitude, float frequency, float duration);

    void PlayClip(HapticClip clip);

    void Stop();
}
