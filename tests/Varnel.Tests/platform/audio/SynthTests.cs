/*
 * Checks the sound builder, the envelope and the game's finished sounds by looking at raw samples,
 * with no host or audio device. The builder tests chain notes onto a SynthBuilder and call Build
 * to get the clip. The later tests fetch finished clips by name from Sounds, which keeps each one
 * after it is built, so they share those clips.
 */
using Varnel.Content;

namespace Varnel.Tests.Platform.Audio;

public sealed class SynthTests
{
    [Theory]
    [InlineData(0.5f, 22050, 11025)]
    [InlineData(0.06f, 22050, 1323)]
    [InlineData(2f, 8000, 16000)]
    public void A_clip_has_the_length_it_was_built_for(float seconds, int rate, int samples)
    {
        // The tone is asked to last twice the clip's length, so the sample count also shows that
        // an overlong note is cut and does not lengthen the clip: 0.06 s at 22050 Hz stays 1323
        // samples.
        var clip = new SynthBuilder(seconds, rate).Tone(Waveform.Sine, 0f, seconds * 2, 440f, 1f, new Envelope(0, 0, 1, 0)).Build("t");
        Assert.Equal(samples, clip.SampleCount);
        Assert.Equal(seconds, clip.Length, 4);
    }

    [Fact]
    public void A_loud_mix_is_scaled_to_its_peak_and_a_quiet_one_keeps_its_level()
    {
        var flat = new Envelope(0f, 0f, 1f, 0f);
        // Three notes of the same pitch add up well past full scale, so the whole mix is brought
        // down to a peak of 0.9. The quiet tone below must not be raised to that peak.
        var loud = new SynthBuilder(0.1f, 8000).Chord(Waveform.Square, 0f, 0.1f, new[] { 100f, 100f, 100f }, 3f, flat).Build("loud");
        Assert.Equal(0.9f, loud.Samples.Max(MathF.Abs), 3);
        var quiet = new SynthBuilder(0.1f, 8000).Tone(Waveform.Square, 0f, 0.1f, 100f, 0.25f, flat).Build("quiet");
        Assert.Equal(0.25f, quiet.Samples.Max(MathF.Abs), 3);
    }

    [Fact]
    public void With_wrap_a_late_tail_continues_at_the_start_and_without_it_is_cut()
    {
        var env = new Envelope(0f, 0f, 1f, 0f);
        float[] Render(bool wrap)
        {
            // The note runs from 0.9 s to 1.1 s in a 1 s clip, so 0.1 s hangs over the end. At
            // 1000 Hz that is the first 100 samples, the slice checked below.
            var b = new SynthBuilder(1f, 1000) { Wrap = wrap };
            return b.Tone(Waveform.Square, 0.9f, 0.2f, 10f, 0.5f, env).Build("w").Samples;
        }
        Assert.All(Render(false)[..100], s => Assert.Equal(0f, s));
        Assert.Contains(Render(true)[..100], s => s != 0f);
    }

    [Fact]
    public void Envelopes_rise_hold_and_release_from_where_the_note_was_let_go()
    {
        // Attack 0.1 s, decay 0.1 s to a level of 0.5, release 0.2 s. At takes the time since the
        // note began and how long it was held: at 1.1 s of a 1 s note, half the release is over
        // and 0.5 has fallen to 0.25.
        var e = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0.5f, e.At(0.05f, 1f), 4);
        Assert.Equal(1f, e.At(0.1f, 1f), 4);
        Assert.Equal(0.5f, e.At(0.5f, 1f), 4);
        Assert.Equal(0.25f, e.At(1.1f, 1f), 4);
        Assert.Equal(0f, e.At(1.3f, 1f));
        // Let go during the attack: the release starts from the level reached, with no jump.
        Assert.Equal(0.25f, e.At(0.05f + 0.1f, 0.05f), 4);
        Assert.Equal(440f, SynthBuilder.Midi(69), 3);
        Assert.Equal(880f, SynthBuilder.Midi(81), 2);
    }

    [Fact]
    public void Every_game_sound_is_finite_within_full_scale_and_built_once()
    {
        Sounds.Preload();
        foreach (var name in Sounds.Names)
        {
            var clip = Sounds.Get(name);
            Assert.Same(clip, Sounds.Get(name));
            Assert.Equal(name, clip.Name);
            Assert.InRange(clip.Length, 0.05f, 12f);
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f, $"{name}: sample {s}"));
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, $"{name} is nearly silent");
        }
        Assert.Equal(4, Sounds.Footsteps.Length);
        Assert.Equal(3, Sounds.Cheers.Length);
        Assert.Throws<KeyNotFoundException>(() => Sounds.Get("nope"));
    }

    [Theory]
    [InlineData(Sounds.Music1, 8f)]
    [InlineData(Sounds.Music2, 9.6f)]
    public void Music_loops_are_whole_bars_and_join_without_a_click(string name, float seconds)
    {
        var clip = Sounds.Get(name);
        Assert.Equal(seconds, clip.Length, 3);
        var s = clip.Samples;
        // The jump across the seam is no larger than the largest step inside the loop.
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam {MathF.Abs(s[0] - s[^1])} vs {largestStep}");
    }

    [Fact]
    public void A_recipe_gives_the_same_samples_every_time()
    {
        // Each call makes a fresh builder with the same seed, so the noise must come from the
        // builder's own generator; one shared between builders would give different samples the
        // second time.
        AudioClip Make() => new SynthBuilder(0.2f, 8000, seed: 7).Noise(0f, 0.1f, 0.5f, Envelope.Pluck(0.1f)).Build("n");
        Assert.Equal(Make().Samples, Make().Samples);
    }
}
