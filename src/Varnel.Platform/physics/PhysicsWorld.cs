using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using System.Reflection;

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
        ShrinkPairTable(world.DynamicTree);
        MakePairRoom(world);
        world.Gravity = Physics.Gravity;
        rayFilter = RayPreFilter;
    }

    /// <summary>Slots of the engine's table of candidate pairs at the start: a shop has a few dozen pairs at most.</summary>
    internal const int SmallPairTable = 256;

    /// <summary>
    /// The engine keeps candidate pairs in an open hash table of at least 16,384 slots and reads
    /// every slot each step: in the shop, where a handful of pairs are live, that read was a sixth
    /// of a headless run. The table starts small instead and grows by the engine's own rule once
    /// pairs fill half of it. Left as it is if this engine version keeps its pairs otherwise.
    /// </summary>
    private static void ShrinkPairTable(DynamicTree tree)
    {
        const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
        var set = typeof(DynamicTree).GetField("potentialPairs", Private)?.GetValue(tree);
        var type = set?.GetType();
        var slots = type?.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
        var count = type?.GetField("count", Private);
        if (set == null || slots == null || count?.GetValue(set) is not 0 || slots.GetValue(set) is not Array table) return;
        var pair = table.GetType().GetElementType();
        if (pair == null || table.Length <= SmallPairTable || (table.Length & (table.Length - 1)) != 0) return;
        slots.SetValue(set, Array.CreateInstance(pair, SmallPairTable));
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
