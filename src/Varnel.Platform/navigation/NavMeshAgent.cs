namespace Varnel.Platform.Navigation;

/// <summary>
/// Walks its object along a path on the navigation grid, on the XZ plane at its own height:
/// accelerates toward the next corner, brakes into the end, turns toward its heading and keeps
/// a little distance from other agents. It moves the transform directly (a kinematic body on
/// the object follows). An unreachable destination sends it to the nearest reachable point,
/// where it stands without ever arriving.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private const float ArriveEpsilon = 0.05f;

    private float speed = 3.5f;
    private float acceleration = 8f;
    private float angularSpeed = 120f;
    private float stoppingDistance;
    private float radius = 0.5f;
    private Vector3 destination;

    [NonCloned] private readonly List<Vector3> corners = new();
    [NonCloned] private int cornerIndex;
    [NonCloned] private bool hasDestination;
    [NonCloned] private bool needsPlan;
    [NonCloned] private NavPathStatus status = NavPathStatus.Invalid;
    [NonCloned] private Vector3 velocity;
    [NonCloned] private Vector3 desired;
    [NonCloned] private Vector3 separation;
    [NonCloned] private bool settled;

    public float Speed
    {
        get => speed;
        set => speed = MathF.Max(0f, value);
    }

    public float Acceleration
    {
        get => acceleration;
        set => acceleration = MathF.Max(0f, value);
    }

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = MathF.Max(0f, value);
    }

    /// <summary>The agent stops this far from its destination.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = MathF.Max(0f, value);
    }

    /// <summary>The room an agent keeps around itself from other agents.</summary>
    public float Radius
    {
        get => radius;
        set => radius = MathF.Max(0f, value);
    }

    /// <summary>Slows down on the last stretch so the agent stops at the end instead of overshooting.</summary>
    public bool AutoBraking { get; set; } = true;

    public bool UpdateRotation { get; set; } = true;

    /// <summary>While stopped the agent brakes and stays, keeping its path.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>The current velocity (XZ plane).</summary>
    public Vector3 Velocity => velocity;

    /// <summary>The velocity the agent steers toward this frame.</summary>
    public Vector3 DesiredVelocity => desired;

    public bool HasPath => hasDestination && status != NavPathStatus.Invalid && corners.Count > 0;

    public NavPathStatus PathStatus => status;

    public bool IsPathPartial => status == NavPathStatus.Partial;

    /// <summary>Paths are planned at once; kept so waiting code reads naturally.</summary>
    public bool PathPending => hasDestination && needsPlan;

    /// <summary>The corners still ahead, the last being the path's end.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    public Vector3 SteeringTarget => cornerIndex < corners.Count ? corners[cornerIndex] : Transform.Position;

    /// <summary>Distance left along the path to its end (0 without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var p = Transform.Position;
            float d = 0f;
            for (int i = cornerIndex; i < corners.Count; i++)
            {
                d += FlatDistance(p, corners[i]);
                p = corners[i];
            }
            return d;
        }
    }

    /// <summary>True once the agent stands within its stopping distance of a destination it could reach.</summary>
    public bool HasArrived => hasDestination && status == NavPathStatus.Complete && (settled || RemainingDistance <= ArrivalDistance);

    private float ArrivalDistance => MathF.Max(stoppingDistance, ArriveEpsilon) + 1e-4f;

    /// <summary>Once there, a nudge from another agent smaller than this does not send it walking back.</summary>
    private float SettleSlack => stoppingDistance + 2f * radius + 0.1f;

    /// <summary>Plans a path to a point; false when there is no walkable ground near the agent.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        hasDestination = true;
        if (!registered) { needsPlan = true; return true; }
        Replan();
        return status != NavPathStatus.Invalid;
    }

    /// <summary>Drops the path; the agent brakes and stands.</summary>
    public void ResetPath()
    {
        settled = false;
        hasDestination = false;
        needsPlan = false;
        corners.Clear();
        cornerIndex = 0;
        status = NavPathStatus.Invalid;
    }

    /// <summary>Puts the agent somewhere at once, standing still; a destination is planned again from there.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        velocity = Vector3.Zero;
        settled = false;
        if (hasDestination) needsPlan = true;
        return true;
    }

    [NonCloned] private bool registered;

    protected override void OnEnable()
    {
        registered = true;
        NavigationWorld.Current.Register(this);
        if (hasDestination) needsPlan = true;
    }

    protected override void OnDisable()
    {
        registered = false;
        velocity = Vector3.Zero;
        NavigationWorld.Existing?.Unregister(this);
    }

    internal void OnGridChanged()
    {
        if (hasDestination) needsPlan = true;
    }

    private void Replan()
    {
        needsPlan = false;
        settled = false;
        status = NavigationWorld.Current.CalculatePath(Transform.Position, destination, corners);
        cornerIndex = 0;
    }

    internal void Plan(float dt)
    {
        if (!IsActiveAndEnabled) return;
        if (hasDestination && needsPlan) Replan();
        desired = Vector3.Zero;
        if (!HasPath || IsStopped) return;
        var pos = Transform.Position;
        AdvanceCorners(pos, speed * dt);
        float remaining = RemainingDistance;
        float stop = status == NavPathStatus.Complete ? stoppingDistance : 0f;
        if (remaining <= MathF.Max(stop, 1e-3f) || (status == NavPathStatus.Complete && remaining <= ArrivalDistance))
        {
            settled = true;
            return;
        }
        // Someone already stands at the goal: wait next to them instead of pushing in.
        if (remaining <= SettleSlack && (settled || separation != Vector3.Zero))
        {
            settled = true;
            return;
        }
        settled = false;
        var target = corners[cornerIndex];
        var dir = Flat(target - pos);
        float len = dir.Length();
        if (len < 1e-5f) return;
        float want = speed;
        if (AutoBraking && acceleration > 0f) want = MathF.Min(want, MathF.Sqrt(2f * acceleration * (remaining - stop)) + 0.05f);
        desired = dir / len * want;
    }

    private void AdvanceCorners(Vector3 pos, float reach)
    {
        float threshold = MathF.Max(0.05f, MathF.Min(reach, 0.5f));
        while (cornerIndex < corners.Count - 1 && FlatDistance(pos, corners[cornerIndex]) <= threshold) cornerIndex++;
    }

    internal void ClearSeparation() => separation = Vector3.Zero;

    /// <summary>
    /// Pushes this agent and each agent among <paramref name="near"/> (indices into
    /// <paramref name="agents"/> above <paramref name="self"/>, ascending) apart where they overlap.
    /// An agent switched off or without room pushes others but is not pushed.
    /// </summary>
    internal void Separate(List<NavMeshAgent> agents, int self, List<int> near, ReadOnlySpan<Vector3> positions)
    {
        var p = positions[self];
        bool pushed = radius > 0f;
        foreach (int j in near)
        {
            var o = agents[j];
            float reach = radius + o.radius;
            var d = Flat(p - positions[j]);
            float dist = d.Length();
            if (dist >= reach) continue;
            if (pushed) separation += Push(d, dist, reach, self);
            if (o.radius > 0f && o.IsActiveAndEnabled) o.separation += o.Push(Flat(positions[j] - p), dist, reach, j);
        }
    }

    private Vector3 Push(Vector3 d, float dist, float reach, int index)
    {
        var away = dist > 1e-4f ? d / dist : new Vector3(MathF.Cos(index * 2.4f), 0f, MathF.Sin(index * 2.4f));
        return away * ((reach - dist) / reach) * MathF.Max(speed, 1f) * 0.5f;
    }

    internal void Move(NavGrid grid, float dt)
    {
        if (!IsActiveAndEnabled) return;
        velocity = Vectors.MoveTowards(velocity, desired, MathF.Max(acceleration, 1e-3f) * dt);
        var step = (velocity + separation) * dt;
        if (step.LengthSquared() < 1e-12f) return;
        var pos = Transform.Position;

        // Do not run past the end of the path.
        if (HasPath && cornerIndex == corners.Count - 1 && separation == Vector3.Zero)
        {
            var end = corners[^1];
            float toEnd = FlatDistance(pos, end);
            float stop = status == NavPathStatus.Complete ? stoppingDistance : 0f;
            float len = step.Length();
            if (len >= toEnd - stop && toEnd > 1e-5f)
            {
                float keep = MathF.Max(0f, toEnd - stop);
                step = Flat(end - pos) / toEnd * keep;
                velocity = Vector3.Zero;
            }
        }

        // In pieces of half a cell, so a long frame or a hard push from a crowd never carries the
        // agent over a thin blocked strip (a shelf's back panel) onto its far side.
        var flat = new Vector3(step.X, 0f, step.Z);
        int pieces = Math.Clamp((int)MathF.Ceiling(flat.Length() / (grid.CellSize * 0.5f)), 1, 256);
        var piece = flat / pieces;
        var next = pos;
        for (int i = 0; i < pieces; i++)
        {
            var at = next;
            next = at + piece;
            if (grid.IsWalkable(next) || !grid.IsWalkable(at)) continue;
            // Slide along the blocked side instead of stepping into it.
            var alongX = at + new Vector3(piece.X, 0f, 0f);
            var alongZ = at + new Vector3(0f, 0f, piece.Z);
            if (grid.IsWalkable(alongX)) next = alongX;
            else if (grid.IsWalkable(alongZ)) next = alongZ;
            else
            {
                next = at;
                break;
            }
        }
        Transform.Position = next;

        if (UpdateRotation)
        {
            var heading = velocity.LengthSquared() > 0.0025f ? velocity : desired;
            if (heading.LengthSquared() > 0.0025f)
            {
                float targetYaw = MathF.Atan2(heading.X, heading.Z) * Mathf.Rad2Deg;
                float yaw = Rotations.ToEuler(Transform.Rotation).Y;
                float delta = ((targetYaw - yaw) % 360f + 540f) % 360f - 180f;
                float turn = angularSpeed * dt;
                yaw += Math.Clamp(delta, -turn, turn);
                Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
            }
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float x = a.X - b.X, z = a.Z - b.Z;
        return MathF.Sqrt(x * x + z * z);
    }
}
