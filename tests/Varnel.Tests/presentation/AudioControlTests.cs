/*
 * Tests how AudioControl shares out volumes, effects and music, first on a small fixture and last
 * on the shipped scenes. Effects go through a fixed pool of sources, while music alternates
 * between two sources, with faded true during a cross fade and firstSourcePlaying telling which
 * one leads. The fade tests wait on those flags under a frame limit, so their steps must follow
 * the order of a track: playing, fade begun, fade ended.
 */
using Varnel.Presentation;

namespace Varnel.Tests.Presentation;

public sealed class AudioControlTests
{
    [Fact]
    public void Volumes_start_at_one_half_and_a_new_effects_value_is_applied_and_stored()
    {
        using var f = new PresentationFixture();
        var audio = f.Audio;
        Assert.Equal(3, audio.sourceSFX.Count);
        Assert.Equal(2, audio.sourceBGM.Count);
        Assert.All(audio.sourceSFX, s => Assert.Equal(0.5f, s.Volume, 3));
        // Ambient sound and music run at a third of their stored setting, so 0.5 gives about
        // 0.167, while pooled effects take the full value.
        Assert.Equal(0.5f / 3f, audio.sourceAmbient!.Volume, 3);
        Assert.Equal(0.5f / 3f, audio.volumeLevel, 3);
        Assert.All(audio.sourceBGM, s => Assert.Equal(0.5f / 3f, s.Volume, 3));

        var footsteps = new GameObject("Steps").AddComponent<AudioSource>();
        // A source listed in otherSFX follows the effects slider at a third, as the ambient source
        // does: 0.9 / 3 = 0.3.
        audio.otherSFX.Add(footsteps);
        // Moving the slider runs its listener.
        f.UI.sfxSlider!.Value = 0.9f;

        Assert.Equal(0.9f, PrefsStore.GetFloat("sfxVolume"), 3);
        Assert.Equal(0.5f, PrefsStore.GetFloat("bgmVolume"), 3);
        Assert.All(audio.sourceSFX, s => Assert.Equal(0.9f, s.Volume, 3));
        Assert.Equal(0.3f, audio.sourceAmbient.Volume, 3);
        Assert.Equal(0.3f, footsteps.Volume, 3);
        Assert.True(DevLog.Contains("Game Event : Volume Changed"));
    }

    [Fact]
    public void Effects_take_the_first_free_source_and_are_dropped_when_the_pool_is_busy()
    {
        using var f = new PresentationFixture(effectSources: 3);
        var audio = f.Audio;
        var clips = new[] { "cash", "collect", "drop", "button" }.Select(n => AudioClip.Silent(n, 0.3f)).ToArray();
        // All four clips are asked for without a step between them, so no source comes free: the
        // first three fill the pool and "button" is dropped rather than mixed onto a busy source.
        foreach (var c in clips) audio.PlaySFX(c);

        Assert.Equal(new[] { "cash", "collect", "drop" }, audio.sourceSFX.Select(s => s.OneShots.Single().Clip.Name));

        // Once the pool is free again the search starts over at the first source.
        f.Host.RunUntil(() => audio.sourceSFX.All(s => !s.IsPlaying), 600, "effects end");
        audio.PlaySFX(clips[3]);
        Assert.True(audio.sourceSFX[0].IsPlaying);
        Assert.False(audio.sourceSFX[1].IsPlaying);
    }

    [Fact]
    public void Music_stays_silent_when_audio_is_disabled()
    {
        // Cleared before the fixture starts, because a start line already in the log would fail
        // the check below.
        DevLog.Clear();
        using var f = new PresentationFixture(audioEnabled: false);
        Assert.All(f.Audio.sourceBGM, s => Assert.False(s.IsPlaying));
        Assert.False(DevLog.Contains("System Event : BGM Started Playing"));
        f.Host.RunFor(10f);
        Assert.All(f.Audio.sourceBGM, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void Track_changes_cross_fade_and_alternate_between_the_two_music_sources()
    {
        using var f = new PresentationFixture(trackSeconds: 6f);
        var audio = f.Audio;
        var (a, b) = (audio.sourceBGM[0], audio.sourceBGM[1]);
        Assert.True(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.True(audio.firstSourcePlaying);
        Assert.True(DevLog.Contains("System Event : BGM Started Playing"));

        f.Host.RunUntil(() => audio.faded, 60 * 10, "first track change");
        // A 6 second track starts to fade 2.5 seconds before its end, so the first source stands
        // at 3.5 seconds, with 0.05 allowed for the frame it lands on.
        Assert.InRange(a.Time, 6f - 2.5f - 0.05f, 6f - 2.5f + 0.05f);
        // Half of the 2.5 second fade, where both sources should be near half of volumeLevel.
        f.Host.RunFor(1.25f);
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.InRange(b.Volume, audio.volumeLevel * 0.4f, audio.volumeLevel * 0.6f);
        Assert.InRange(a.Volume, audio.volumeLevel * 0.4f, audio.volumeLevel * 0.6f);
        f.Host.RunUntil(() => !audio.faded, 60 * 4, "first fade ends");
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        Assert.False(audio.firstSourcePlaying);
        Assert.True(DevLog.Contains("Game Event : Audio crossfaded from BGM0 to BGM1"));

        // The second change has to lead back to the first source, which a fade that only ran from
        // source 0 to source 1 would not do.
        f.Host.RunUntil(() => audio.faded, 60 * 10, "second track change");
        f.Host.RunUntil(() => !audio.faded, 60 * 4, "second fade ends");
        Assert.True(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.True(audio.firstSourcePlaying);
        Assert.True(DevLog.Contains("Game Event : Audio crossfaded from BGM1 to BGM0"));
    }

    [Fact]
    public void A_paused_game_holds_the_cross_fade()
    {
        using var f = new PresentationFixture(trackSeconds: 6f);
        var audio = f.Audio;
        f.Host.RunUntil(() => audio.faded, 60 * 10, "track change");
        f.Host.RunFor(1f);
        Time.TimeScale = 0f;
        // One step with time stopped comes before the reading, so the 300 that follow must leave
        // the volume exactly equal, without a tolerance.
        f.Host.Step();
        float before = audio.sourceBGM[1].Volume;
        f.Host.Step(300);
        Assert.True(audio.faded);
        Assert.Equal(before, audio.sourceBGM[1].Volume);
        Time.TimeScale = 1f;
    }
}

public sealed class ShippedAudioTests
{
    [Fact]
    public void The_shipped_scene_starts_music_and_plays_effects_through_its_pool()
    {
        var host = new HeadlessHost(Varnel.Content.GameScenes.Create());
        using var _ = host;
        host.Load(0);
        host.Step(2);
        var audio = host.Find<AudioControl>();
        Assert.Equal(4, audio.sourceSFX.Count);
        Assert.Contains(audio.sourceBGM, s => s.IsPlaying);
        audio.PlaySFX(audio.cash);
        // Effects take the first free source, so with an idle pool the clip lands in source 0.
        Assert.True(audio.sourceSFX[0].IsPlaying);
    }
}
