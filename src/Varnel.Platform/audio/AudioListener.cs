namespace Varnel.Platform.Audio;

/// <summary>The master volume and pause of everything that sounds; the desktop applies them when it mixes.</summary>
public static class AudioListener
{
    private static float volume = 1f;

    public static float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Silences output while set; playback positions keep running, as with a device that is muted.</summary>
    public static bool Pause { get; set; }

    [ResetOnNewSession]
    internal static void Reset()
    {
        volume = 1f;
        Pause = false;
    }
}
