/*
 * Turns a radius, a total height and an axis into the engine's capsule, which takes a radius and
 * the length between its caps. Setters report changes through ShapeChanged, so a registered
 * collider is bound again. CreatePrimitive and Refit share Measure, so a refitted capsule matches
 * a new one.
 */
using Jitter2.Collision.Shapes;

namespace Varnel.Platform.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) along one local axis
/// (<see cref="Direction"/>: 0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "direction is 0 (X), 1 (Y) or 2 (Z)");
            direction = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion turn)
    {
        Measure(scale, out turn, out float r, out float length);
        return new CapsuleShape(r, length);
    }

    internal override bool Refit(RigidBodyShape primitive, Vector3 scale, out Quaternion turn)
    {
        Measure(scale, out turn, out float r, out float length);
        if (primitive is not CapsuleShape capsule) return false;
        if (capsule.Radius != r) capsule.Radius = r;
        if (capsule.Length != length) capsule.Length = length;
        return true;
    }

    private void Measure(Vector3 scale, out Quaternion turn, out float r, out float length)
    {
        float axisScale, sideScale;
        switch (direction)
        {
            case 0:
                axisScale = MathF.Abs(scale.X);
                sideScale = MaxAbs(scale.Y, scale.Z);
                // The engine's capsule stands along Y; a quarter turn lays it along X, and its
                // sign is no matter as both ends are alike.
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case 2:
                axisScale = MathF.Abs(scale.Z);
                sideScale = MaxAbs(scale.X, scale.Y);
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                axisScale = MathF.Abs(scale.Y);
                // The larger side scale wins, as the section must stay round.
                sideScale = MaxAbs(scale.X, scale.Z);
                turn = Quaternion.Identity;
                break;
        }
        r = Positive(radius * sideScale);
        // Takes both caps off the scaled height: radius 0.5, height 2 and scale (1, 3, 1) give 6 -
        // 1 = 5. A height below the diameter gives 0, a sphere.
        length = MathF.Max(0f, height * axisScale - 2f * r);
    }
}
