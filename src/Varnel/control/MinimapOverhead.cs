
namespace Varnel.Control;

/// <summary>Holds the map camera above its target; the picture itself updates only at the limiter's rate.</summary>
public sealed class MinimapOverhead : Component
{
    /// <summary>How high above its target the map camera hangs.</summary>
    public const float Height = 30f;

    public Transform? target;

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject == null) return;
        Transform.Position = target.Position + new Vector3(0f, Height, 0f);
    }
}
