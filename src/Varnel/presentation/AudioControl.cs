using System.Collections;
using Varnel.Shell;

namespace Varnel.Presentation;

/// <summary>
/// The game's sound: the clip catalogue other components play, a pool of effect sources, two music
/// sources with a cross-fade between random tracks, an ambient source and the stored volumes.
/// </summary>
public sealed class AudioControl : Component
{
    public const string MusicVolumeKey = "bgmVolume";
    public const string EffectsVolumeKey = "sfxVolume";

    public AudioClip? winSFX;
    public AudioClip? loseSFX;
    public AudioClip[] exclamations = Array.Empty<AudioClip>();
    public AudioClip? collect;
    public AudioClip? drop;
    public AudioClip? unlock;
    public AudioClip? purchase;
    public AudioClip? powerup;
    public AudioClip? cash;
    public AudioClip? levelUp;
    public AudioClip? achievement;
    public AudioClip? buttonSFX;
    public AudioClip? errorSFX;
    public AudioClip[] bgm = Array.Empty<AudioClip>();
    public AudioClip? ambient;
    public List<AudioSource> sourceSFX = new();
    public List<AudioSource> sourceBGM = new();
    public List<AudioSource> otherSFX = new();
    public AudioSource? sourceAmbient;
    public float timeToFade = 2.5f;
    public float volumeLevel;
    public bool firstSourcePlaying;
    public bool faded;
    public int trackCount;
    public UIControl? uIControl;

    /// <summary>
    /// Not in the original flow: when set, <see cref="FadeTrack"/> runs every frame so the music moves
    /// on to another track near the end of each one instead of falling silent.
    /// </summary>
    public bool autoFade = true;

    public void InitializeAudio()
    {
        SetAudioSources();
        GetVolume();
        SetVolume();
        CheckBGM();
        Log("System Event : Initialized Audio");
    }

    public void SetAudioSources()
    {
        foreach (var source in GameObject.FindObjectsByType<AudioSource>())
        {
            switch (source.GameObject.Tag)
            {
                case "SFX": sourceSFX.Add(source); break;
                case "BGM": sourceBGM.Add(source); break;
                case "Ambient": sourceAmbient = source; break;
            }
        }
    }

    public void GetVolume()
    {
        var ui = UI;
        if (ui.bgmSlider != null) ui.bgmSlider.Value = PrefsStore.GetFloat(MusicVolumeKey, 0.5f);
        if (ui.sfxSlider != null) ui.sfxSlider.Value = PrefsStore.GetFloat(EffectsVolumeKey, 0.5f);
    }

    public void SetVolume()
    {
        var ui = UI;
        // A scene without the pause panel keeps the stored values.
        float m = ui.bgmSlider != null ? ui.bgmSlider.Value : PrefsStore.GetFloat(MusicVolumeKey, 0.5f);
        float e = ui.sfxSlider != null ? ui.sfxSlider.Value : PrefsStore.GetFloat(EffectsVolumeKey, 0.5f);
        foreach (var s in sourceSFX) s.Volume = e;
        if (sourceAmbient != null) sourceAmbient.Volume = e / 3f;
        volumeLevel = m / 3f;
        for (int i = 0; i < sourceBGM.Count && i < 2; i++) sourceBGM[i].Volume = m / 3f;
        foreach (var s in otherSFX) s.Volume = e / 3f;
        PrefsStore.SetFloat(MusicVolumeKey, m);
        PrefsStore.SetFloat(EffectsVolumeKey, e);
        Log("Game Event : Volume Changed");
    }

    public void CheckBGM()
    {
        var settings = UI.settings;
        if (settings == null || !settings.audioEnabled) return;
        if (bgm.Length == 0 || sourceBGM.Count == 0) return;
        trackCount = CosmeticRng.Range(0, bgm.Length);
        var first = sourceBGM[0];
        first.Clip = bgm[trackCount];
        first.Play();
        // The start-up runs in the creation step of the "Settings" object, before its children's
        // sources are enabled; such a source starts the track as soon as it is.
        if (!first.IsPlaying) first.PlayOnAwake = true;
        firstSourcePlaying = true;
        Log("System Event : BGM Started Playing");
    }

    /// <summary>Plays on the first free effect source; with every source busy the effect is dropped.</summary>
    public void PlaySFX(AudioClip? x)
    {
        if (x == null) return;
        foreach (var s in sourceSFX)
        {
            if (s.IsPlaying) continue;
            s.PlayOneShot(x);
            return;
        }
    }

    protected override void Update()
    {
        if (autoFade) FadeTrack();
    }

    public void FadeTrack()
    {
        if (faded || sourceBGM.Count < 2 || bgm.Length == 0) return;
        if (NearEnd(sourceBGM[0])) ShuffleBeforeFade();
        if (!faded && NearEnd(sourceBGM[1])) ShuffleBeforeFade();
    }

    private bool NearEnd(AudioSource s) => s.IsPlaying && s.Clip != null && s.Time >= s.Clip.Length - timeToFade;

    public void ShuffleBeforeFade()
    {
        int previous = trackCount;
        trackCount = CosmeticRng.Range(0, bgm.Length);
        if (trackCount == previous) trackCount = CosmeticRng.Range(0, bgm.Length);
        faded = true;
        CheckFadeSource(bgm[trackCount]);
    }

    public void CheckFadeSource(AudioClip newClip)
    {
        var idle = firstSourcePlaying ? sourceBGM[1] : sourceBGM[0];
        var playing = firstSourcePlaying ? sourceBGM[0] : sourceBGM[1];
        RunSequence(CrossFade(idle, playing, newClip, 0f));
    }

    public IEnumerator CrossFade(AudioSource x, AudioSource y, AudioClip newClip, float t)
    {
        // Every track change fades: finished fades wait here for the next one instead of being made anew.
        var fade = idleFades.Count > 0 ? idleFades.Pop() : new Fade(this);
        fade.Begin(x, y, newClip, t);
        return fade;
    }

    private readonly Stack<Fade> idleFades = new();

    /// <summary>Starts the new track on <c>x</c> and fades it in over <see cref="timeToFade"/> as <c>y</c> fades out, then stops <c>y</c>.</summary>
    private sealed class Fade(AudioControl audio) : IEnumerator
    {
        private AudioSource? x, y;
        private AudioClip? newClip;
        private float t;
        private bool started;

        public object? Current => null;

        public void Begin(AudioSource from, AudioSource to, AudioClip clip, float elapsed)
        {
            x = from;
            y = to;
            newClip = clip;
            t = elapsed;
            started = false;
        }

        public bool MoveNext()
        {
            if (x == null || y == null) return false;
            if (!started)
            {
                started = true;
                x.Clip = newClip;
                x.Play();
            }
            if (t < audio.timeToFade)
            {
                float p = Mathf.Clamp01(t / audio.timeToFade);
                x.Volume = p * audio.volumeLevel;
                y.Volume = audio.volumeLevel * (1f - p);
                t += Time.DeltaTime;
                return true;
            }
            y.Stop();
            audio.faded = false;
            audio.firstSourcePlaying = ReferenceEquals(x, audio.sourceBGM[0]);
            if (audio.Logging) audio.Log("Game Event : Audio crossfaded from " + y.GameObject.Name + " to " + x.GameObject.Name);
            x = y = null;
            newClip = null;
            audio.idleFades.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    public void SwapTrackNoFade(AudioClip newClip)
    {
        var idle = firstSourcePlaying ? sourceBGM[1] : sourceBGM[0];
        var playing = firstSourcePlaying ? sourceBGM[0] : sourceBGM[1];
        idle.Clip = newClip;
        idle.Play();
        playing.Stop();
        firstSourcePlaying = !firstSourcePlaying;
    }

    private UIControl UI => uIControl ??= GameSingleton.Shell.Ui
        ?? throw new InvalidOperationException("AudioControl needs the UIControl on the object tagged \"Settings\"");

    // Whether a log line would be written anywhere, so lines of frequent events are only made then.
    private bool Logging => uIControl?.settings is not { } s || s.debugEnabled;

    private void Log(string message)
    {
        var settings = uIControl?.settings;
        if (settings != null) settings.CustomDebug(message);
        else DevLog.Info(message);
    }
}
