namespace Varnel.Platform.Physics;

/// <summary>How a dynamic body's transform is shown between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform jumps to the body's pose at each step.</summary>
    None,

    /// <summary>The transform shows the pose between the last two steps, by how far the frame is into the next one.</summary>
    Interpolate,
}
