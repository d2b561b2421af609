namespace Varnel.Platform.Audio;

/// <summary>A mono sound: float samples in -1..1 at a sample rate. The desktop uploads <see cref="Samples"/> as they are.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A silent clip of a given length, for tests and placeholders.</summary>
    public static AudioClip Silent(string name, float seconds, int sampleRate = 8000)
        => new(name, new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))], sampleRate);

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels => 1;

    public int SampleCount => Samples.Length;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => Name;
}
