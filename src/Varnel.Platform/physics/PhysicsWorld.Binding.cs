using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using System.Runtime.CompilerServices;

namespace Varnel.Platform.Physics;

// The simulation's bodies and shapes: registering colliders and rigid bodies, binding shapes to bodies, mass and motion type, teleports.
public sealed partial class PhysicsWorld
{
    internal void Register(Rigidbody rb)
    {
        if (unloading || rb.registered) return;
        rb.registered = true;
        bodies.Add(rb);
        var t = rb.Transform;
        var b = rb.parkedBody ?? WithRoom(world.CreateRigidBody());
        if (rb.parkedBody != null)
        {
            rb.parkedBody = null;
            b.SetActivationState(true);
        }
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        b.Tag = rb;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.body = b;
        rb.dampingStep = -1f;
        rb.UpdateDamping(Runtime.Time.FixedDeltaTime);
        b.SetMassInertia(rb.Mass);
        rb.writtenPosition = t.Position;
        rb.writtenRotation = t.Rotation;
        rb.frozenPosition = t.Position;
        rb.lastGoodPosition = t.Position;
        rb.lastGoodRotation = t.Rotation;
        rb.fromPosition = t.Position;
        rb.fromRotation = t.Rotation;
        rb.showsInterpolated = false;
        rb.ApplyStoredState();
        RebindSubtree(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (unloading || !rb.registered) return;
        // Left where the simulation had it, so enabling it again does not pull the body back.
        ShowPhysicsPose(rb);
        rb.StoreState();
        rb.registered = false;
        bodies.Remove(rb);
        rebindBuffer.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].bound == rb) rebindBuffer.Add(colliders[i]);
        }
        foreach (var c in rebindBuffer) Unbind(c);
        if (rb.body != null)
        {
            if (Reused(rb)) Park(rb);
            else world.Remove(rb.body);
        }
        rb.body = null;
        // The colliders wait for the next step or query before they stand as static ones: when
        // the whole object is being deactivated or destroyed they are switched off first, so a
        // leaving body never shows (nor counts for navigation) as a static obstacle.
        foreach (var c in rebindBuffer) Defer(c);
        rebindBuffer.Clear();
    }

    // A pooled copy being destroyed comes back: its body and shapes wait for it instead of being made again.
    private static bool Reused(Component c) => c.GameObject.pooled is { RootDying: true, Broken: false };

    // Shapeless, still and static, the body takes no part in the simulation until its copy is back.
    private static void Park(Rigidbody rb)
    {
        var b = rb.body!;
        if (b.MotionType != MotionType.Static)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        b.MotionType = MotionType.Static;
        b.Tag = null;
        rb.parkedBody = b;
    }

    internal void Register(Collider c)
    {
        if (unloading || c.registered) return;
        if (c.id == 0) c.id = nextColliderId++;
        c.registered = true;
        colliders.Add(c);
        // Without a body yet it waits: a body later on the object (enabled in the same activation)
        // takes it, instead of the collider being a static one for a moment.
        if (c.FindRigidbody() is { body: not null }) Bind(c);
        else Defer(c);
    }

    internal void Unregister(Collider c)
    {
        if (unloading || !c.registered) return;
        if (c.pending) Undefer(c);
        Unbind(c);
        c.registered = false;
        colliders.Remove(c);
    }

    internal void Rebind(Collider c)
    {
        if (unloading || !c.registered || c.pending) return;
        Unbind(c);
        Bind(c);
    }

    private void Defer(Collider c)
    {
        if (c.pending) return;
        c.pending = true;
        pendingBind.Add(c);
    }

    private void Undefer(Collider c)
    {
        c.pending = false;
        pendingBind.Remove(c);
    }

    /// <summary>Binds colliders still waiting for a body; every step, query and version read starts with it.</summary>
    internal void BindPending()
    {
        if (pendingBind.Count == 0 || unloading) return;
        for (int i = 0; i < pendingBind.Count; i++)
        {
            var c = pendingBind[i];
            c.pending = false;
            if (c.registered && c.shape == null) Bind(c);
        }
        pendingBind.Clear();
    }

    private void RebindSubtree(Rigidbody rb)
    {
        rebindBuffer.Clear();
        rb.GameObject.GetComponentsInChildren(rebindBuffer, includeInactive: true);
        foreach (var c in rebindBuffer)
        {
            if (!c.registered) continue;
            if (c.pending)
            {
                Undefer(c);
                Bind(c);
            }
            else if (c.bound != c.FindRigidbody()) Rebind(c);
        }
        rebindBuffer.Clear();
    }

    private void Bind(Collider c)
    {
        var rb = c.FindRigidbody();
        var t = c.Transform;
        var scale = t.LossyScale;
        var kept = c.parkedShape;
        c.parkedShape = null;
        Quaternion turn;
        var primitive = kept != null && c.Refit(kept.OriginalShape, scale, out turn) ? kept.OriginalShape : c.CreatePrimitive(scale, out turn);
        if (!ReferenceEquals(primitive, kept?.OriginalShape)) kept = null;
        var offset = c.Center * scale;
        bool trigger = c.IsTrigger;
        ColliderShape shape;
        if (rb == null || rb.body == null)
        {
            var b = world.CreateRigidBody();
            b.Position = t.Position;
            b.Orientation = t.Rotation;
            b.Tag = c;
            shape = Shape(kept, primitive, offset, JMatrix.CreateFromQuaternion(turn), c);
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Static;
            c.body = b;
            c.bound = null;
            c.syncedPosition = t.Position;
            c.syncedRotation = t.Rotation;
        }
        else
        {
            RelativePose(c, rb, out var relPos, out var relRot);
            var translation = relPos + Vector3.Transform(offset, relRot);
            shape = Shape(kept, primitive, translation, JMatrix.CreateFromQuaternion(relRot * turn), c);
            rb.body.AddShape(shape, trigger ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
            c.body = rb.body;
            c.bound = rb;
            c.syncedPosition = relPos;
            c.syncedRotation = relRot;
            if (!trigger) rb.body.SetMassInertia(rb.Mass);
        }
        c.shape = shape;
        c.syncedScale = scale;
        c.syncedChanges = -1;
        c.boundAsTrigger = trigger;
        byShapeId[shape.ShapeId] = c;
        if (trigger) triggers.Add(c);
        if (!trigger && (rb == null || rb.IsKinematic)) staticVersion++;
    }

    private static ColliderShape Shape(ColliderShape? kept, RigidBodyShape primitive, JVector translation, JMatrix transform, Collider c)
    {
        if (kept == null) return new ColliderShape(primitive, translation, transform, c);
        // New identities, as a new primitive and its placement would take them: pairs are ordered by
        // shape id, so an old id would turn the kept shape's contacts around.
        var (first, _) = World.RequestId(2);
        Unsafe.AsRef(in kept.OriginalShape.ShapeId) = first;
        Unsafe.AsRef(in kept.ShapeId) = first + 1;
        kept.Translation = translation;
        kept.Transformation = transform;
        kept.version++;
        return kept;
    }

    private void Unbind(Collider c)
    {
        var shape = c.shape;
        if (shape == null) return;
        // A pooled copy's collider keeps its shape for when it is bound again, in this life or the next.
        if (c.GameObject.pooled is { Broken: false }) c.parkedShape = shape;
        byShapeId.Remove(shape.ShapeId);
        if (c.boundAsTrigger) triggers.Remove(c);
        if (!c.boundAsTrigger && (c.bound == null || c.bound.IsKinematic)) staticVersion++;
        if (c.bound == null)
        {
            if (c.body != null) world.Remove(c.body);
        }
        else if (c.body != null && c.bound.body == c.body)
        {
            c.body.RemoveShape(shape, c.boundAsTrigger ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
            if (!c.boundAsTrigger) c.body.SetMassInertia(c.bound.Mass);
        }
        c.shape = null;
        c.body = null;
        c.bound = null;
    }

    private static void RelativePose(Collider c, Rigidbody rb, out Vector3 position, out Quaternion rotation)
    {
        if (c.GameObject == rb.GameObject)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var inv = Quaternion.Inverse(rb.Transform.Rotation);
        position = Vector3.Transform(c.Transform.Position - rb.Transform.Position, inv);
        rotation = Quaternion.Normalize(inv * c.Transform.Rotation);
    }

    internal void UpdateMass(Rigidbody rb) => rb.body?.SetMassInertia(rb.Mass);

    internal void UpdateMotionType(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        // A kinematic body follows its transform: it must not start from a drawn pose.
        ShowPhysicsPose(rb);
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic)
        {
            b.SetMassInertia(rb.Mass);
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.SetActivationState(true);
        }
        rb.frozenPosition = b.Position;
        rb.fromPosition = b.Position;
        rb.fromRotation = b.Orientation;
        staticVersion++;
    }

    internal void Teleport(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        var t = rb.Transform;
        rb.turnFrom = null;
        // A turn alone keeps the frozen axes where they were anchored.
        if (t.Position != rb.writtenPosition) rb.frozenPosition = t.Position;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        rb.writtenPosition = t.Position;
        rb.writtenRotation = t.Rotation;
        rb.fromPosition = t.Position;
        rb.fromRotation = t.Rotation;
        rb.showsInterpolated = false;
    }
}
