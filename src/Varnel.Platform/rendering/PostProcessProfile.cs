namespace Varnel.Platform.Rendering;

/// <summary>A block of post-processing settings in a profile; off blocks are skipped.</summary>
public abstract class PostProcessEffect
{
    public bool Enabled { get; set; } = true;

    internal abstract PostProcessEffect Copy();
}

/// <summary>Colour grading: applied after the world is drawn, before the interface.</summary>
public sealed class ColorGrading : PostProcessEffect
{
    /// <summary>Hue rotation in degrees (−180..180).</summary>
    public float HueShift { get; set; }

    /// <summary>−100 grey .. 0 unchanged .. +100 doubled.</summary>
    public float Saturation { get; set; }

    /// <summary>−100 flat .. 0 unchanged .. +100 doubled around mid grey.</summary>
    public float Contrast { get; set; }

    /// <summary>Exposure in stops (the colour is multiplied by 2^value).</summary>
    public float PostExposure { get; set; }

    /// <summary>Multiplied into the graded colour.</summary>
    public Color ColorFilter { get; set; } = Color.White;

    internal override PostProcessEffect Copy() => (ColorGrading)MemberwiseClone();
}

public sealed class Vignette : PostProcessEffect
{
    /// <summary>Darkening at the corners, 0..1.</summary>
    public float Intensity { get; set; } = 0.35f;

    /// <summary>Width of the falloff, 0..1.</summary>
    public float Smoothness { get; set; } = 0.4f;

    public Color Color { get; set; } = Color.Black;

    internal override PostProcessEffect Copy() => (Vignette)MemberwiseClone();
}

/// <summary>A set of effect blocks shared by volumes; look blocks up with <see cref="TryGetSettings{T}"/>.</summary>
public sealed class PostProcessProfile
{
    private readonly List<PostProcessEffect> settings = new();

    public string Name { get; set; } = "Profile";

    public IReadOnlyList<PostProcessEffect> Settings => settings;

    public T AddSettings<T>() where T : PostProcessEffect, new()
    {
        var existing = GetSetting<T>();
        if (existing != null) return existing;
        var s = new T();
        settings.Add(s);
        return s;
    }

    public T? GetSetting<T>() where T : PostProcessEffect
    {
        for (int i = 0; i < settings.Count; i++)
        {
            if (settings[i] is T t) return t;
        }
        return null;
    }

    public bool TryGetSettings<T>(out T block) where T : PostProcessEffect
    {
        block = GetSetting<T>()!;
        return block != null;
    }

    public bool HasSettings<T>() where T : PostProcessEffect => GetSetting<T>() != null;

    public void RemoveSettings<T>() where T : PostProcessEffect => settings.RemoveAll(s => s is T);

    public PostProcessProfile Clone()
    {
        var p = new PostProcessProfile { Name = Name };
        foreach (var s in settings) p.settings.Add(s.Copy());
        return p;
    }

    /// <summary>The look the game ships with: light grading and a soft vignette.</summary>
    public static PostProcessProfile CreateDefault()
    {
        var p = new PostProcessProfile { Name = "Default" };
        var g = p.AddSettings<ColorGrading>();
        g.Saturation = 12f;
        g.Contrast = 8f;
        p.AddSettings<Vignette>().Intensity = 0.35f;
        return p;
    }
}
