/*
 * Builds a Jitter sphere from a radius and the scale passed in, and calls ShapeChanged on each
 * radius assignment.
 */
using Jitter2.Collision.Shapes;

namespace Varnel.Platform.Physics;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion turn)
    {
        turn = Quaternion.Identity;
        // A sphere has one radius, so scale (1, 3, 2) turns 0.5 into 1.5.
        float s = MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z);
        return new SphereShape(Positive(radius * s));
    }
}
