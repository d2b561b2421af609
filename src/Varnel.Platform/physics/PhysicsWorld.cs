using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Varnel.Platform.Physics;

/// <summary>
/// The scene's simulation. Each fixed step it brings bodies and static colliders up to their
/// transforms, steps the engine on this thread, writes dynamic poses back, then sends trigger
/// and collision enter/stay/exit to the components of both objects. Contacts of a collider that
/// is disabled, deactivated or destroyed end at the next step: the other side gets its exit,
/// the switched-off side gets nothing (its components are no longer active).
/// Trigger contacts need a rigid body (dynamic or kinematic) on at least one side.
/// </summary>
public sealed class PhysicsWorld : RuntimeSystem, IBroadPhaseFilter
{
    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly Dictionary<ulong, Collider> byShapeId = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Collider> rebindBuffer = new();
    private readonly List<Collider> pendingBind = new();
    private readonly List<Component> sendBuffer = new();
    private readonly List<ContactEvent> events = new();
    private readonly Stack<CollisionPair> pairPool = new();
    private readonly List<CollisionPair> endedPairs = new();
    private Dictionary<long, TriggerPair> triggerPairs = new();
    private Dictionary<long, TriggerPair> lastTriggerPairs = new();
    private Dictionary<long, CollisionPair> collisionPairs = new();
    private Dictionary<long, CollisionPair> lastCollisionPairs = new();
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private int rayMask;
    private bool rayHitsTriggers;
    private bool unloading;
    private int nextColliderId = 1;
    private bool reportedNaN;

    public PhysicsWorld()
    {
        // The regular solver takes contacts in the order the broad phase found them, which follows
        // a hash seeded anew by every process: a seeded run would not replay.
        world = new World { SolveMode = SolveMode.Deterministic };
        world.BroadPhaseFilter = this;
        world.Gravity = Physics.Gravity;
        rayFilter = RayPreFilter;
    }

    internal static PhysicsWorld Current => Runtime.Current.GetSystem<PhysicsWorld>();

    internal static PhysicsWorld? Existing => Runtime.CurrentOrNull?.FindSystem<PhysicsWorld>();

    /// <summary>Steps taken since the scene loaded.</summary>
    public int StepCount { get; private set; }

    private int staticVersion;

    /// <summary>Bumped whenever a solid collider that does not move by itself appears, goes or changes kind (navigation re-bakes on it).</summary>
    public int StaticVersion
    {
        get
        {
            BindPending();
            return staticVersion;
        }
    }

    public IReadOnlyList<Collider> Colliders => colliders;

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    internal World Engine => world;

    // Registration.

    internal void Register(Rigidbody rb)
    {
        if (unloading || rb.registered) return;
        rb.registered = true;
        bodies.Add(rb);
        var t = rb.Transform;
        var b = world.CreateRigidBody();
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
        if (rb.body != null) world.Remove(rb.body);
        rb.body = null;
        // The colliders wait for the next step or query before they stand as static ones: when
        // the whole object is being deactivated or destroyed they are switched off first, so a
        // leaving body never shows (nor counts for navigation) as a static obstacle.
        foreach (var c in rebindBuffer) Defer(c);
        rebindBuffer.Clear();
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
        var primitive = c.CreatePrimitive(scale, out var turn);
        var offset = c.Center * scale;
        bool trigger = c.IsTrigger;
        ColliderShape shape;
        if (rb == null || rb.body == null)
        {
            var b = world.CreateRigidBody();
            b.Position = t.Position;
            b.Orientation = t.Rotation;
            b.Tag = c;
            shape = new ColliderShape(primitive, offset, JMatrix.CreateFromQuaternion(turn), c);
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
            shape = new ColliderShape(primitive, translation, JMatrix.CreateFromQuaternion(relRot * turn), c);
            rb.body.AddShape(shape, trigger ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
            c.body = rb.body;
            c.bound = rb;
            c.syncedPosition = relPos;
            c.syncedRotation = relRot;
            if (!trigger) rb.body.SetMassInertia(rb.Mass);
        }
        c.shape = shape;
        c.syncedScale = scale;
        c.boundAsTrigger = trigger;
        byShapeId[shape.ShapeId] = c;
        if (trigger) triggers.Add(c);
        if (!trigger && (rb == null || rb.IsKinematic)) staticVersion++;
    }

    private void Unbind(Collider c)
    {
        var shape = c.shape;
        if (shape == null) return;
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

    // The step.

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
        for (int i = 0; i < bodies.Count; i++) PrepareBody(bodies[i], dt);
        world.Step(dt, false);
        for (int i = 0; i < bodies.Count; i++) FinishBody(bodies[i]);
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
            if (c.IsTrigger != c.boundAsTrigger || t.LossyScale != c.syncedScale)
            {
                Rebind(c);
                continue;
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
    }

    private static void PrepareBody(Rigidbody rb, float dt)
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
            b.Position = t.Position;
            b.Orientation = t.Rotation;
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

    private void FinishBody(Rigidbody rb)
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
        if (rb.HasFrozenPosition) HoldFrozenAxes(rb, b);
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
    /// </summary>
    private static void HoldFrozenAxes(Rigidbody rb, RigidBody b)
    {
        Vector3 p = b.Position;
        Vector3 v = b.Velocity;
        var c = rb.Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) { p.X = rb.frozenPosition.X; v.X = 0f; }
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) { p.Y = rb.frozenPosition.Y; v.Y = 0f; }
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) { p.Z = rb.frozenPosition.Z; v.Z = 0f; }
        if (p != (Vector3)b.Position) b.Position = p;
        if (v != (Vector3)b.Velocity) b.Velocity = v;
    }

    // Contacts.

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void FindTriggerPairs()
    {
        (triggerPairs, lastTriggerPairs) = (lastTriggerPairs, triggerPairs);
        triggerPairs.Clear();
        var tree = world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var c = triggers[i];
            var shape = c.shape;
            var body = c.body;
            if (shape == null || body == null) continue;
            var cOri = body.Orientation;
            var cPos = body.Position;
            shape.CalculateBoundingBox(cOri, cPos, out JBoundingBox box);
            candidates.Clear();
            tree.Query(candidates, box);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not ColliderShape os || os == shape) continue;
                var o = os.Owner;
                if (o.bound == null && c.bound == null) continue;
                if (o.bound != null && o.bound == c.bound) continue;
                if (o.boundAsTrigger && o.id < c.id) continue;
                if (!Physics.LayersCollide(c.GameObject.Layer, o.GameObject.Layer)) continue;
                var ob = o.body!;
                var oOri = ob.Orientation;
                var oPos = ob.Position;
                if (!NarrowPhase.Overlap(shape, os, cOri, oOri, cPos, oPos)) continue;
                triggerPairs[PairKey(c.id, o.id)] = new TriggerPair(c, o);
            }
        }
        candidates.Clear();
        foreach (var (key, pair) in triggerPairs)
        {
            events.Add(new ContactEvent(lastTriggerPairs.ContainsKey(key) ? ContactKind.TriggerStay : ContactKind.TriggerEnter, pair.A, pair.B, null, null));
        }
        foreach (var (key, pair) in lastTriggerPairs)
        {
            if (!triggerPairs.ContainsKey(key)) events.Add(new ContactEvent(ContactKind.TriggerExit, pair.A, pair.B, null, null));
        }
    }

    private void FindCollisionPairs()
    {
        (collisionPairs, lastCollisionPairs) = (lastCollisionPairs, collisionPairs);
        collisionPairs.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].body;
            if (b == null) continue;
            foreach (var arbiter in b.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (!byShapeId.TryGetValue(cd.Key.Key1, out var c1) || !byShapeId.TryGetValue(cd.Key.Key2, out var c2)) continue;
                long key = PairKey(c1.id, c2.id);
                if (collisionPairs.ContainsKey(key)) continue;
                if (!lastCollisionPairs.TryGetValue(key, out var pair))
                {
                    pair = pairPool.Count > 0 ? pairPool.Pop() : new CollisionPair();
                    pair.Reset(c1, c2);
                }
                else
                {
                    pair.WasTouching = true;
                }
                // The engine may rebuild a pair with its bodies the other way round.
                FillContacts(ref cd, arbiter, pair, swapped: pair.A != c1);
                collisionPairs[key] = pair;
            }
        }
        foreach (var (_, pair) in collisionPairs)
        {
            events.Add(new ContactEvent(pair.WasTouching ? ContactKind.CollisionStay : ContactKind.CollisionEnter, pair.A, pair.B, pair.ForA, pair.ForB));
        }
        foreach (var (key, pair) in lastCollisionPairs)
        {
            if (collisionPairs.ContainsKey(key)) continue;
            pair.ForA.ContactList.Clear();
            pair.ForB.ContactList.Clear();
            events.Add(new ContactEvent(ContactKind.CollisionExit, pair.A, pair.B, pair.ForA, pair.ForB));
            endedPairs.Add(pair);
        }
    }

    private static void FillContacts(ref ContactData cd, Arbiter arbiter, CollisionPair pair, bool swapped)
    {
        var listA = swapped ? pair.ForB.ContactList : pair.ForA.ContactList;
        var listB = swapped ? pair.ForA.ContactList : pair.ForB.ContactList;
        listA.Clear();
        listB.Clear();
        Vector3 p1 = arbiter.Body1.Position;
        Vector3 p2 = arbiter.Body2.Position;
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) AddContact(ref cd.Contact0, p1, p2, listA, listB);
        if ((mask & ContactData.MaskContact1) != 0) AddContact(ref cd.Contact1, p1, p2, listA, listB);
        if ((mask & ContactData.MaskContact2) != 0) AddContact(ref cd.Contact2, p1, p2, listA, listB);
        if ((mask & ContactData.MaskContact3) != 0) AddContact(ref cd.Contact3, p1, p2, listA, listB);
        var va = pair.A.bound?.stepStartVelocity ?? Vector3.Zero;
        var vb = pair.B.bound?.stepStartVelocity ?? Vector3.Zero;
        pair.ForA.RelativeVelocity = va - vb;
        pair.ForB.RelativeVelocity = vb - va;
    }

    private static void AddContact(ref ContactData.Contact c, Vector3 body1, Vector3 body2, List<ContactPoint> forA, List<ContactPoint> forB)
    {
        Vector3 onA = body1 + (Vector3)c.RelativePosition1;
        Vector3 onB = body2 + (Vector3)c.RelativePosition2;
        // The engine's normal points from body 1 toward body 2; each receiver gets it facing itself.
        Vector3 n = c.Normal;
        float separation = Vector3.Dot(onB - onA, n);
        var point = (onA + onB) * 0.5f;
        forA.Add(new ContactPoint(point, -n, separation));
        forB.Add(new ContactPoint(point, n, separation));
    }

    private void Dispatch()
    {
        // Handlers may switch colliders off or destroy objects; the list is ours alone.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Send(e.A, e.Kind, e.B, e.ForA);
            Send(e.B, e.Kind, e.A, e.ForB);
        }
        events.Clear();
        // Ended pairs are reused once their exit callbacks are over.
        foreach (var p in endedPairs) pairPool.Push(p);
        endedPairs.Clear();
    }

    private void Send(Collider receiver, ContactKind kind, Collider other, Collision? collision)
    {
        SendTo(receiver.GameObject, kind, other, collision);
        var rbObject = receiver.bound?.GameObject;
        if (rbObject != null && rbObject != receiver.GameObject) SendTo(rbObject, kind, other, collision);
    }

    private void SendTo(GameObject target, ContactKind kind, Collider other, Collision? collision)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        sendBuffer.Clear();
        sendBuffer.AddRange(target.Components);
        for (int i = 0; i < sendBuffer.Count; i++)
        {
            var c = sendBuffer[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: c.CallTriggerEnter(other); break;
                    case ContactKind.TriggerStay: c.CallTriggerStay(other); break;
                    case ContactKind.TriggerExit: c.CallTriggerExit(other); break;
                    case ContactKind.CollisionEnter: c.CallCollisionEnter(collision!); break;
                    case ContactKind.CollisionStay: c.CallCollisionStay(collision!); break;
                    case ContactKind.CollisionExit: c.CallCollisionExit(collision!); break;
                }
            }
            catch (Exception ex) when (!Runtime.RethrowExceptions)
            {
                DevLog.Exception(ex, c);
            }
        }
        sendBuffer.Clear();
    }

    /// <summary>Trigger colliders never take part in contact solving; layer pairs can be switched off.</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.boundAsTrigger || cb.boundAsTrigger) return false;
        return Physics.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer);
    }

    // Queries.

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        var c = s.Owner;
        if (c.boundAsTrigger && !rayHitsTriggers) return false;
        return (rayMask & (1 << c.GameObject.Layer)) != 0;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f) || !Rigidbody.IsFinite(origin)) return false;
        var dir = direction / len;
        BindPending();
        if (Physics.AutoSyncTransforms) SyncTransforms();
        rayMask = layerMask;
        rayHitsTriggers = hitTriggers;
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!world.DynamicTree.RayCast(origin, dir, limit, rayFilter, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not ColliderShape s) return false;
        hit = MakeHit(origin, dir, s.Owner, normal, lambda);
        return true;
    }

    private static RaycastHit MakeHit(Vector3 origin, Vector3 dir, Collider c, JVector normal, float lambda)
    {
        Vector3 n = normal;
        // A ray that starts inside a shape hits at once with no normal: face back along the ray.
        if (n.LengthSquared() < 1e-12f) n = -dir;
        return new RaycastHit { Point = origin + dir * lambda, Normal = Vector3.Normalize(n), Distance = lambda, Collider = c };
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, List<RaycastHit> results)
    {
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f) || !Rigidbody.IsFinite(origin)) return 0;
        JVector dir = direction / len;
        JVector o = origin;
        BindPending();
        if (Physics.AutoSyncTransforms) SyncTransforms();
        candidates.Clear();
        world.DynamicTree.Query(candidates, o, dir);
        int before = results.Count;
        foreach (var proxy in candidates)
        {
            if (proxy is not ColliderShape s) continue;
            var c = s.Owner;
            if (c.boundAsTrigger && !hitTriggers) continue;
            if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (!s.RayCast(o, dir, out var normal, out var lambda) || lambda > maxDistance) continue;
            results.Add(MakeHit(origin, dir, c, normal, lambda));
        }
        candidates.Clear();
        results.Sort(before, results.Count - before, HitComparer.Instance);
        return results.Count - before;
    }

    internal int OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers, List<Collider> results)
    {
        if (!(radius > 0f) || !Rigidbody.IsFinite(center)) return 0;
        BindPending();
        if (Physics.AutoSyncTransforms) SyncTransforms();
        var probe = SupportPrimitives.CreateSphere(radius);
        JVector c0 = center;
        var box = new JBoundingBox(c0 - new JVector(radius), c0 + new JVector(radius));
        return Overlap(ref probe, JQuaternion.Identity, c0, box, layerMask, hitTriggers, results);
    }

    internal int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, bool hitTriggers, List<Collider> results)
    {
        var h = Vector3.Abs(halfExtents);
        if (h.X <= 0f || h.Y <= 0f || h.Z <= 0f || !Rigidbody.IsFinite(center)) return 0;
        BindPending();
        if (Physics.AutoSyncTransforms) SyncTransforms();
        var probe = SupportPrimitives.CreateBox(h);
        JVector c0 = center;
        // The turned box's world box: the absolute rotation matrix times the half extents.
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        var ext = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        var box = new JBoundingBox(center - ext, center + ext);
        return Overlap(ref probe, orientation, c0, box, layerMask, hitTriggers, results);
    }

    private int Overlap<T>(ref T probe, JQuaternion orientation, JVector position, JBoundingBox box, int layerMask, bool hitTriggers, List<Collider> results) where T : struct, ISupportMappable
    {
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        int count = 0;
        foreach (var proxy in candidates)
        {
            if (proxy is not ColliderShape s) continue;
            var c = s.Owner;
            if (c.boundAsTrigger && !hitTriggers) continue;
            if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            var b = c.body!;
            var bo = b.Orientation;
            var bp = b.Position;
            if (!NarrowPhase.Overlap(probe, s, orientation, bo, position, bp)) continue;
            results.Add(c);
            count++;
        }
        candidates.Clear();
        return count;
    }

    /// <summary>Whether one collider's shape touches an axis-aligned box (navigation bakes cells with it).</summary>
    internal static bool Touches(Collider c, Vector3 center, Vector3 halfExtents)
    {
        var s = c.shape;
        var b = c.body;
        if (s == null || b == null) return false;
        var probe = SupportPrimitives.CreateBox(halfExtents);
        var identity = JQuaternion.Identity;
        JVector p = center;
        var bo = b.Orientation;
        var bp = b.Position;
        return NarrowPhase.Overlap(probe, s, identity, bo, p, bp);
    }

    protected internal override void OnSceneUnload()
    {
        if (unloading) return;
        unloading = true;
        foreach (var rb in bodies)
        {
            rb.registered = false;
            rb.body = null;
        }
        foreach (var c in colliders)
        {
            c.registered = false;
            c.pending = false;
            c.shape = null;
            c.body = null;
            c.bound = null;
        }
        bodies.Clear();
        colliders.Clear();
        pendingBind.Clear();
        triggers.Clear();
        byShapeId.Clear();
        triggerPairs.Clear();
        lastTriggerPairs.Clear();
        collisionPairs.Clear();
        lastCollisionPairs.Clear();
        world.Dispose();
    }

    private enum ContactKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionStay,
        CollisionExit,
    }

    private readonly record struct TriggerPair(Collider A, Collider B);

    private sealed class CollisionPair
    {
        public Collider A { get; private set; } = null!;

        public Collider B { get; private set; } = null!;

        public Collision ForA { get; private set; } = null!;

        public Collision ForB { get; private set; } = null!;

        public bool WasTouching { get; set; }

        public void Reset(Collider a, Collider b)
        {
            A = a;
            B = b;
            WasTouching = false;
            if (ForA == null)
            {
                ForA = new Collision(b, a);
                ForB = new Collision(a, b);
                return;
            }
            ForA.Collider = b;
            ForA.Receiver = a;
            ForB.Collider = a;
            ForB.Receiver = b;
        }
    }

    private readonly record struct ContactEvent(ContactKind Kind, Collider A, Collider B, Collision? ForA, Collision? ForB);

    private sealed class HitComparer : IComparer<RaycastHit>
    {
        public static readonly HitComparer Instance = new();

        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }
}
