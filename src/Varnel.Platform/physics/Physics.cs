/*
 * Forwards ray and overlap queries to the current physics world and holds the settings that
 * outlive a single query: gravity, trigger visibility, transform syncing and the layer collision
 * table. Each query first settles whether triggers count, then passes its arguments on. The
 * array-returning forms gather hits in a list kept per thread and copy them out, while the list
 * forms write straight into the caller's list. PhysicsWorld reads the layer table through
 * LayersCollide, both when filtering solid pairs and when pairing triggers.
 */
namespace Varnel.Platform.Physics;

/// <summary>World settings and queries of the current scene's physics.</summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>
    /// All 32 bits set, so unlike the raycast default it includes layer 2; the overlap queries
    /// start from this mask.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Must stay above Gravity: static initializers run in textual order, and Gravity would
    /// otherwise start as a zero vector.
    /// </summary>
    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    /// <summary>
    /// One row per layer, where bit b of row a means the two collide. Both rows of a pair are
    /// written together, so the table stays symmetric and lookups may take the layers in either
    /// order.
    /// </summary>
    private static readonly int[] CollisionMasks = NewMasks();
    /// <summary>
    /// An initializer on a thread-static field runs on one thread only, so each user creates the
    /// list on first need with ??=.
    /// </summary>
    [ThreadStatic] private static List<RaycastHit>? hitBuffer;
    [ThreadStatic] private static List<Collider>? colliderBuffer;

    public static Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>Whether queries see triggers when they do not say; on by default, as level content expects.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Queries first bring moved static colliders and teleported bodies up to their transforms.</summary>
    public static bool AutoSyncTransforms { get; set; } = true;

    /// <summary>
    /// Looked up at each use, so a query goes to whichever world is current at that moment.
    /// </summary>
    private static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>
    /// UseGlobal, like any value not listed, falls through to the QueriesHitTriggers setting as it
    /// stands at the time of the call.
    /// </summary>
    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    /// <summary>The nearest collider on the mask along the ray, within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask, HitsTriggers(triggers));

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out _, maxDistance, layerMask, HitsTriggers(triggers));

    /// <summary>Every collider on the mask along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = hitBuffer ??= new List<RaycastHit>();
        // Drops anything left behind if an earlier query threw before its own final clear.
        buffer.Clear();
        World.RaycastAll(origin, direction, maxDistance, layerMask, HitsTriggers(triggers), buffer);
        var result = buffer.ToArray();
        // Clearing after the copy keeps the thread's list from holding on to colliders between
        // queries.
        buffer.Clear();
        return result;
    }

    /// <summary>Like <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/> into a list the caller keeps (appends; returns the count added).</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(origin, direction, maxDistance, layerMask, HitsTriggers(triggers), results);

    /// <summary>Colliders on the mask that touch the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = colliderBuffer ??= new List<Collider>();
        buffer.Clear();
        World.OverlapSphere(center, radius, layerMask, HitsTriggers(triggers), buffer);
        var result = buffer.ToArray();
        buffer.Clear();
        return result;
    }

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapSphere(center, radius, layerMask, HitsTriggers(triggers), results);

    /// <summary>
    /// Gathers the overlaps and tests the count, so it costs a full overlap query but allocates no
    /// result array.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = colliderBuffer ??= new List<Collider>();
        buffer.Clear();
        bool any = World.OverlapSphere(center, radius, layerMask, HitsTriggers(triggers), buffer) > 0;
        buffer.Clear();
        return any;
    }

    /// <summary>Colliders on the mask that touch a turned box.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = colliderBuffer ??= new List<Collider>();
        buffer.Clear();
        World.OverlapBox(center, halfExtents, orientation, layerMask, HitsTriggers(triggers), buffer);
        var result = buffer.ToArray();
        buffer.Clear();
        return result;
    }

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapBox(center, halfExtents, orientation, layerMask, HitsTriggers(triggers), results);

    /// <summary>
    /// Runs whatever AutoSyncTransforms says, for callers that have switched the automatic sync
    /// off.
    /// </summary>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>Makes solid colliders of two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0..31");
        // With layers 8 and 20, ignoring clears bit 20 of row 8 and bit 8 of row 20. Trigger pairs
        // consult the same table, so an overlap already reported gets its exit at the next search.
        if (ignore)
        {
            CollisionMasks[layer1] &= ~(1 << layer2);
            CollisionMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            CollisionMasks[layer1] |= 1 << layer2;
            CollisionMasks[layer2] |= 1 << layer1;
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !LayersCollide(layer1, layer2);

    /// <summary>
    /// Only the row of a is read, which suffices because the table is symmetric. Both layers must
    /// be 0..31, as there is no range check here.
    /// </summary>
    internal static bool LayersCollide(int a, int b) => (CollisionMasks[a] & (1 << b)) != 0;

    private static int[] NewMasks()
    {
        var m = new int[32];
        Array.Fill(m, ~0);
        return m;
    }

    /// <summary>
    /// Restores the values the initializers give; a setting added to this class needs a line here
    /// too, or it carries over into the next session.
    /// </summary>
    [ResetOnNewSession]
    internal static void Reset()
    {
        Gravity = DefaultGravity;
        QueriesHitTriggers = true;
        AutoSyncTransforms = true;
        Array.Fill(CollisionMasks, ~0);
    }
}
