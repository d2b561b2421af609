namespace Varnel.Platform.Audio;

/// <summary>
/// Plays clips on an object: one main clip (play, pause, stop, loop, play position) and any
/// number of one-shots on top. Playback runs in real time whether or not a sound device
/// exists, so "is playing" is true in tests and the desktop only mirrors it.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;

    [NonCloned] private AudioVoice? main;
    [NonCloned] internal readonly List<AudioVoice> oneShots = new();
    [NonCloned] private float pausedPosition = -1f;
    [NonCloned] internal bool registered;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>
    /// Playback rate, 0.05..3. A pitch of 0 would hold a pooled source busy forever, so it is
    /// kept just above.
    /// </summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Mathf.Clamp(value, MinPitch, 3f);
    }

    public const float MinPitch = 0.05f;

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (main != null) main.Loop = value;
        }
    }

    public bool Mute { get; set; }

    /// <summary>Starts the clip when the object becomes active (off unless content asks).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the main clip or any one-shot sounds (false while paused).</summary>
    public bool IsPlaying => (main != null && !main.IsPaused) || oneShots.Count > 0 && pausedPosition < 0f;

    public bool IsPaused => pausedPosition >= 0f;

    /// <summary>Play position of the main clip in seconds; setting it seeks.</summary>
    public float Time
    {
        get => main?.Position ?? (pausedPosition >= 0f ? pausedPosition : 0f);
        set
        {
            float len = Clip?.Length ?? 0f;
            float t = float.IsNaN(value) ? 0f : Mathf.Clamp(value, 0f, len);
            if (main != null) main.Position = t;
        }
    }

    /// <summary>The voice of the main clip, if it is playing or paused.</summary>
    public AudioVoice? MainVoice => main;

    public IReadOnlyList<AudioVoice> OneShots => oneShots;

    /// <summary>
    /// Plays a clip once from a throwaway object at <paramref name="position"/>; the object goes
    /// away when the sound has finished (in real time, so a paused game does not cut it off).
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return null;
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Volume = volume;
        source.Clip = clip;
        source.Play();
        go.AddComponent<DestroyWhenSilent>();
        return source;
    }

    /// <summary>Starts the main clip from the beginning (or resumes it after <see cref="Pause"/>).</summary>
    public void Play()
    {
        var sys = System();
        if (sys == null || Clip == null) return;
        if (IsPaused && main != null && ReferenceEquals(main.Clip, Clip))
        {
            UnPause();
            return;
        }
        if (main != null) sys.StopVoice(main);
        UnPauseOneShots(sys);
        main = sys.StartVoice(this, Clip, 1f, oneShot: false, loop, 0f);
    }

    /// <summary>Plays a clip once on top of whatever sounds, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        var sys = System();
        if (sys == null || clip == null) return;
        float scale = float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale);
        oneShots.Add(sys.StartVoice(this, clip, scale, oneShot: true, loop: false, 0f));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        pausedPosition = -1f;
        var sys = Runtime.CurrentOrNull?.FindSystem<AudioSystem>();
        if (main != null)
        {
            sys?.StopVoice(main);
            main = null;
        }
        for (int i = oneShots.Count - 1; i >= 0; i--) sys?.StopVoice(oneShots[i]);
        oneShots.Clear();
    }

    public void Pause()
    {
        if (IsPaused || (main == null && oneShots.Count == 0)) return;
        var sys = System();
        pausedPosition = main?.Position ?? 0f;
        if (main != null) sys?.SetPaused(main, true);
        foreach (var v in oneShots) sys?.SetPaused(v, true);
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        var sys = System();
        pausedPosition = -1f;
        if (main != null) sys?.SetPaused(main, false);
        UnPauseOneShots(sys);
    }

    protected override void OnEnable()
    {
        var sys = Runtime.Current.GetSystem<AudioSystem>();
        sys.Register(this);
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Runtime.CurrentOrNull?.FindSystem<AudioSystem>()?.Unregister(this);
    }

    private void UnPauseOneShots(AudioSystem? sys)
    {
        pausedPosition = -1f;
        foreach (var v in oneShots)
        {
            if (v.IsPaused) sys?.SetPaused(v, false);
        }
    }

    private AudioSystem? System()
    {
        // A disabled or inactive source stays silent, as a real one does; one whose creation
        // step has not run yet (start-up code playing music during the scene build) still plays.
        if (!Enabled || IsDestroyed || !GameObject.ActiveInHierarchy) return null;
        return Runtime.Current.GetSystem<AudioSystem>();
    }

    internal void Ended(AudioVoice v)
    {
        if (ReferenceEquals(v, main)) main = null;
        else oneShots.Remove(v);
    }
}

/// <summary>Removes a throwaway sound object once its source has stopped.</summary>
internal sealed class DestroyWhenSilent : Component
{
    private AudioSource? source;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (source == null || !source.IsPlaying) EngineObject.Destroy(GameObject);
    }
}
