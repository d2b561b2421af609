namespace Varnel.Platform.Rendering;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>
/// Sky, ambient light and fog of the running scene. Each scene starts from the defaults below (they
/// are scene state, like its objects) and sets what it wants while it is built or at run time.
/// </summary>
public static class RenderSettings
{
    private static State S => Runtime.Current.GetSystem<State>();

    /// <summary>Top of the sky gradient (the colour straight up).</summary>
    public static Color SkyTopColor { get => S.SkyTop; set => S.SkyTop = value; }

    /// <summary>Bottom of the sky gradient (at the horizon).</summary>
    public static Color SkyBottomColor { get => S.SkyBottom; set => S.SkyBottom = value; }

    /// <summary>One sky colour: sets both ends of the gradient.</summary>
    public static Color SkyColor
    {
        get => S.SkyTop;
        set { S.SkyTop = value; S.SkyBottom = value; }
    }

    /// <summary>The sky material; its main colour tints the gradient.</summary>
    public static Material? Skybox { get => S.Skybox; set => S.Skybox = value; }

    /// <summary>Ambient light from above (the hemisphere's sky side).</summary>
    public static Color AmbientSkyColor { get => S.AmbientSky; set => S.AmbientSky = value; }

    /// <summary>Ambient light from below (the hemisphere's ground side).</summary>
    public static Color AmbientGroundColor { get => S.AmbientGround; set => S.AmbientGround = value; }

    /// <summary>One ambient colour for both hemispheres.</summary>
    public static Color AmbientColor
    {
        get => S.AmbientSky;
        set { S.AmbientSky = value; S.AmbientGround = value; }
    }

    public static float AmbientIntensity { get => S.AmbientIntensity; set => S.AmbientIntensity = value; }

    public static bool Fog { get => S.Fog; set => S.Fog = value; }

    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }

    public static FogMode FogMode { get => S.FogMode; set => S.FogMode = value; }

    /// <summary>Distance where linear fog begins.</summary>
    public static float FogStartDistance { get => S.FogStart; set => S.FogStart = value; }

    /// <summary>Distance where linear fog is complete.</summary>
    public static float FogEndDistance { get => S.FogEnd; set => S.FogEnd = value; }

    public static float FogDensity { get => S.FogDensity; set => S.FogDensity = value; }

    /// <summary>Strength of the round contact shadows under renderers that cast them (0..1).</summary>
    public static float ShadowStrength { get => S.ShadowStrength; set => S.ShadowStrength = Mathf.Clamp01(value); }

    /// <summary>Sky top as drawn: the gradient tinted by the sky material.</summary>
    public static Color EffectiveSkyTop => S.Skybox == null ? S.SkyTop : S.SkyTop * S.Skybox.Color;

    public static Color EffectiveSkyBottom => S.Skybox == null ? S.SkyBottom : S.SkyBottom * S.Skybox.Color;

    /// <summary>How much fog covers a point at a distance (0 none, 1 full), or 0 with fog off.</summary>
    public static float FogFactor(float distance)
    {
        var s = S;
        if (!s.Fog) return 0f;
        return s.FogMode switch
        {
            FogMode.Linear => s.FogEnd <= s.FogStart ? (distance >= s.FogEnd ? 1f : 0f) : Mathf.InverseLerp(s.FogStart, s.FogEnd, distance),
            FogMode.Exponential => 1f - MathF.Exp(-s.FogDensity * distance),
            _ => 1f - MathF.Exp(-(s.FogDensity * distance) * (s.FogDensity * distance)),
        };
    }

    internal sealed class State : RuntimeSystem
    {
        public Color SkyTop = new(0.50f, 0.72f, 0.95f);
        public Color SkyBottom = new(0.82f, 0.90f, 0.98f);
        public Material? Skybox;
        public Color AmbientSky = new(0.50f, 0.53f, 0.60f);
        public Color AmbientGround = new(0.36f, 0.34f, 0.32f);
        public float AmbientIntensity = 1f;
        public bool Fog;
        public Color FogColor = new(0.80f, 0.87f, 0.95f);
        public FogMode FogMode = FogMode.Linear;
        public float FogStart = 30f;
        public float FogEnd = 120f;
        public float FogDensity = 0.01f;
        public float ShadowStrength = 0.35f;
    }
}
