/*
 * Checks ray casts, sphere overlaps, collider geometry and layer lookups against positions that
 * can be worked out by hand. The query tests share one row of four unit boxes along X, each on its
 * own layer, and vary the mask, length and trigger handling. The collider test builds its own
 * scene with a child sphere and a turned, scaled box. Physics queries are static calls, so each
 * test keeps its host alive until its last query.
 */
using Varnel.Platform.Host;

namespace Varnel.Tests.Platform.Physics;

using Physics = Varnel.Platform.Physics.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Each box is one unit wide, so its faces lie half a unit either side of its centre: the
    /// trigger at 2 spans 1.5 to 2.5. The expected distances below follow from this. The caller
    /// disposes the host.
    /// </summary>
    private static HeadlessHost Row()
    {
        // Along +X from the origin: a trigger at 2, a box on "Assets" at 4, one on "Floors" at 6, one on "Ignore Raycast" at 8.
        return PhysicsScene.Host(_ =>
        {
            PhysicsScene.Box("Zone", new Vector3(2f, 0f, 0f), Vector3.One, trigger: true);
            PhysicsScene.Box("Asset", new Vector3(4f, 0f, 0f), Vector3.One, layer: 20);
            PhysicsScene.Box("Floor", new Vector3(6f, 0f, 0f), Vector3.One, layer: 21);
            PhysicsScene.Box("Hidden", new Vector3(8f, 0f, 0f), Vector3.One, layer: 2);
        });
    }

    /// <summary>
    /// The first two cases differ only in trigger handling: ignoring triggers lets the ray pass the
    /// zone at 1.5 and reach the next box at 3.5. The "Hidden" case shows that layer 2 can be hit
    /// when the mask names it.
    /// </summary>
    [Theory]
    [InlineData(Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Zone", 1.5f)]
    [InlineData(Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "Asset", 3.5f)]
    [InlineData(1 << 21, QueryTriggerInteraction.UseGlobal, "Floor", 5.5f)]
    [InlineData(1 << 2, QueryTriggerInteraction.UseGlobal, "Hidden", 7.5f)]
    [InlineData((1 << 21) | (1 << 20), QueryTriggerInteraction.Ignore, "Asset", 3.5f)]
    public void A_ray_hits_the_nearest_collider_on_its_mask(int mask, QueryTriggerInteraction triggers, string expected, float distance)
    {
        using var host = Row();
        // The direction is two units long on purpose: distances must still come back in world
        // units, 1.5 for the zone and not 0.75.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f), out var hit, 100f, mask, triggers));
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(new Vector3(distance, 0f, 0f), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        Assert.Same(hit.Collider.Transform, hit.Transform);
    }

    [Fact]
    public void A_ray_misses_past_its_length_off_its_mask_and_with_no_direction()
    {
        using var host = Row();
        // The floor box starts at 5.5, just beyond the length of 5.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 5f, 1 << 21));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f, 1 << 3));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitY, out _, 100f));
        // A zero direction, and below it a NaN origin, must give a plain miss and not an
        // exception.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _, 100f));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX, out _, 100f));
        // Starting inside a box counts as a hit at distance 0, with the normal facing back along
        // the ray.
        Assert.True(Physics.Raycast(new Vector3(4f, 0f, 0f), Vector3.UnitX, out var inside, 100f, 1 << 20));
        Assert.Equal(0f, inside.Distance);
        Assert.Equal(-Vector3.UnitX, inside.Normal);
    }

    [Fact]
    public void Raycast_all_returns_every_hit_on_the_mask_nearest_first()
    {
        using var host = Row();
        // Cast from x = 10 towards the origin, the ray meets the far faces at 8.5, 6.5, 4.5 and
        // 2.5, which gives 1.5, 3.5, 5.5 and 7.5.
        var hits = Physics.RaycastAll(new Vector3(10f, 0f, 0f), -Vector3.UnitX, 100f, Physics.AllLayers);
        Assert.Equal(new[] { "Hidden", "Floor", "Asset", "Zone" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(new[] { 1.5f, 3.5f, 5.5f, 7.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal(new[] { "Floor", "Asset" }, Physics.RaycastAll(new Vector3(10f, 0f, 0f), -Vector3.UnitX, 100f, LayerMask.GetMask("Assets", "Floors")).Select(h => h.Collider.Name));
    }

    [Fact]
    public void Overlap_sphere_finds_colliders_it_touches_on_its_mask()
    {
        using var host = Row();
        // The sphere spans 2.4 to 5.6 and so reaches 0.1 into both neighbours, whose faces are at
        // 2.5 and 5.5. Names are sorted because the overlap order is not part of the check.
        Assert.Equal(new[] { "Asset", "Floor", "Zone" }, Physics.OverlapSphere(new Vector3(4f, 0f, 0f), 1.6f).Select(c => c.Name).Order());
        Assert.Equal(new[] { "Asset" }, Physics.OverlapSphere(new Vector3(4f, 0f, 0f), 1.6f, 1 << 20).Select(c => c.Name));
        // The box top is at 0.5, which is 1.5 below the centre and out of reach of a 1.4 radius.
        Assert.Empty(Physics.OverlapSphere(new Vector3(4f, 2f, 0f), 1.4f));
        Assert.False(Physics.CheckSphere(new Vector3(5f, 0f, 0f), 0.45f));
    }

    [Fact]
    public void A_collider_reports_its_world_box_closest_point_and_attached_body()
    {
        SphereCollider child = null!;
        BoxCollider turned = null!;
        Rigidbody rb = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            var root = new GameObject("Body");
            root.Transform.Position = new Vector3(0f, 10f, 0f);
            rb = root.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            var c = root.CreateChild("Child");
            c.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            child = c.AddComponent<SphereCollider>();
            child.Center = new Vector3(0f, 0.5f, 0f);
            var t = PhysicsScene.Box("Turned", new Vector3(5f, 0f, 0f), new Vector3(2f, 1f, 1f));
            t.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            t.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            turned = t.GetComponent<BoxCollider>()!;
        });
        // The body sits on the parent, so the child's collider has to find it up the hierarchy.
        Assert.Same(rb, child.AttachedRigidbody);
        Assert.Null(turned.AttachedRigidbody);
        // Body (0, 10, 0) plus child offset (1, 0, 0) plus collider centre (0, 0.5, 0).
        AssertNear(new Vector3(1f, 10.5f, 0f), child.Bounds.Center);
        AssertNear(new Vector3(0.5f, 0.5f, 0.5f), child.Bounds.Extents);
        // Scale makes the box 4 long in its own X, and the quarter turn about Y lays that along
        // world Z, so the half size there is 2.
        AssertNear(new Vector3(0.5f, 0.5f, 2f), turned.Bounds.Extents);
        AssertNear(new Vector3(5f, 0f, -2f), turned.ClosestPoint(new Vector3(5f, 0f, -10f)));
        // A point already inside the box comes back unchanged.
        AssertNear(new Vector3(5.2f, 0.1f, 1f), turned.ClosestPoint(new Vector3(5.2f, 0.1f, 1f)));
        AssertNear(new Vector3(1.5f, 10.5f, 0f), child.ClosestPoint(new Vector3(3f, 10.5f, 0f)));
    }

    [Fact]
    public void Layer_names_resolve_to_the_fixed_table()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(LayerMask.Exclude, LayerMask.NameToLayer("Exclude"));
        Assert.Equal(new[] { 20, 21, 22 }, new[] { "Assets", "Floors", "Backgrounds" }.Select(LayerMask.NameToLayer));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // The unknown name adds no bit, while "Default" is layer 0 and adds 1.
        Assert.Equal((1 << 20) | (1 << 22) | 1, LayerMask.GetMask("Assets", "Backgrounds", "Default", "Nope"));
        Assert.Equal("Floors", LayerMask.LayerToName(21));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
