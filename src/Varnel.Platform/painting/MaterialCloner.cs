namespace Varnel.Platform.Painting;

/// <summary>
/// Gives the renderer on its object its own copies of its materials when it wakes, so painting one
/// picture never shows on another object that shared the template's material.
/// </summary>
public sealed class MaterialCloner : Component
{
    [NonCloned] private bool cloned;

    public bool Cloned => cloned;

    protected override void Awake() => Clone();

    /// <summary>Makes the copies now (idempotent); painters call it before they touch a material.</summary>
    public void Clone()
    {
        if (cloned) return;
        var renderer = GetComponent<Renderer>();
        if (renderer == null) return;
        _ = renderer.Materials;
        cloned = true;
    }
}
