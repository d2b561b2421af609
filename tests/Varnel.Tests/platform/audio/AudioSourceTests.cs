/*
 * Drives audio sources in a headless host and checks playback through the sources' own state and,
 * where the host's side matters, through AudioSystem's voices and events. Pool builds the scene
 * for tests that need plain sources; the test then starts sounds, moves time on with Step or
 * RunUntil and looks again. A play call takes effect at once, while a clip runs out as frames
 * pass. Start and stop events gather in AudioSystem until TakeEvents appends them to the caller's
 * list, and a spent voice may be reused only after that.
 */
namespace Varnel.Tests.Platform.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// The sources are made inside the scene callback, so the list is copied to an array only after
    /// With has returned and the callback has filled it. The caller owns the returned host and has
    /// to dispose it.
    /// </summary>
    private static (HeadlessHost host, AudioSource[] sources) Pool(int count)
    {
        var list = new List<AudioSource>();
        var host = HeadlessHost.With(_ =>
        {
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("sfx" + i) { Tag = "SFX" };
                list.Add(go.AddComponent<AudioSource>());
            }
        });
        return (host, list.ToArray());
    }

    // The way the game's effect pool plays: the first source that is not playing takes the clip.
    private static bool PlayFromPool(AudioSource[] pool, AudioClip clip)
    {
        foreach (var s in pool)
        {
            if (s.IsPlaying) continue;
            s.PlayOneShot(clip);
            return true;
        }
        // With all sources busy the sound is dropped: nothing is queued and no playing source is
        // cut short.
        return false;
    }

    [Fact]
    public void An_effect_pool_fills_and_frees_with_real_time_even_at_time_scale_zero()
    {
        var (host, pool) = Pool(3);
        // A tuple cannot be deconstructed straight into a using declaration, so this second name
        // exists to dispose the host when the test ends.
        using var _h = host;
        host.Runtime.Time.TimeScale = 0f;
        var clip = AudioClip.Silent("blip", 0.5f);
        host.Step();

        Assert.True(PlayFromPool(pool, clip));
        Assert.True(PlayFromPool(pool, clip));
        Assert.True(PlayFromPool(pool, clip));
        Assert.False(PlayFromPool(pool, clip));
        Assert.All(pool, s => Assert.True(s.IsPlaying));

        // At 60 frames a second, 20 steps are 0.33 s of the 0.5 s clip, so the sources are still
        // busy; 11 more make 0.52 s and free them.
        host.Step(20);
        Assert.All(pool, s => Assert.True(s.IsPlaying));
        host.Step(11);
        Assert.All(pool, s => Assert.False(s.IsPlaying));
        Assert.Empty(host.Runtime.GetSystem<AudioSystem>().Voices);
        Assert.True(PlayFromPool(pool, clip));
        // The scaled clock has not moved in all those steps, which proves the sources were freed
        // by real time.
        Assert.Equal(0f, host.Seconds);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void A_one_shot_ends_after_clip_length_over_pitch(float pitch, float seconds)
    {
        var (host, pool) = Pool(1);
        using var _h = host;
        var s = pool[0];
        s.Pitch = pitch;
        host.FrameTime = 0.01f;
        host.Step();
        s.PlayOneShot(AudioClip.Silent("c", 0.5f), 0.5f);
        // The frame count times 0.01 s is the measured duration: at pitch 2 the 0.5 s clip should
        // take about 25 frames, 0.25 s. The tolerance is a little over one frame, because the end
        // is noticed only on a frame boundary.
        int frames = host.RunUntil(() => !s.IsPlaying, 1000);
        Assert.InRange(frames * 0.01f, seconds - 0.011f, seconds + 0.011f);
    }

    [Fact]
    public void The_main_clip_loops_pauses_seeks_and_stops()
    {
        var (host, pool) = Pool(1);
        using var _h = host;
        var s = pool[0];
        s.Clip = AudioClip.Silent("music", 1f);
        s.Loop = true;
        host.FrameTime = 0.1f;
        s.Play();
        // Fifteen frames of 0.1 s are 1.5 s in a looping 1 s clip, so the position has wrapped
        // once and stands near 0.5.
        host.Step(15);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.45f, 0.55f);

        s.Pause();
        Assert.False(s.IsPlaying);
        host.Step(5);
        Assert.InRange(s.Time, 0.45f, 0.55f);
        s.UnPause();
        // Seeking to 0.9 and playing 0.2 s more crosses the end of the loop and lands near 0.1.
        s.Time = 0.9f;
        host.Step(2);
        Assert.InRange(s.Time, 0.05f, 0.15f);

        s.Loop = false;
        // From about 0.1 a further 1 s passes the end; with looping off the source stops there and
        // its position returns to 0.
        host.Step(10);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);

        s.Play();
        // The 5 s one-shot runs beside the main clip, so the empty voice list below shows that
        // Stop ends both kinds of sound.
        s.PlayOneShot(AudioClip.Silent("x", 5f));
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Empty(host.Runtime.GetSystem<AudioSystem>().Voices);
    }

    [Fact]
    public void The_host_sees_each_voice_start_and_stop_once_with_its_volume_and_pitch()
    {
        var (host, pool) = Pool(2);
        using var _h = host;
        var sys = host.Runtime.GetSystem<AudioSystem>();
        var seen = new List<AudioEvent>();
        pool[0].Volume = 0.5f;
        pool[0].Pitch = 1.5f;
        AudioListener.Volume = 0.5f;
        pool[0].PlayOneShot(AudioClip.Silent("a", 0.1f), 0.5f);
        pool[1].Clip = AudioClip.Silent("b", 10f);
        pool[1].Play();
        // No frame has been stepped yet: the start events come from the play calls themselves.
        sys.TakeEvents(seen);
        Assert.Equal(2, seen.Count);
        Assert.All(seen, e => Assert.Equal(AudioEventKind.Started, e.Kind));
        // The source's volume, the one-shot's scale and the listener's volume multiply: 0.5 * 0.5
        // * 0.5 = 0.125.
        Assert.Equal(0.125f, seen[0].Volume, 4);
        Assert.Equal(1.5f, seen[0].Pitch);

        // TakeEvents adds to the list it is given, so the start events must go before the stops
        // are counted.
        seen.Clear();
        // Clip "a" runs out during these steps, while the 10 s clip "b" is cut off by deactivating
        // its object; hence the order a, b.
        host.Step(10);
        pool[1].GameObject.SetActive(false);
        sys.TakeEvents(seen);
        Assert.Equal(new[] { "a", "b" }, seen.Select(e => e.Clip.Name));
        Assert.All(seen, e => Assert.Equal(AudioEventKind.Stopped, e.Kind));
        Assert.False(pool[1].IsPlaying);

        // An inactive source stays silent.
        pool[1].Play();
        Assert.False(pool[1].IsPlaying);
    }

    [Fact]
    public void Pitch_and_volume_stay_in_range_so_a_source_never_stays_busy_forever()
    {
        var (host, pool) = Pool(1);
        using var _h = host;
        var s = pool[0];
        s.Pitch = 0f;
        Assert.Equal(AudioSource.MinPitch, s.Pitch);
        s.Pitch = float.NaN;
        Assert.Equal(1f, s.Pitch);
        s.Volume = 3f;
        Assert.Equal(1f, s.Volume);
        s.Volume = -1f;
        Assert.Equal(0f, s.Volume);
        s.Pitch = 0f;
        // Length over pitch would be endless at pitch 0. At the lowest allowed pitch this 0.01 s
        // clip must still end within 60 frames.
        s.PlayOneShot(AudioClip.Silent("c", 0.01f));
        host.RunUntil(() => !s.IsPlaying, 60);
    }

    private sealed class StartUp : Component
    {
        public AudioSource? Music;

        // Start-up code runs in its creation step, before later objects have had theirs.
        protected override void Awake() => Music!.Play();
    }

    [Fact]
    public void A_source_plays_when_asked_during_the_scene_build_and_play_on_awake_starts_on_activation()
    {
        StartUp? boot = null;
        AudioSource? auto = null;
        using var host = HeadlessHost.With(_ =>
        {
            // Music is still null when AddComponent returns and is set three lines on, so this
            // relies on Awake running after the build callback, not inside AddComponent.
            boot = new GameObject("Settings").AddComponent<StartUp>();
            var bgm = new GameObject("bgm") { Tag = "BGM" }.AddComponent<AudioSource>();
            bgm.Clip = AudioClip.Silent("track", 3f);
            boot.Music = bgm;
            var go = new GameObject("ambient");
            // The object is switched off before the source is added, so PlayOnAwake has nothing to
            // act on until SetActive(true) below.
            go.SetActive(false);
            auto = go.AddComponent<AudioSource>();
            auto.Clip = AudioClip.Silent("wind", 3f);
            auto.PlayOnAwake = true;
        });
        Assert.True(boot!.Music!.IsPlaying);
        Assert.False(auto!.IsPlaying);
        auto.GameObject.SetActive(true);
        Assert.True(auto.IsPlaying);
        host.Step();
        Assert.Equal(2, host.Runtime.GetSystem<AudioSystem>().Voices.Count);
    }

    [Fact]
    public void A_clip_played_at_a_point_cleans_up_after_itself_in_real_time()
    {
        using var host = HeadlessHost.With(_ => { });
        host.Runtime.Time.TimeScale = 0f;
        var s = AudioSource.PlayClipAtPoint(AudioClip.Silent("pop", 0.2f), new Vector3(1, 2, 3), 0.5f)!;
        var go = s.GameObject;
        Assert.True(s.IsPlaying);
        Assert.Equal((new Vector3(1, 2, 3), 0.5f), (go.Transform.Position, s.Volume));
        // Six steps are about 0.1 s of the 0.2 s clip; ten more pass its end, and the object
        // created for the sound is destroyed with it.
        host.Step(6);
        Assert.False(go.IsDestroyed);
        host.Step(10);
        Assert.True(go.IsDestroyed);
        Assert.Null(AudioSource.PlayClipAtPoint(null, Vector3.Zero));
    }

    [Fact]
    public void A_spent_voice_plays_again_as_a_new_sound_only_once_the_host_has_had_its_events()
    {
        var (host, pool) = Pool(1);
        using var _h = host;
        var sys = host.Runtime.GetSystem<AudioSystem>();
        var seen = new List<AudioEvent>();
        var clip = AudioClip.Silent("blip", 0.05f);
        pool[0].PlayOneShot(clip);
        var first = sys.Voices[0];
        long firstId = first.Id;
        host.Step(70);
        Assert.True(first.IsStopped);
        // The host has not taken the stop yet: the voice must stay as it was for it.
        pool[0].PlayOneShot(clip);
        Assert.NotSame(first, sys.Voices[0]);
        sys.TakeEvents(seen);
        // Events refer to the voice object itself, so its Id is read here and not when the event
        // was raised. Had the second sound reused the voice early, the first two entries would
        // show the new Id.
        Assert.Equal([(AudioEventKind.Started, firstId), (AudioEventKind.Stopped, firstId), (AudioEventKind.Started, sys.Voices[0].Id)], seen.Select(e => (e.Kind, e.Voice.Id)));

        host.Step(70);
        sys.TakeEvents(seen);
        // The stop has now been handed over, so the same object may come back, with a higher Id,
        // running again and at position 0.
        pool[0].PlayOneShot(clip);
        var again = sys.Voices[0];
        Assert.Same(first, again);
        Assert.True(again.Id > firstId);
        Assert.False(again.IsStopped);
        Assert.Equal(0f, again.Position);
    }

    [Fact]
    public void A_crowd_of_sounds_up_to_the_spares_makes_no_new_voice_and_spent_ones_are_taken_in_turn()
    {
        var (host, pool) = Pool(AudioSystem.SpareVoices + 1);
        using var _h = host;
        var sys = host.Runtime.GetSystem<AudioSystem>();
        var seen = new List<AudioEvent>();
        var clip = AudioClip.Silent("step", 0.05f);
        for (int wave = 0; wave < 3; wave++)
        {
            for (int i = 0; i < AudioSystem.SpareVoices; i++) pool[i].PlayOneShot(clip);
            Assert.Equal(AudioSystem.SpareVoices, sys.Voices.Count);
            host.Step(70);
            // Taking the events is what releases the spent voices; without it the next wave would
            // find no spares and VoicesMade would rise.
            sys.TakeEvents(seen);
        }
        Assert.Equal(0, sys.VoicesMade);
        // Three waves, each with one start and one stop per voice, give six events per spare.
        Assert.Equal(AudioSystem.SpareVoices * 6, seen.Count);

        // One more than the spares at once: the busiest moment needs a new voice.
        foreach (var s in pool) s.PlayOneShot(clip);
        Assert.Equal(1, sys.VoicesMade);
        Assert.Equal(AudioSystem.SpareVoices + 1, sys.Voices.Select(v => v.Id).Distinct().Count());
    }
}
