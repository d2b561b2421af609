using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Varnel.Platform.Physics;

/// <summary>
/// Puts its object under the physics step. Dynamic bodies are moved by the simulation and
/// write their pose back to the transform after each step; kinematic bodies follow their
/// transform (or <see cref="MovePosition"/>) and push dynamic ones out of the way. Code that
/// moves the transform of a dynamic body teleports it. With <see cref="Interpolation"/> on, a
/// dynamic body's transform shows a pose between its last two steps in every frame, while
/// <see cref="Position"/> and <see cref="Rotation"/> stay the simulation's.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool isKinematic;
    private bool useGravity = true;
    private bool continuous;
    private float friction = 0.2f;
    private float bounciness;
    private RigidbodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private RigidbodyInterpolation interpolation;

    [NonCloned] internal bool registered;
    [NonCloned] internal RigidBody? body;
    /// <summary>The engine body of a pooled copy's last life, kept out of the simulation for its next one.</summary>
    [NonCloned, KeptOnReuse] internal RigidBody? parkedBody;
    [NonCloned] internal Vector3 writtenPosition;
    [NonCloned] internal Quaternion writtenRotation;
    [NonCloned] internal Vector3 frozenPosition;
    [NonCloned] internal Vector3 pendingAcceleration;
    [NonCloned] internal Vector3 pendingVelocityChange;
    [NonCloned] internal Vector3 pendingAngularAcceleration;
    [NonCloned] internal Vector3 pendingAngularChange;
    [NonCloned] internal Vector3? movePosition;
    [NonCloned] internal Quaternion? moveRotation;
    [NonCloned] internal Vector3 stepStartVelocity;
    [NonCloned] internal Vector3 lastGoodPosition;
    [NonCloned] internal Quaternion lastGoodRotation = Quaternion.Identity;
    [NonCloned] internal float dampingStep = -1f;
    [NonCloned] internal Vector3 fromPosition;
    [NonCloned] internal Quaternion fromRotation = Quaternion.Identity;
    [NonCloned] internal bool showsInterpolated;
    [NonCloned] internal bool turnedOutsideStep;
    [NonCloned] internal Quaternion? turnFrom;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            mass = value;
            if (registered) PhysicsWorld.Existing?.UpdateMass(this);
        }
    }

    /// <summary>Linear drag per second (0: none).</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); dampingStep = -1f; }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); dampingStep = -1f; }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body != null) body.AffectedByGravity = value; }
    }

    /// <summary>Kinematic: moved by code only, unaffected by forces and contacts. Switchable at any time.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (!registered || PhysicsWorld.Existing is not { } world) return;
            world.UpdateMotionType(this);
            world.RefreshPairs(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            bool wasPinned = Pinned;
            constraints = value;
            if (body != null)
            {
                frozenPosition = body.Position;
                ApplyAllowedMotion();
                if (Pinned != wasPinned) PhysicsWorld.Existing?.RefreshPairs(this);
            }
        }
    }

    /// <summary>
    /// Interpolate: between steps the transform is drawn between the pose before and after the
    /// last step, so motion is smooth at any frame rate (shown up to one step behind). Kinematic
    /// bodies follow their transform and are never interpolated.
    /// </summary>
    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        set => interpolation = value;
    }

    /// <summary>Sweeps fast bodies so that they do not pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; if (body != null) body.EnableCcd = value; }
    }

    /// <summary>Friction of this body's surfaces (a touching pair uses the larger of the two).</summary>
    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0f, value); if (body != null) body.Friction = friction; }
    }

    /// <summary>Restitution 0..1 (a touching pair uses the larger of the two).</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Mathf.Clamp01(value); if (body != null) body.Restitution = bounciness; }
    }

    /// <summary>World velocity in units per second; frozen axes read as zero.</summary>
    public Vector3 Velocity
    {
        get => body == null ? velocity : Freeze((Vector3)body.Velocity);
        set
        {
            velocity = value;
            if (body != null && !isKinematic) body.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body == null ? angularVelocity : (Vector3)body.AngularVelocity;
        set
        {
            angularVelocity = value;
            if (body != null && !isKinematic) body.AngularVelocity = value;
        }
    }

    /// <summary>The body's pose in the simulation (the transform's after each step unless interpolated).</summary>
    public Vector3 Position
    {
        get => body == null ? Transform.Position : (Vector3)body.Position;
        set
        {
            Transform.Position = value;
            if (body != null) PhysicsWorld.Existing?.Teleport(this);
        }
    }

    public Quaternion Rotation
    {
        get => body == null ? Transform.Rotation : (Quaternion)body.Orientation;
        set
        {
            Transform.Rotation = value;
            if (body != null) PhysicsWorld.Existing?.Teleport(this);
        }
    }

    public bool IsSleeping => body != null && !body.IsActive;

    /// <summary>Speed of the body (length of its velocity).</summary>
    public float Speed => Velocity.Length();

    public void WakeUp() => body?.SetActivationState(true);

    public void Sleep() => body?.SetActivationState(false);

    /// <summary>
    /// Adds a force for the next step. Force and Acceleration act over one fixed step;
    /// Impulse and VelocityChange change the velocity at once. Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force:
                pendingAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                pendingVelocityChange += force / mass;
                break;
            case ForceMode.VelocityChange:
                pendingVelocityChange += force;
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque (world axes) for the next step, with the same modes as <see cref="AddForce(Vector3, ForceMode)"/>; mass is read as a unit inertia scale.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force:
                pendingAngularAcceleration += torque / mass;
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                pendingAngularChange += torque / mass;
                break;
            case ForceMode.VelocityChange:
                pendingAngularChange += torque;
                break;
        }
    }

    /// <summary>Moves a kinematic body to a position during the next step, pushing what is in the way; teleports a dynamic body (drawn sliding there when interpolated).</summary>
    public void MovePosition(Vector3 position) => movePosition = position;

    public void MoveRotation(Quaternion rotation) => moveRotation = Quaternion.Normalize(rotation);

    internal Vector3 Freeze(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    /// <summary>Every axis frozen: contacts cannot move it, so it is never solved against what cannot move either.</summary>
    internal bool Pinned => (constraints & RigidbodyConstraints.FreezeAll) == RigidbodyConstraints.FreezeAll;

    internal bool HasFrozenPosition => (constraints & RigidbodyConstraints.FreezePosition) != 0;

    /// <summary>
    /// Tilt is locked through the engine's allowed axes; translation stays free there and is
    /// held by velocity each step, since a locked linear axis can turn into NaN against walls.
    /// </summary>
    internal void ApplyAllowedMotion()
    {
        if (body == null) return;
        var axes = MotionAxes.Linear;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) == 0) axes |= MotionAxes.AngularX;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) == 0) axes |= MotionAxes.AngularY;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) == 0) axes |= MotionAxes.AngularZ;
        body.AllowedMotion = axes;
    }

    internal void ApplyStoredState()
    {
        if (body == null) return;
        body.AffectedByGravity = useGravity;
        body.EnableCcd = continuous;
        body.Friction = friction;
        body.Restitution = bounciness;
        ApplyAllowedMotion();
        if (!isKinematic)
        {
            body.Velocity = velocity;
            body.AngularVelocity = angularVelocity;
        }
    }

    /// <summary>Keeps the last velocities so a re-enabled body carries on as it was.</summary>
    internal void StoreState()
    {
        if (body == null) return;
        velocity = body.Velocity;
        angularVelocity = body.AngularVelocity;
    }

    internal float DragFactor(float drag, float dt) => Mathf.Clamp01(drag * dt / (1f + drag * dt));

    internal void UpdateDamping(float dt)
    {
        if (body == null || dampingStep == dt) return;
        dampingStep = dt;
        body.Damping = (DragFactor(drag, dt), DragFactor(angularDrag, dt));
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool IsFinite(JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    protected override void OnEnable() => PhysicsWorld.Current.Register(this);

    protected override void OnDisable() => PhysicsWorld.Existing?.Unregister(this);
}
