/*
 * Answers spatial questions between steps: the nearest hit or all hits along a ray, and which
 * colliders a sphere or box overlaps. The instance queries reject unusable input, bring colliders
 * up to date through BindPending and, if Physics.AutoSyncTransforms is set, SyncTransforms, then
 * ask the engine's dynamic tree. Raycast filters by layer and trigger inside the tree's own cast,
 * while RaycastAll and Overlap collect candidates first and filter them in a loop. The rayMask and
 * rayHitsTriggers fields and the candidates list are shared between calls, so one query must
 * finish before another starts on the same world.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Varnel.Platform.Physics;

// Ray casts and overlap tests against the simulation's shapes.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Bound once to RayPreFilter in the constructor, so a cast creates no delegate; its arguments
    /// travel through the two fields below.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private int rayMask;
    private bool rayHitsTriggers;

    /// <summary>
    /// True lets the tree test the shape. A collider on layer 3 has bit 1 &lt;&lt; 3 = 8, so mask 8
    /// admits it and mask 4 does not.
    /// </summary>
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
        // Written as !(maxDistance > 0f) so that NaN is refused along with zero and negatives;
        // positive infinity passes.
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
        // Since dir has unit length, lambda is a distance: origin (0,1,0), dir (0,0,1) and lambda
        // 2.5 give the point (0,1,2.5).
        return new RaycastHit { Point = origin + dir * lambda, Normal = Vector3.Normalize(n), Distance = lambda, Collider = c };
    }

    /// <summary>
    /// Appends to results without clearing it and returns only the number added.
    /// </summary>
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
            // The tree query was given no length, so the distance limit is applied here, on the
            // exact hit.
            if (!s.RayCast(o, dir, out var normal, out var lambda) || lambda > maxDistance) continue;
            results.Add(MakeHit(origin, dir, c, normal, lambda));
        }
        candidates.Clear();
        // Sorts only the hits added by this call, nearest first; earlier entries keep their
        // places. Hits at equal distance come in no fixed order, as List.Sort is unstable.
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
        // Negative half extents count by their size; a zero on any axis ends the query.
        var h = Vector3.Abs(halfExtents);
        if (h.X <= 0f || h.Y <= 0f || h.Z <= 0f || !Rigidbody.IsFinite(center)) return 0;
        BindPending();
        if (Physics.AutoSyncTransforms) SyncTransforms();
        var probe = SupportPrimitives.CreateBox(h);
        JVector c0 = center;
        // The turned box's world box: the absolute rotation matrix times the half extents.
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        // Each world axis sums a matrix column, as System.Numerics multiplies row vectors. Half
        // extents (2,1,1) turned 90° about Y give (1,1,2).
        var ext = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        var box = new JBoundingBox(center - ext, center + ext);
        return Overlap(ref probe, orientation, c0, box, layerMask, hitTriggers, results);
    }

    /// <summary>
    /// The box only narrows the candidates; NarrowPhase decides with the true shapes, at the engine
    /// body's pose rather than the transform's.
    /// </summary>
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
        // Nothing is synced here: the test uses the body's pose as it stands, and a collider
        // without shape or body touches nothing. Layer and trigger state are not considered.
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


    private sealed class HitComparer : IComparer<RaycastHit>
    {
        /// <summary>
        /// Holds no state, so one instance serves every sort.
        /// </summary>
        public static readonly HitComparer Instance = new();

        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }
}
