using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Varnel.Platform.Physics;

// The fixed step: bodies brought up to their transforms, the engine stepped, poses written back and drawn interpolated between steps.
public sealed partial class PhysicsWorld
{
    /// <summary>Fixed updates read and write the simulation's pose, not a drawn one.</summary>
    protected internal override void EarlyUpdate()
    {
        if (unloading) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // Turned by frame code since the last step: that turn is a teleport, not a step's turn.
            if (rb.body != null && rb.Transform.Rotation != rb.writtenRotation) rb.turnedOutsideStep = true;
            ShowPhysicsPose(rb);
        }
    }

    /// <summary>
    /// A dynamic body turned through its transform by fixed-step code (a controller facing its
    /// heading) is drawn turning smoothly like a <see cref="Rigidbody.MoveRotation"/>; a turn set
    /// in the frame update stays a teleport, and so do moved positions.
    /// </summary>
    private static bool TurnedInStep(Rigidbody rb) =>
        rb.moveRotation == null && !rb.turnedOutsideStep && Core.Runtime.Current.Time.InFixedStep && rb.Transform.Rotation != rb.writtenRotation;

    protected internal override void FixedStep(float dt) => Simulate(dt);

    protected internal override void AfterFixedSteps()
    {
        if (unloading) return;
        var time = Runtime.Time;
        float alpha = time.FixedDeltaTime > 0f ? Mathf.Clamp01((float)((time.TimeAsDouble - time.FixedTimeAsDouble) / time.FixedDeltaTime)) : 1f;
        for (int i = 0; i < bodies.Count; i++) ShowInterpolatedPose(bodies[i], alpha);
    }

    /// <summary>
    /// Draws the pose <paramref name="alpha"/> of the way from the last step's start to its end.
    /// The written pose is remembered, so the next step does not take it for a teleport; a
    /// transform moved by code since then (a teleport still to come) is left alone.
    /// </summary>
    private static void ShowInterpolatedPose(Rigidbody rb, float alpha)
    {
        var b = rb.body;
        if (b == null || rb.IsKinematic || rb.Interpolation != RigidbodyInterpolation.Interpolate) return;
        var t = rb.Transform;
        Vector3 to = b.Position;
        Quaternion toRot = b.Orientation;
        if (t.Position == rb.writtenPosition)
        {
            var p = rb.fromPosition == to ? to : Vector3.Lerp(rb.fromPosition, to, alpha);
            if (p != t.Position)
            {
                t.Position = p;
                rb.writtenPosition = t.Position;
                rb.showsInterpolated = true;
            }
        }
        if (t.Rotation == rb.writtenRotation)
        {
            var r = rb.fromRotation == toRot ? toRot : Quaternion.Slerp(rb.fromRotation, toRot, alpha);
            if (r != t.Rotation)
            {
                t.Rotation = r;
                rb.writtenRotation = t.Rotation;
                rb.showsInterpolated = true;
            }
        }
    }

    /// <summary>Puts a drawn (interpolated) transform back on the simulation's pose; parts moved by code stay as they are.</summary>
    private static void ShowPhysicsPose(Rigidbody rb)
    {
        if (!rb.showsInterpolated) return;
        rb.showsInterpolated = false;
        var b = rb.body;
        if (b == null) return;
        var t = rb.Transform;
        if (t.Position == rb.writtenPosition)
        {
            t.Position = b.Position;
            rb.writtenPosition = t.Position;
        }
        if (t.Rotation == rb.writtenRotation)
        {
            t.Rotation = b.Orientation;
            rb.writtenRotation = t.Rotation;
        }
    }

    /// <summary>Runs one step now: the fixed step calls it; tools and benchmarks may too.</summary>
    public void Simulate(float dt)
    {
        if (unloading || !(dt > 0f)) return;
        world.Gravity = Physics.Gravity;
        SyncColliders();
        movedPinned = false;
        for (int i = 0; i < bodies.Count; i++) PrepareBody(bodies[i], dt);
        // Pinned bodies moved past the engine's setters: one pass of the broad phase finds their new pairs before the step needs them.
        if (movedPinned) world.DynamicTree.Update(false, dt);
        world.Step(dt, false);
        for (int i = 0; i < bodies.Count; i++) FinishBody(bodies[i], dt);
        StepCount++;
        FindTriggerPairs();
        FindCollisionPairs();
        Dispatch();
    }

    /// <summary>Brings static colliders (and teleported dynamic bodies) up to their transforms, for queries between steps.</summary>
    public void SyncTransforms()
    {
        if (unloading) return;
        SyncColliders();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic || rb.body == null) continue;
            var t = rb.Transform;
            if (t.Position != rb.writtenPosition) Teleport(rb);
            else if (t.Rotation != rb.writtenRotation)
            {
                // A query in the middle of fixed-step code must not turn a smooth turn into a jump.
                var from = rb.turnFrom ?? (Quaternion)rb.body.Orientation;
                bool slide = TurnedInStep(rb);
                Teleport(rb);
                if (slide) rb.turnFrom = from;
            }
        }
    }

    private void SyncColliders()
    {
        BindPending();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.Transform;
            // Most colliders stand still: while their transforms' change counts do, so do every pose and scale read below.
            if (c.syncedChanges == t.WorldChanges && c.IsTrigger == c.boundAsTrigger && (c.bound == null || c.bound.Transform.WorldChanges == c.syncedBoundChanges)) continue;
            SyncCollider(c, t);
            // Read clean: a transform counts a change only as it goes from clean to changed.
            _ = t.Position;
            c.syncedChanges = t.WorldChanges;
            if (c.bound != null)
            {
                _ = c.bound.Transform.Position;
                c.syncedBoundChanges = c.bound.Transform.WorldChanges;
            }
        }
    }

    private void SyncCollider(Collider c, Transform t)
    {
        if (c.IsTrigger != c.boundAsTrigger || t.LossyScale != c.syncedScale)
        {
            Rebind(c);
            return;
        }
        if (c.bound == null)
        {
            var p = t.Position;
            var r = t.Rotation;
            if (p != c.syncedPosition || r != c.syncedRotation)
            {
                c.body!.Position = p;
                c.body.Orientation = r;
                c.syncedPosition = p;
                c.syncedRotation = r;
            }
        }
        else if (c.GameObject != c.bound.GameObject)
        {
            RelativePose(c, c.bound, out var p, out var r);
            if (Vector3.DistanceSquared(p, c.syncedPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(r, c.syncedRotation)) < 1f - 1e-7f) Rebind(c);
        }
    }

    private bool movedPinned;

    private void PrepareBody(Rigidbody rb, float dt)
    {
        var b = rb.body;
        if (b == null) return;
        var t = rb.Transform;
        rb.UpdateDamping(dt);
        if (rb.IsKinematic)
        {
            rb.turnFrom = null;
            rb.turnedOutsideStep = false;
            var target = rb.movePosition ?? t.Position;
            var targetRot = rb.moveRotation ?? t.Rotation;
            Vector3 v = (target - (Vector3)b.Position) / dt;
            if (v != Vector3.Zero || b.Velocity != JVector.Zero) b.Velocity = v;
            if (targetRot != (Quaternion)b.Orientation) b.Orientation = targetRot;
            rb.stepStartVelocity = v;
            return;
        }

        // A move asked through MovePosition/MoveRotation is drawn sliding; a transform set by code jumps.
        Vector3 fromPosition = b.Position;
        Quaternion fromRotation = rb.turnFrom ?? (Quaternion)b.Orientation;
        bool slidePosition = rb.movePosition != null && t.Position == rb.writtenPosition;
        bool slideRotation = (rb.moveRotation != null && t.Rotation == rb.writtenRotation) || TurnedInStep(rb) || rb.turnFrom != null;
        rb.turnFrom = null;
        rb.turnedOutsideStep = false;
        if (rb.movePosition is { } mp) t.Position = mp;
        if (rb.moveRotation is { } mr) t.Rotation = mr;
        rb.movePosition = null;
        rb.moveRotation = null;
        if (t.Position != rb.writtenPosition || t.Rotation != rb.writtenRotation)
        {
            // Only a moved position re-anchors the frozen axes: a body turned by code every step
            // (the player facing the stick) would otherwise keep whatever drift a contact gave it.
            if (t.Position != rb.writtenPosition) rb.frozenPosition = t.Position;
            if (rb.Pinned && b.IsActive) MovePinned(b, t.Position, t.Rotation);
            else
            {
                b.Position = t.Position;
                b.Orientation = t.Rotation;
            }
            rb.writtenPosition = t.Position;
            rb.writtenRotation = t.Rotation;
        }

        var dv = rb.pendingAcceleration * dt + rb.pendingVelocityChange;
        var dw = rb.pendingAngularAcceleration * dt + rb.pendingAngularChange;
        rb.pendingAcceleration = rb.pendingVelocityChange = rb.pendingAngularAcceleration = rb.pendingAngularChange = Vector3.Zero;
        if (dv != Vector3.Zero) b.Velocity = (Vector3)b.Velocity + dv;
        if (dw != Vector3.Zero) b.AngularVelocity = (Vector3)b.AngularVelocity + dw;

        if (rb.HasFrozenPosition)
        {
            // Held by velocity, not by a locked axis (see ApplyAllowedMotion).
            Vector3 v = b.Velocity;
            Vector3 p = b.Position;
            var c = rb.Constraints;
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = (rb.frozenPosition.X - p.X) / dt;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = (rb.frozenPosition.Y - p.Y) / dt;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = (rb.frozenPosition.Z - p.Z) / dt;
            if (v != (Vector3)b.Velocity) b.Velocity = v;
        }
        rb.stepStartVelocity = b.Velocity;
        rb.lastGoodPosition = b.Position;
        rb.lastGoodRotation = b.Orientation;
        rb.fromPosition = slidePosition ? fromPosition : b.Position;
        rb.fromRotation = slideRotation ? fromRotation : b.Orientation;
    }

    /// <summary>
    /// An agent moves its customer a few centimetres every step. The engine's setters would take
    /// the shape out of the broad phase's tree and put it back, searching the whole crowd around
    /// it, twice per step; written directly, the tree only re-files a shape that left its margin.
    /// The rest of what the setters do stays: contacts start afresh and the body is kept awake.
    /// Turning needs no new inertia, every turn being locked.
    /// </summary>
    private void MovePinned(RigidBody b, Vector3 position, Quaternion rotation)
    {
        ref var data = ref b.Data;
        data.Position = position;
        data.Orientation = rotation;
        b.ClearContactCache();
        b.SetActivationState(true);
        movedPinned = true;
    }

    private void FinishBody(Rigidbody rb, float dt)
    {
        var b = rb.body;
        if (b == null) return;
        var t = rb.Transform;
        if (rb.IsKinematic)
        {
            if (rb.movePosition is { } mp) t.Position = mp;
            if (rb.moveRotation is { } mr) t.Rotation = mr;
            rb.movePosition = null;
            rb.moveRotation = null;
            rb.writtenPosition = t.Position;
            rb.writtenRotation = t.Rotation;
            return;
        }
        if (!Rigidbody.IsFinite((Vector3)b.Position) || !Rigidbody.IsFinite((Vector3)b.Velocity) || !Rigidbody.IsFinite((Vector3)b.AngularVelocity) || !Rigidbody.IsFinite(b.Orientation))
        {
            // A degenerate contact must not poison the next step: put the body back where it was.
            b.Position = rb.lastGoodPosition;
            b.Orientation = rb.lastGoodRotation;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            if (!reportedNaN)
            {
                reportedNaN = true;
                DevLog.Warning($"Physics: '{rb.Name}' left the step with a non-finite state and was put back");
            }
        }
        if (rb.HasFrozenPosition) HoldFrozenAxes(rb, b, dt);
        if (!b.IsActive && t.Position == rb.writtenPosition) return;
        t.Position = b.Position;
        t.Rotation = b.Orientation;
        rb.writtenPosition = t.Position;
        rb.writtenRotation = t.Rotation;
        rb.showsInterpolated = false;
    }

    /// <summary>
    /// The soft hold in <see cref="PrepareBody"/> loses to contacts: a body pressed against a low box
    /// climbs onto it a little every step. Putting frozen axes back after the step keeps them exact.
    /// The pose is written past the engine's setter, which would drop the body's contacts (no
    /// collision events, no warm start) for a correction the size of a contact's push.
    /// </summary>
    private static void HoldFrozenAxes(Rigidbody rb, RigidBody b, float dt)
    {
        ref var data = ref b.Data;
        Vector3 p = data.Position;
        Vector3 v = data.Velocity;
        var c = rb.Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) { p.X = rb.frozenPosition.X; v.X = 0f; }
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) { p.Y = rb.frozenPosition.Y; v.Y = 0f; }
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) { p.Z = rb.frozenPosition.Z; v.Z = 0f; }
        if (p != (Vector3)data.Position)
        {
            data.Position = p;
            foreach (var shape in b.Shapes) shape.UpdateWorldBoundingBox(dt);
        }
        if (v != (Vector3)data.Velocity) data.Velocity = v;
    }
}
