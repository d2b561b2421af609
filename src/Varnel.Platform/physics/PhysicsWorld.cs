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
/// One file per job: Binding, Stepping (with interpolation), Contacts (pairs and dispatch), Queries.
/// </summary>
public sealed partial class PhysicsWorld : RuntimeSystem, IBroadPhaseFilter
{
    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly Dictionary<ulong, Collider> byShapeId = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Collider> rebindBuffer = new();
    private readonly List<Collider> pendingBind = new();
    private bool unloading;
    private int nextColliderId = 1;
    private bool reportedNaN;

    public PhysicsWorld()
    {
        // The regular solver takes contacts in the order the broad phase found them, which follows
        // a hash seeded anew by every process: a seeded run would not replay.
        world = new World { SolveMode = SolveMode.Deterministic };
        world.BroadPhaseFilter = this;
        world.DynamicTree.Filter = TreeFilter;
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
}
