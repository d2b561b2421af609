namespace Varnel.Platform.Rendering;

/// <summary>
/// Gives cameras with a <see cref="PostProcessLayer"/> the effects of its profile. A global volume
/// applies everywhere; the enabled volume with the highest priority wins.
/// </summary>
public sealed class PostProcessVolume : Component
{
    public PostProcessProfile? Profile { get; set; }

    public bool IsGlobal { get; set; } = true;

    public float Priority { get; set; }

    /// <summary>0..1: how strongly the profile replaces the ungraded picture.</summary>
    public float Weight { get; set; } = 1f;

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => Runtime.CurrentOrNull?.GetSystem<RenderWorld>().Remove(this);
}

/// <summary>Marks a camera as drawing post-processing; disabling it turns the effects off for that camera.</summary>
public sealed class PostProcessLayer : Component
{
}
