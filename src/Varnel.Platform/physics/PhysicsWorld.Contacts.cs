using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using System.Runtime.CompilerServices;

namespace Varnel.Platform.Physics;

// Trigger and collision pairs found after each step and sent as enter, stay and exit to both objects; the broad-phase filter.
public sealed partial class PhysicsWorld
{
    private readonly List<Component> sendBuffer = new();
    private readonly List<ContactEvent> events = new();
    private readonly Stack<CollisionPair> pairPool = new();
    private readonly List<CollisionPair> endedPairs = new();
    private Dictionary<long, TriggerPair> triggerPairs = new();
    private Dictionary<long, TriggerPair> lastTriggerPairs = new();
    private Dictionary<long, CollisionPair> collisionPairs = new();
    private Dictionary<long, CollisionPair> lastCollisionPairs = new();

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Up to this many bodies, a static trigger checks each body's shapes instead of searching the
    /// broad phase's tree, which would mostly turn up the floor and the shelves around it.
    /// </summary>
    private const int BodyScanLimit = 32;

    private void FindTriggerPairs()
    {
        (triggerPairs, lastTriggerPairs) = (lastTriggerPairs, triggerPairs);
        triggerPairs.Clear();
        var tree = world.DynamicTree;
        bool scanBodies = bodies.Count <= BodyScanLimit;
        if (scanBodies) GatherBodyShapes();
        for (int i = 0; i < triggers.Count; i++)
        {
            var c = triggers[i];
            var shape = c.shape;
            var body = c.body;
            if (shape == null || body == null) continue;
            var cOri = body.Orientation;
            var cPos = body.Position;
            // The engine keeps every shape's box up to date after the step and after each move.
            var box = shape.WorldBoundingBox;
            if (scanBodies && c.bound == null)
            {
                // A static trigger only ever pairs with shapes on bodies, taken in the bodies' order.
                for (int k = 0; k < bodyShapeCount; k++)
                {
                    if (!JBoundingBox.Disjoint(box, bodyShapeBoxes[k])) TryTriggerPair(c, shape, cOri, cPos, bodyShapes[k]);
                }
                continue;
            }
            candidates.Clear();
            tree.Query(candidates, box);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is ColliderShape os && os != shape) TryTriggerPair(c, shape, cOri, cPos, os);
            }
        }
        candidates.Clear();
        Array.Clear(bodyShapes, 0, bodyShapeCount);
        foreach (var (key, pair) in triggerPairs)
        {
            events.Add(new ContactEvent(lastTriggerPairs.ContainsKey(key) ? ContactKind.TriggerStay : ContactKind.TriggerEnter, pair.A, pair.B, null, null));
        }
        foreach (var (key, pair) in lastTriggerPairs)
        {
            if (!triggerPairs.ContainsKey(key)) events.Add(new ContactEvent(ContactKind.TriggerExit, pair.A, pair.B, null, null));
        }
    }

    private ColliderShape[] bodyShapes = new ColliderShape[64];
    private JBoundingBox[] bodyShapeBoxes = new JBoundingBox[64];
    private int bodyShapeCount;

    /// <summary>The shapes on bodies with their boxes, once per step for every static trigger to check against.</summary>
    private void GatherBodyShapes()
    {
        bodyShapeCount = 0;
        for (int k = 0; k < bodies.Count; k++)
        {
            var b = bodies[k].body;
            if (b == null) continue;
            foreach (var bs in b.Shapes)
            {
                if (bs is not ColliderShape os) continue;
                if (bodyShapeCount == bodyShapes.Length)
                {
                    Array.Resize(ref bodyShapes, bodyShapeCount * 2);
                    Array.Resize(ref bodyShapeBoxes, bodyShapeCount * 2);
                }
                bodyShapes[bodyShapeCount] = os;
                bodyShapeBoxes[bodyShapeCount] = os.WorldBoundingBox;
                bodyShapeCount++;
            }
        }
    }

    private void TryTriggerPair(Collider c, ColliderShape shape, JQuaternion cOri, JVector cPos, ColliderShape os)
    {
        var o = os.Owner;
        if (o.bound == null && c.bound == null) return;
        if (o.bound != null && o.bound == c.bound) return;
        // Two triggers meet once, from the one with the higher id.
        if (o.boundAsTrigger && o.id < c.id) return;
        if (!Physics.LayersCollide(c.GameObject.Layer, o.GameObject.Layer)) return;
        var ob = o.body!;
        var oOri = ob.Orientation;
        var oPos = ob.Position;
        long key = PairKey(c.id, o.id);
        // Most pairs stand still from step to step (a customer in a queue, a clerk at a shelf): the
        // same two shapes where they were last step still overlap, without the engine's test.
        if (lastTriggerPairs.TryGetValue(key, out var last) && last.Unmoved(c, shape, cPos, cOri, o, os, oPos, oOri))
        {
            triggerPairs[key] = last;
            return;
        }
        if (!NarrowPhase.Overlap(shape, os, cOri, oOri, cPos, oPos)) return;
        triggerPairs[key] = new TriggerPair(c, o, new ShapePose(shape, cPos, cOri), new ShapePose(os, oPos, oOri));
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
        // Most contacts, trigger stays above all, reach objects with no handler for them: skip the copy and the calls.
        var hook = HookOf(kind);
        var comps = target.components;
        bool any = false;
        for (int i = 0; i < comps.Count && !any; i++) any = (HooksOf(comps[i].GetType()) & hook) != 0;
        if (!any) return;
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

    // The hooks of the last component types seen, one per slot: a contact asks for every component of
    // both objects each step, and the shared table behind HookMask takes a lock-free lookup for each.
    private readonly Type?[] hookTypes = new Type?[128];
    private readonly Hooks[] hookMasks = new Hooks[128];

    private Hooks HooksOf(Type type)
    {
        int slot = RuntimeHelpers.GetHashCode(type) & (hookTypes.Length - 1);
        if (ReferenceEquals(hookTypes[slot], type)) return hookMasks[slot];
        var hooks = HookMask.Of(type);
        hookTypes[slot] = type;
        hookMasks[slot] = hooks;
        return hooks;
    }

    private static Hooks HookOf(ContactKind kind) => kind switch
    {
        ContactKind.TriggerEnter => Hooks.TriggerEnter,
        ContactKind.TriggerStay => Hooks.TriggerStay,
        ContactKind.TriggerExit => Hooks.TriggerExit,
        ContactKind.CollisionEnter => Hooks.CollisionEnter,
        ContactKind.CollisionStay => Hooks.CollisionStay,
        _ => Hooks.CollisionExit,
    };

    /// <summary>
    /// Trigger colliders never take part in contact solving (their overlaps are found after the
    /// step), nor do two solids of which neither can be pushed. Layer pairs can be switched off.
    /// </summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.Owner.boundAsTrigger || b.Owner.boundAsTrigger) return false;
        if (!Pushable(a) && !Pushable(b)) return false;
        return Physics.LayersCollide(a.Owner.GameObject.Layer, b.Owner.GameObject.Layer);
    }

    /// <summary>
    /// The engine's list of pairs worth a look keeps only pairs that can ever make a contact:
    /// agent-moved customers in a crowd would otherwise fill it anew each step and be solved
    /// against each other and every shelf for nothing. Layers stay out (they can be switched
    /// any time); a body whose pushability changes is put back through <see cref="RefreshPairs"/>.
    /// </summary>
    private static bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return World.DefaultDynamicTreeFilter(proxyA, proxyB);
        if (a.RigidBody == b.RigidBody) return false;
        // Read from the collider itself: the engine asks while the shape is being added, before the binding is recorded.
        if (a.Owner.IsTrigger || b.Owner.IsTrigger) return false;
        return Pushable(a) || Pushable(b);
    }

    /// <summary>
    /// Whether a contact can move the shape's body: static colliders, kinematic bodies and bodies
    /// with every axis frozen (customers and clerks, moved by their agents) cannot be pushed.
    /// </summary>
    private static bool Pushable(ColliderShape shape) =>
        shape.RigidBody?.Tag is Rigidbody { IsKinematic: false, Pinned: false };

    /// <summary>Finds the pairs of a body again after it became (or stopped being) pushable.</summary>
    internal void RefreshPairs(Rigidbody rb)
    {
        if (unloading || rb.body is not { } b) return;
        var tree = world.DynamicTree;
        foreach (var shape in b.Shapes) tree.Update(shape);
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

    /// <summary>A trigger pair and where its two shapes stood, in which version, when they were found overlapping.</summary>
    private readonly record struct TriggerPair(Collider A, Collider B, ShapePose PoseA, ShapePose PoseB)
    {
        public bool Unmoved(Collider a, ColliderShape shapeA, in JVector posA, in JQuaternion oriA, Collider b, ColliderShape shapeB, in JVector posB, in JQuaternion oriB)
            => A == a && B == b && PoseA.Same(shapeA, posA, oriA) && PoseB.Same(shapeB, posB, oriB);
    }

    private readonly struct ShapePose
    {
        private readonly ColliderShape shape;
        private readonly int version;
        private readonly JVector position;
        private readonly JQuaternion orientation;

        public ShapePose(ColliderShape shape, JVector position, JQuaternion orientation)
        {
            this.shape = shape;
            version = shape.version;
            this.position = position;
            this.orientation = orientation;
        }

        // Bit for bit: the overlap test is only skipped where it would get exactly the same input.
        public bool Same(ColliderShape s, in JVector p, in JQuaternion o) =>
            ReferenceEquals(shape, s) && version == s.version
            && Bits(position.X) == Bits(p.X) && Bits(position.Y) == Bits(p.Y) && Bits(position.Z) == Bits(p.Z)
            && Bits(orientation.X) == Bits(o.X) && Bits(orientation.Y) == Bits(o.Y) && Bits(orientation.Z) == Bits(o.Z) && Bits(orientation.W) == Bits(o.W);

        private static int Bits(float v) => BitConverter.SingleToInt32Bits(v);
    }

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
}
