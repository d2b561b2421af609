using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Varnel.Platform.Physics;

/// <summary>
/// A shape on an object that takes part in contacts; solid or a trigger. It moves with the
/// nearest <see cref="Rigidbody"/> on its object or a parent; without one it is static and
/// follows its transform when code moves it. Its layer is its object's layer.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes; may be switched at run time.</summary>
    public bool IsTrigger;

    private Vector3 center;

    [NonCloned] internal int id;
    [NonCloned] internal bool registered;
    [NonCloned] internal bool pending;
    [NonCloned] internal ColliderShape? shape;
    /// <summary>The shape of a pooled copy's last life, refitted for its next one.</summary>
    [NonCloned, KeptOnReuse] internal ColliderShape? parkedShape;
    [NonCloned] internal RigidBody? body;
    [NonCloned] internal Rigidbody? bound;
    [NonCloned] internal bool boundAsTrigger;
    [NonCloned] internal Vector3 syncedPosition;
    [NonCloned] internal Quaternion syncedRotation;
    [NonCloned] internal Vector3 syncedScale;
    /// <summary>The change counts of this transform and of the bound body's when the collider was last brought up to them; -1 after a bind.</summary>
    [NonCloned] internal int syncedChanges = -1;
    [NonCloned] internal int syncedBoundChanges = -1;

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => registered && !pending ? bound : FindRigidbody();

    public int Layer => GameObject.Layer;

    /// <summary>The world-space box around the shape; empty at the object's position while the collider is off.</summary>
    public Bounds Bounds
    {
        get
        {
            if (pending) PhysicsWorld.Existing?.BindPending();
            if (shape == null || body == null) return new Bounds(Transform.Position, Vector3.Zero);
            var ori = body.Orientation;
            var pos = body.Position;
            shape.CalculateBoundingBox(ori, pos, out JBoundingBox box);
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>The point on (or in) the shape nearest to a world point; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (pending) PhysicsWorld.Existing?.BindPending();
        if (shape == null || body == null) return Transform.Position;
        JVector p = point;
        var ori = body.Orientation;
        var pos = body.Position;
        var oriM = JMatrix.CreateFromQuaternion(ori);
        if (Jitter2.Collision.NarrowPhase.PointTest(shape, oriM, pos, p)) return point;
        var probe = Jitter2.Collision.SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        if (Jitter2.Collision.NarrowPhase.Distance(probe, shape, identity, ori, p, pos, out _, out JVector onShape, out _, out _))
        {
            return onShape;
        }
        return point;
    }

    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.registered) return rb;
            }
        }
        return null;
    }

    /// <summary>The primitive at the origin for a world scale, and its turn inside the object (capsule axis).</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion turn);

    /// <summary>Makes a kept primitive the one <see cref="CreatePrimitive"/> would make; false when it cannot.</summary>
    internal virtual bool Refit(RigidBodyShape primitive, Vector3 scale, out Quaternion turn)
    {
        turn = Quaternion.Identity;
        return false;
    }

    /// <summary>Called by shape parameter setters so a registered collider rebuilds its shape.</summary>
    protected void ShapeChanged()
    {
        if (registered) PhysicsWorld.Existing?.Rebind(this);
    }

    protected override void OnEnable() => PhysicsWorld.Current.Register(this);

    protected override void OnDisable() => PhysicsWorld.Existing?.Unregister(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    internal static float Positive(float v) => MathF.Max(v, 1e-4f);
}

/// <summary>Our shape type in the engine: every proxy knows the collider it belongs to.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape inner, JVector translation, JMatrix transform, Collider owner) : base(inner, translation, transform)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    /// <summary>Bumped when a kept shape is fitted and placed again, so nothing takes it for the shape it was.</summary>
    internal int version;
}
