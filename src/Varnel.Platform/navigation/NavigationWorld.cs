namespace Varnel.Platform.Navigation;

/// <summary>
/// The scene's walkable grid and its agents. The grid is baked from solid colliders that do not
/// move by themselves (static ones and kinematic bodies; agents and the "Player" object are left
/// out) where they stand between step height and agent height above the ground. It re-bakes on
/// <see cref="MarkDirty"/> and whenever such colliders appear, go or change kind, at most once a
/// frame and only when someone needs it. Agents walk in the frame update, after the components'.
/// </summary>
public sealed class NavigationWorld : RuntimeSystem
{
    private readonly List<NavMeshAgent> agents = new();
    private readonly AgentHash hash = new();
    private readonly List<int> near = new(32);
    private readonly List<Collider> obstacleBuffer = new();
    private readonly List<(int Id, bool Trigger, Bounds Bounds)> bakedObstacles = new();
    private NavGrid? grid;
    private bool dirty = true;
    private int bakedStaticVersion = -1;
    private Bounds? area;
    private float cellSize = 0.35f;

    internal static NavigationWorld Current => Runtime.Current.GetSystem<NavigationWorld>();

    internal static NavigationWorld? Existing => Runtime.CurrentOrNull?.FindSystem<NavigationWorld>();

    public override int Order => 10;

    /// <summary>Size of one grid cell in world units.</summary>
    public float CellSize
    {
        get => cellSize;
        set { cellSize = Math.Clamp(value, 0.05f, 5f); dirty = true; }
    }

    /// <summary>How far agents keep their centre from obstacles.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Obstacles lower than this above the ground are walked over.</summary>
    public float StepHeight { get; set; } = 0.3f;

    /// <summary>Obstacles whose bottom is higher than this above the ground are walked under.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    public float GroundHeight { get; set; }

    /// <summary>Layers that never block agents.</summary>
    public int IgnoredLayers { get; set; }

    /// <summary>Objects with these tags never block agents (the player walks among them).</summary>
    public HashSet<string> IgnoredTags { get; } = new(StringComparer.Ordinal) { "Player" };

    /// <summary>
    /// The region to bake; by default the box around every collider that can block or carry
    /// agents, grown by a cell.
    /// </summary>
    public Bounds? Area
    {
        get => area;
        set { area = value; dirty = true; }
    }

    /// <summary>Grid bakes done since the scene loaded.</summary>
    public int BakeCount { get; private set; }

    /// <summary>Bumped by every bake, so agents re-plan on a new grid.</summary>
    public int Version => BakeCount;

    public IReadOnlyList<NavMeshAgent> Agents => agents;

    /// <summary>The current grid, baked first if anything changed.</summary>
    public NavGrid Grid
    {
        get
        {
            EnsureBaked();
            return grid!;
        }
    }

    /// <summary>Level parts were shown or hidden, or doors opened: bake again before the next plan.</summary>
    public void MarkDirty() => dirty = true;

    /// <summary>Plans a path for any caller; corners exclude the start.</summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => Grid.FindPath(from, to, corners);

    /// <summary>The walkable point nearest to a position within a distance.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 hit)
    {
        var g = Grid;
        if (g.NearestWalkable(position, maxDistance, out int x, out int z))
        {
            hit = g.IsWalkable(position) ? position : g.CenterOf(x, z, position.Y);
            return Vector3.Distance(Flat(hit), Flat(position)) <= maxDistance + g.CellSize;
        }
        hit = position;
        return false;
    }

    internal void Register(NavMeshAgent a)
    {
        if (!agents.Contains(a)) agents.Add(a);
    }

    internal void Unregister(NavMeshAgent a) => agents.Remove(a);

    internal bool EnsureBaked()
    {
        var physics = Runtime.FindSystem<PhysicsWorld>();
        int staticVersion = physics?.StaticVersion ?? 0;
        if (!dirty && grid != null && staticVersion == bakedStaticVersion) return false;
        // Colliders that never block (agents, bodies moved by the simulation) bump the version
        // as well when they come and go; only a change among the blockers is worth a new grid.
        if (!dirty && grid != null && physics != null && SameObstacles(physics))
        {
            bakedStaticVersion = staticVersion;
            return false;
        }
        Bake(physics);
        bakedStaticVersion = staticVersion;
        dirty = false;
        return true;
    }

    private void Bake(PhysicsWorld? physics)
    {
        obstacleBuffer.Clear();
        bakedObstacles.Clear();
        physics?.SyncTransforms();
        Bounds region = default;
        bool any = false;
        if (physics != null)
        {
            var all = physics.Colliders;
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (!BlocksOrCarries(c)) continue;
                obstacleBuffer.Add(c);
                var b = c.Bounds;
                bakedObstacles.Add((c.id, c.IsTrigger, b));
                if (!any) region = b;
                else region.Encapsulate(b);
                any = true;
            }
        }
        if (area is { } given) region = given;
        else if (!any) region = new Bounds(Vector3.Zero, new Vector3(10f, 1f, 10f));
        else region.Expand(cellSize * 2f);

        int width = Math.Clamp((int)MathF.Ceiling(region.Size.X / cellSize), 1, 2048);
        int depth = Math.Clamp((int)MathF.Ceiling(region.Size.Z / cellSize), 1, 2048);
        var origin = new Vector3(region.Min.X, GroundHeight, region.Min.Z);
        // A bake over the same area fills the grid it has again instead of making a new one.
        var g = grid != null && grid.Covers(origin, width, depth, cellSize) ? grid.ClearObstacles() : new NavGrid(origin, width, depth, cellSize);

        float bandLow = GroundHeight + StepHeight, bandHigh = GroundHeight + AgentHeight;
        var half = new Vector3(cellSize * 0.5f + AgentRadius, (bandHigh - bandLow) * 0.5f, cellSize * 0.5f + AgentRadius);
        float bandMid = (bandLow + bandHigh) * 0.5f;
        foreach (var c in obstacleBuffer)
        {
            if (c.IsTrigger) continue;
            var b = c.Bounds;
            if (b.Max.Y < bandLow || b.Min.Y > bandHigh) continue;
            var (x0, z0) = g.CellOf(b.Min - new Vector3(AgentRadius));
            var (x1, z1) = g.CellOf(b.Max + new Vector3(AgentRadius));
            x0 = Math.Max(0, x0);
            z0 = Math.Max(0, z0);
            x1 = Math.Min(width - 1, x1);
            z1 = Math.Min(depth - 1, z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    if (!g.IsWalkable(x, z)) continue;
                    var center = g.CenterOf(x, z, bandMid);
                    if (PhysicsWorld.Touches(c, center, half)) g.SetWalkable(x, z, false);
                }
            }
        }
        obstacleBuffer.Clear();
        grid = g;
        BakeCount++;
    }

    /// <summary>Whether the colliders that would go into a bake are the ones of the last bake, where they were.</summary>
    private bool SameObstacles(PhysicsWorld physics)
    {
        physics.SyncTransforms();
        int n = 0;
        // Indexed: an enumerator through the read-only list would be boxed on every check.
        var all = physics.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!BlocksOrCarries(c)) continue;
            if (n >= bakedObstacles.Count) return false;
            var (id, trigger, bounds) = bakedObstacles[n++];
            if (id != c.id || trigger != c.IsTrigger || bounds != c.Bounds) return false;
        }
        return n == bakedObstacles.Count;
    }

    private bool BlocksOrCarries(Collider c)
    {
        if (c.IsTrigger || !c.IsActiveAndEnabled) return false;
        var rb = c.AttachedRigidbody;
        if (rb != null && !rb.IsKinematic) return false;
        if ((IgnoredLayers & (1 << c.GameObject.Layer)) != 0) return false;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (IgnoredTags.Contains(go.Tag)) return false;
            if (CarriesAgent(go)) return false;
        }
        return true;
    }

    /// <summary>
    /// An agent counts while its object is being torn down too: the object's components are
    /// destroyed one by one, and its collider must not turn into an obstacle once the agent has gone.
    /// </summary>
    private static bool CarriesAgent(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is NavMeshAgent) return true;
        }
        return false;
    }

    protected internal override void Update(float dt)
    {
        if (agents.Count == 0) return;
        if (EnsureBaked())
        {
            foreach (var a in agents) a.OnGridChanged();
        }
        if (dt <= 0f) return;
        for (int i = 0; i < agents.Count; i++) agents[i].Plan(dt);
        hash.Build(agents);
        for (int i = 0; i < agents.Count; i++) agents[i].ClearSeparation();
        // Each pair once, from its lower index: an agent is pushed by those below it as they are
        // visited, then by those above it, so its pushes still add up in ascending order.
        for (int i = 0; i < agents.Count; i++)
        {
            if (!agents[i].IsActiveAndEnabled) continue;
            hash.Near(hash.Positions[i], i, near);
            agents[i].Separate(agents, i, near, hash.Positions);
        }
        for (int i = 0; i < agents.Count; i++) agents[i].Move(grid!, dt);
    }

    protected internal override void OnSceneUnload()
    {
        agents.Clear();
        bakedObstacles.Clear();
        grid = null;
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
