namespace Varnel.Platform.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the light's transform forward (+Z).</summary>
    Directional,
    Point,
}

public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Direction the light travels (its forward), for directional lights.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => Runtime.CurrentOrNull?.GetSystem<RenderWorld>().Remove(this);
}
