namespace Varnel.Platform.Audio;

/// <summary>
/// One sound in flight: the main clip of a source or one of its one-shots. Its position runs in
/// real time at the source's pitch; the desktop host plays a voice from its start event until
/// its stop event and reads <see cref="EffectiveVolume"/> and <see cref="Pitch"/> each frame.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(long id, AudioSource source, AudioClip clip, float volumeScale, bool oneShot, bool loop, float position)
    {
        Source = source;
        Clip = clip;
        Begin(id, source, clip, volumeScale, oneShot, loop, position);
    }

    /// <summary>A spare, stopped until <see cref="Begin"/> gives it a source and a clip.</summary>
    internal AudioVoice()
    {
        Source = null!;
        Clip = null!;
        IsStopped = true;
    }

    /// <summary>Starts this voice (new, or a spent one taken again: a new id makes it a new sound for the host).</summary>
    internal void Begin(long id, AudioSource source, AudioClip clip, float volumeScale, bool oneShot, bool loop, float position)
    {
        Id = id;
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        IsOneShot = oneShot;
        Loop = loop;
        Position = position;
        IsPaused = false;
        IsStopped = false;
    }

    /// <summary>Events about this voice not yet taken by the host: while there are any it is not reused.</summary>
    internal int pendingEvents;

    internal int stoppedFrame;

    public long Id { get; private set; }

    public AudioSource Source { get; private set; }

    public AudioClip Clip { get; private set; }

    /// <summary>The one-shot's own volume factor (1 for the main clip).</summary>
    public float VolumeScale { get; private set; }

    public bool IsOneShot { get; private set; }

    public bool Loop { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    public bool IsPaused { get; internal set; }

    public bool IsStopped { get; internal set; }

    public float Pitch => Source.Pitch;

    /// <summary>What the listener hears now: source volume × one-shot scale × master volume, 0 when muted.</summary>
    public float EffectiveVolume => Source.Mute || AudioListener.Pause ? 0f : Source.Volume * VolumeScale * AudioListener.Volume;

    /// <summary>Real seconds until the voice ends at the current pitch (infinite while looping).</summary>
    public float RemainingSeconds => Loop ? float.PositiveInfinity : MathF.Max(0f, Clip.Length - Position) / Source.Pitch;

    public override string ToString() => $"{Clip.Name}#{Id}{(IsOneShot ? " (one-shot)" : "")}";
}

public enum AudioEventKind
{
    Started,
    Stopped,
    Paused,
    Resumed,
}

/// <summary>A change the host mirrors on the sound device.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, AudioVoice Voice)
{
    public AudioSource Source => Voice.Source;

    public AudioClip Clip => Voice.Clip;

    public float Volume => Voice.EffectiveVolume;

    public float Pitch => Voice.Pitch;
}
