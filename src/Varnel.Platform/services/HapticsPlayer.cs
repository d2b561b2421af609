namespace Varnel.Platform.Services;

/// <summary>Static access to the running game's haptics (a recording one unless the host installs another).</summary>
public static class HapticsPlayer
{
    public static IHaptics Current => Runtime.Current.Services.GetOrAdd<IHaptics>(static () => new RecordingHaptics());

    public static float OutputLevel
    {
        get => Current.OutputLevel;
        set => Current.OutputLevel = value;
    }

    public static void Emphasis(float amplitude, float frequency) => Current.Emphasis(amplitude, frequency);

    public static void Constant(float amplitude, float frequency, float duration) => Current.Constant(amplitude, frequency, duration);

    public static void PlayClip(HapticClip clip) => Current.PlayClip(clip);

    public static void Stop() => Current.Stop();
}
