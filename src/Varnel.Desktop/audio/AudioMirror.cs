using System.Runtime.InteropServices;
using Raylib_cs;
using Varnel.Platform.Audio;

namespace Varnel.Desktop.Audio;

/// <summary>
/// Plays the game's voices on the sound device. The game's audio model keeps time itself, so
/// without a device (this happens: machines without a sound card) everything runs the same, silently.
/// Every device call is guarded: some crash the process when no device opened.
/// </summary>
public sealed unsafe class AudioMirror : IDisposable
{
    // Sized for the game's spare voices up front, so a crowd reaching a new peak of sounds grows neither in play.
    private readonly List<AudioEvent> events = new(AudioSystem.SpareVoices * 2);
    private readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, (AudioVoice Voice, Sound Sound)> playing = new(AudioSystem.SpareVoices);

    public AudioMirror()
    {
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) DevLog.Info("no sound device: the game runs silently");
    }

    public bool Ready { get; }

    /// <summary>Voices the game started so far, with a sound device or without.</summary>
    public int VoicesStarted { get; private set; }

    /// <summary>After a frame: voices the game started or stopped start or stop here, the rest follow volume and pitch.</summary>
    public void Mirror(Runtime rt)
    {
        var system = rt.FindSystem<AudioSystem>();
        if (system == null) return;
        events.Clear();
        system.TakeEvents(events);
        foreach (var e in events)
        {
            if (e.Kind == AudioEventKind.Started) VoicesStarted++;
        }
        if (!Ready) return;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case AudioEventKind.Started:
                    Start(e.Voice);
                    break;
                case AudioEventKind.Stopped:
                    Stop(e.Voice.Id);
                    break;
                case AudioEventKind.Paused:
                    if (playing.TryGetValue(e.Voice.Id, out var p)) Raylib.PauseSound(p.Sound);
                    break;
                case AudioEventKind.Resumed:
                    if (playing.TryGetValue(e.Voice.Id, out var r)) Raylib.ResumeSound(r.Sound);
                    break;
            }
        }
        foreach (var (voice, sound) in playing.Values)
        {
            Raylib.SetSoundVolume(sound, voice.EffectiveVolume);
            Raylib.SetSoundPitch(sound, voice.Pitch);
            // The device's sound does not loop by itself.
            if (voice.Loop && !voice.IsPaused && !Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
        }
    }

    private void Start(AudioVoice voice)
    {
        if (playing.ContainsKey(voice.Id) || voice.IsStopped) return;
        var baseSound = SoundFor(voice.Clip);
        if (!Raylib.IsSoundValid(baseSound)) return;
        // Aliases share the samples, so one clip can overlap itself.
        var sound = Raylib.LoadSoundAlias(baseSound);
        Raylib.SetSoundVolume(sound, voice.EffectiveVolume);
        Raylib.SetSoundPitch(sound, voice.Pitch);
        Raylib.PlaySound(sound);
        if (voice.IsPaused) Raylib.PauseSound(sound);
        playing[voice.Id] = (voice, sound);
    }

    private void Stop(long id)
    {
        if (!playing.Remove(id, out var p)) return;
        Raylib.StopSound(p.Sound);
        Raylib.UnloadSoundAlias(p.Sound);
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var s)) return s;
        int n = Math.Max(1, clip.SampleCount);
        var data = (float*)NativeMemory.Alloc((nuint)n, sizeof(float));
        try
        {
            var src = clip.Samples;
            for (int i = 0; i < n; i++) data[i] = i < src.Length ? Math.Clamp(src[i], -1f, 1f) : 0f;
            var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
            s = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(data);
        }
        clips[clip] = s;
        return s;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var id in playing.Keys.ToArray()) Stop(id);
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
