namespace Varnel.Platform.Audio;

/// <summary>
/// Keeps every voice of the game and advances it in real time at the start of each frame, so
/// a source that finished is free in this frame's updates, even at time scale 0. The desktop
/// host takes the start/stop events after each frame (<see cref="TakeEvents"/>) or reads
/// <see cref="Voices"/>, and only mirrors them on the device.
/// </summary>
public sealed class AudioSystem : RuntimeSystem
{
    /// <summary>Unread events beyond this are dropped oldest first (headless runs never read them).</summary>
    public const int EventCapacity = 1024;

    /// <summary>Voices made up front, so a crowd reaching a new peak of sounds does not allocate in play.</summary>
    public const int SpareVoices = 64;

    private readonly List<AudioVoice> voices = new(SpareVoices);
    private readonly List<AudioSource> sources = new();
    private readonly Queue<AudioEvent> events = new(SpareVoices * 2);
    private readonly List<AudioVoice> ended = new(SpareVoices);
    // Stopped voices, oldest first; one is taken again once the host has had its events and a second has passed.
    private readonly Queue<AudioVoice> spent = new(SpareVoices * 2);
    // Never used yet; taken after a spent voice that is ready, so voices keep being reused in turn.
    private readonly Stack<AudioVoice> spares = new(SpareVoices);
    private const int SpentFrames = 60;
    private double lastRealtime = double.NaN;
    private long nextId = 1;

    public AudioSystem()
    {
        for (int i = 0; i < SpareVoices; i++) spares.Push(new AudioVoice());
    }

    /// <summary>Voices made after the spares ran out (the busiest moment so far needed more).</summary>
    public int VoicesMade { get; private set; }

    public override int Order => -100;

    // Sounds keep playing across a scene load until their sources go away.
    public override bool SurvivesSceneLoad => true;

    public IReadOnlyList<AudioVoice> Voices => voices;

    public IReadOnlyList<AudioSource> Sources => sources;

    public event Action<AudioEvent>? Changed;

    /// <summary>Moves the events since the last call into <paramref name="into"/>.</summary>
    public void TakeEvents(List<AudioEvent> into)
    {
        while (events.Count > 0)
        {
            var e = events.Dequeue();
            e.Voice.pendingEvents--;
            into.Add(e);
        }
    }

    public int PendingEventCount => events.Count;

    internal void Register(AudioSource s)
    {
        if (s.registered) return;
        s.registered = true;
        sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        if (!s.registered) return;
        s.registered = false;
        sources.Remove(s);
    }

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot, bool loop, float position)
    {
        SyncClock();
        AudioVoice v;
        if (spent.Count > 0 && spent.Peek().pendingEvents == 0 && spent.Peek().stoppedFrame + SpentFrames <= Runtime.Time.FrameCount)
        {
            v = spent.Dequeue();
            v.Begin(nextId++, source, clip, volumeScale, oneShot, loop, position);
        }
        else if (spares.Count > 0)
        {
            v = spares.Pop();
            v.Begin(nextId++, source, clip, volumeScale, oneShot, loop, position);
        }
        else
        {
            v = new AudioVoice(nextId++, source, clip, volumeScale, oneShot, loop, position);
            VoicesMade++;
        }
        voices.Add(v);
        Raise(AudioEventKind.Started, v);
        return v;
    }

    internal void StopVoice(AudioVoice v)
    {
        if (v.IsStopped) return;
        v.IsStopped = true;
        voices.Remove(v);
        Raise(AudioEventKind.Stopped, v);
        v.stoppedFrame = Runtime.Time.FrameCount;
        spent.Enqueue(v);
    }

    internal void SetPaused(AudioVoice v, bool paused)
    {
        if (v.IsStopped || v.IsPaused == paused) return;
        v.IsPaused = paused;
        Raise(paused ? AudioEventKind.Paused : AudioEventKind.Resumed, v);
    }

    protected internal override void EarlyUpdate() => Advance();

    protected internal override void OnSceneUnload() => SyncClock();

    /// <summary>Moves every voice on by the real time since the last call.</summary>
    internal void Advance()
    {
        double now = Runtime.Time.RealtimeAsDouble;
        double last = double.IsNaN(lastRealtime) ? now : lastRealtime;
        lastRealtime = now;
        float dt = (float)(now - last);
        if (dt <= 0f) return;
        ended.Clear();
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.IsPaused) continue;
            float len = v.Clip.Length;
            float pos = v.Position + dt * v.Source.Pitch;
            if (pos >= len)
            {
                if (v.Loop && len > 0f) pos %= len;
                else
                {
                    pos = len;
                    ended.Add(v);
                }
            }
            v.Position = pos;
        }
        foreach (var v in ended)
        {
            v.Source.Ended(v);
            StopVoice(v);
        }
    }

    private void SyncClock()
    {
        // Voices started before the first frame count from the first frame's time.
        if (double.IsNaN(lastRealtime)) lastRealtime = Runtime.Time.RealtimeAsDouble;
    }

    private void Raise(AudioEventKind kind, AudioVoice v)
    {
        var e = new AudioEvent(kind, v);
        if (events.Count >= EventCapacity) events.Dequeue().Voice.pendingEvents--;
        v.pendingEvents++;
        events.Enqueue(e);
        Changed?.Invoke(e);
    }
}
