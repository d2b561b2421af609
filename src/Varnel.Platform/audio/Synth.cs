namespace Varnel.Platform.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>Attack, decay and release in seconds; sustain is a level 0..1 held until the note is let go.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A plucked sound: instant attack, falls away.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.01f);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float At(float t, float held)
    {
        if (t < 0f) return 0f;
        if (t < held) return Hold(t);
        float r = Release;
        if (r <= 0f) return 0f;
        float k = 1f - (t - held) / r;
        return k <= 0f ? 0f : Hold(held) * k;
    }

    private float Hold(float t)
    {
        if (t < Attack) return Attack <= 0f ? 1f : t / Attack;
        t -= Attack;
        if (t < Decay) return 1f - (1f - Sustain) * (t / Decay);
        return Sustain;
    }
}

/// <summary>
/// A small additive synthesiser: tones and noise bursts with envelopes and pitch sweeps are
/// mixed into one buffer, then scaled so the peak never passes full scale. With
/// <see cref="Wrap"/> the tails of late notes continue at the start, so a loop has no seam.
/// Deterministic: the same recipe gives the same samples.
/// </summary>
public sealed class SynthBuilder
{
    private readonly float[] buffer;
    private uint noiseState;

    public SynthBuilder(float seconds, int sampleRate = 22050, uint seed = 0x9E3779B9u)
    {
        if (seconds <= 0f || float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        buffer = new float[(int)MathF.Round(seconds * sampleRate)];
        noiseState = seed == 0 ? 1u : seed;
    }

    public int SampleRate { get; }

    public float Length => (float)buffer.Length / SampleRate;

    public bool Wrap { get; set; }

    /// <summary>
    /// A tone from <paramref name="start"/> held for <paramref name="held"/> seconds (plus its
    /// release), sweeping exponentially from <paramref name="frequency"/> to
    /// <paramref name="endFrequency"/> over the whole note.
    /// </summary>
    public SynthBuilder Tone(Waveform wave, float start, float held, float frequency, float amplitude, Envelope envelope, float endFrequency = 0f, float vibratoDepth = 0f, float vibratoRate = 6f)
    {
        if (frequency <= 0f) throw new ArgumentOutOfRangeException(nameof(frequency));
        float f1 = endFrequency > 0f ? endFrequency : frequency;
        float total = held + MathF.Max(0f, envelope.Release);
        int first = (int)MathF.Round(start * SampleRate);
        int count = (int)MathF.Ceiling(total * SampleRate);
        float dt = 1f / SampleRate;
        double phase = 0;
        // An exponential sweep is a constant factor per sample.
        double step = Math.Pow(f1 / frequency, 1.0 / Math.Max(1.0, total * SampleRate));
        double fs = frequency;
        float lowpass = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i * dt;
            float env = envelope.At(t, held);
            if (env <= 0f && t > held) break;
            float f = (float)fs;
            fs *= step;
            if (vibratoDepth > 0f) f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoRate * t);
            phase += f * dt;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            float s = wave == Waveform.Noise ? NextNoise() : Oscillate(wave, (float)phase);
            if (wave == Waveform.Noise)
            {
                // For noise the "frequency" sets brightness: a one-pole low-pass at about that cut-off.
                float a = MathF.Min(1f, 2f * MathF.PI * f * dt);
                lowpass += a * (s - lowpass);
                s = lowpass;
            }
            Add(first + i, s * env * amplitude);
        }
        return this;
    }

    /// <summary>Several tones at once, each at <paramref name="amplitude"/> over the number of notes.</summary>
    public SynthBuilder Chord(Waveform wave, float start, float held, float[] frequencies, float amplitude, Envelope envelope)
    {
        float each = amplitude / MathF.Max(1, frequencies.Length);
        foreach (float f in frequencies) Tone(wave, start, held, f, each, envelope);
        return this;
    }

    /// <summary>A burst of filtered noise; <paramref name="brightness"/> is the low-pass cut-off in Hz.</summary>
    public SynthBuilder Noise(float start, float held, float amplitude, Envelope envelope, float brightness = 4000f, float endBrightness = 0f)
        => Tone(Waveform.Noise, start, held, brightness, amplitude, envelope, endBrightness);

    /// <summary>Mixes a finished clip in, starting at <paramref name="start"/> (same sample rate).</summary>
    public SynthBuilder Mix(AudioClip clip, float start, float gain = 1f)
    {
        if (clip.SampleRate != SampleRate) throw new ArgumentException("sample rates differ", nameof(clip));
        int first = (int)MathF.Round(start * SampleRate);
        for (int i = 0; i < clip.Samples.Length; i++) Add(first + i, clip.Samples[i] * gain);
        return this;
    }

    /// <summary>The clip, scaled down to <paramref name="peak"/> if the mix is louder; quieter mixes keep their level.</summary>
    public AudioClip Build(string name, float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float v = buffer[i];
            if (float.IsNaN(v) || float.IsInfinity(v)) buffer[i] = v = 0f;
            max = MathF.Max(max, MathF.Abs(v));
        }
        var samples = (float[])buffer.Clone();
        if (max > peak)
        {
            float k = peak / max;
            for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>Frequency of a note by its number (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private void Add(int index, float value)
    {
        if (index < 0) return;
        if (index >= buffer.Length)
        {
            if (!Wrap) return;
            index %= buffer.Length;
        }
        buffer[index] += value;
    }

    private static float Oscillate(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Saw => 2f * phase - 1f,
        _ => 0f,
    };

    private float NextNoise()
    {
        uint x = noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noiseState = x;
        return (x & 0xFFFFFF) / (float)0x800000 - 1f;
    }
}
