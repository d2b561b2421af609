/*
 * Builds a small level, counts how often NavigationWorld bakes its grid, and checks which arrivals
 * and removals raise that count. Level returns a host whose walker already has a route round a
 * wall; tests then read BakeCount as a baseline, change objects and step the host before
 * comparing. Bodies with an agent must leave the count alone. A kinematic crate without an agent,
 * and a collider that has lost its body, must raise it by one each time they change the grid.
 */
using Varnel.Platform.Host;
using Queries = Varnel.Platform.Physics.Physics;

namespace Varnel.Tests.Platform.Navigation;

/// <summary>Which colliders coming and going make the walkable grid bake again.</summary>
public sealed class RebakeTests
{
    /// <summary>
    /// The wall spans x from -3 to 3 across the origin, so the straight line from (-8, -8) to (8,
    /// 8) is blocked and the walker needs a route with a bend. The caller owns the returned host
    /// and disposes it.
    /// </summary>
    private static HeadlessHost Level(out NavMeshAgent walker)
    {
        // A lambda cannot capture an out parameter, so the callback fills this local, which is
        // copied out once With has returned.
        NavMeshAgent a = null!;
        var host = HeadlessHost.With(_ =>
        {
            var floor = new GameObject("Floor");
            // Centre -0.1 with height 0.2 puts the top of the floor at y = 0, where the agents
            // stand.
            floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.2f, 20f);
            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(0f, 1f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 0.5f);
            var go = new GameObject("Walker");
            go.Transform.Position = new Vector3(-8f, 0f, -8f);
            a = go.AddComponent<NavMeshAgent>();
        });
        walker = a;
        host.Step();
        walker.SetDestination(new Vector3(8f, 0f, 8f));
        host.Step(2);
        return host;
    }

    /// <summary>A customer-like object: body, capsule and agent, in either component order.</summary>
    private static GameObject Visitor(bool kinematic, bool colliderFirst, GameObject? parent = null)
    {
        var go = parent == null ? new GameObject("Visitor") : parent.CreateChild("Visitor");
        go.Transform.Position = new Vector3(3f, 0f, -3f);
        // Added before the body, the capsule starts out as a collider with no body to belong to;
        // this is the order most likely to be taken for a static obstacle.
        if (colliderFirst) AddCapsule(go);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // Both variants keep physics from pushing the visitor about, but they take different
        // paths: one is a kinematic body, the other a dynamic one with every axis frozen.
        if (kinematic) rb.IsKinematic = true;
        else rb.Constraints = RigidbodyConstraints.FreezeAll;
        if (!colliderFirst) AddCapsule(go);
        go.AddComponent<NavMeshAgent>().SetDestination(new Vector3(-3f, 0f, 3f));
        return go;
    }

    private static void AddCapsule(GameObject go)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.Center = new Vector3(0f, 0.9f, 0f);
        c.Height = 1.7f;
        c.Radius = 0.3f;
    }

    /// <summary>
    /// The rows mix body kind, component order and way of leaving, since each way tears body and
    /// collider down by a different route.
    /// </summary>
    [Theory]
    [InlineData(true, false, "destroy")]
    [InlineData(true, true, "destroy")]
    [InlineData(true, false, "deactivate")]
    [InlineData(true, true, "deactivate parent")]
    [InlineData(false, false, "destroy")]
    [InlineData(false, true, "deactivate")]
    [InlineData(true, false, "destroy now")]
    public void Agents_with_bodies_coming_and_going_never_bake_the_grid_again(bool kinematic, bool colliderFirst, string removal)
    {
        using var host = Level(out var walker);
        var nav = Runtime.Current.GetSystem<NavigationWorld>();
        var group = new GameObject("Group");
        host.Step();
        int bakes = nav.BakeCount;
        // ToList takes a copy, so a later change of route cannot alter the plan it is compared
        // with.
        var plan = walker.Corners.ToList();

        for (int i = 0; i < 8; i++)
        {
            var v = Visitor(kinematic, colliderFirst, removal == "deactivate parent" ? group : null);
            host.Step(3);
            switch (removal)
            {
                case "destroy": EngineObject.Destroy(v); break;
                case "destroy now": Runtime.Current.DestroyNow(v); break;
                case "deactivate": v.SetActive(false); break;
                case "deactivate parent":
                    // The child goes inactive through its parent for one step, then the group is
                    // switched on again so that the next round's visitor starts active.
                    group.SetActive(false);
                    host.Step();
                    group.SetActive(true);
                    EngineObject.Destroy(v);
                    break;
            }
            host.Step(2);
        }

        Assert.Equal(bakes, nav.BakeCount);
        Assert.Equal(plan, walker.Corners.ToList());
    }

    /// <summary>
    /// DestroyNow is checked with no step after it, so even a brief re-registration of the capsule
    /// as a static collider would show in StaticVersion or in the engine's body count.
    /// </summary>
    [Fact]
    public void Destroying_an_object_with_a_body_never_stands_its_colliders_in_the_world_as_static_ones()
    {
        using var host = Level(out _);
        var physics = Runtime.Current.GetSystem<PhysicsWorld>();
        var go = Visitor(kinematic: false, colliderFirst: false);
        host.Step();
        int version = physics.StaticVersion;
        int worldBodies = physics.Engine.RigidBodies.Count;
        var capsule = go.GetComponent<CapsuleCollider>()!;

        Runtime.Current.DestroyNow(go);

        Assert.Equal(version, physics.StaticVersion);
        Assert.Equal(worldBodies - 1, physics.Engine.RigidBodies.Count);
        Assert.DoesNotContain(capsule, physics.Colliders);
        // The ray may well hit the floor below; only a hit on the destroyed capsule fails.
        Assert.False(Queries.Raycast(new Vector3(3f, 5f, -3f), Vector3.UnitY * -1f, out var hit, 10f) && hit.Collider == capsule);
    }

    [Fact]
    public void Obstacles_still_bake_the_grid_again_and_a_collider_left_without_its_body_becomes_one()
    {
        using var host = Level(out var walker);
        var nav = Runtime.Current.GetSystem<NavigationWorld>();
        int bakes = nav.BakeCount;

        // A kinematic crate (no agent) is an obstacle: appearing and going both change the grid.
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(-4f, 0.5f, 4f);
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        crate.AddComponent<BoxCollider>();
        host.Step();
        Assert.Equal(bakes + 1, nav.BakeCount);
        Assert.False(nav.Grid.IsWalkable(new Vector3(-4f, 0f, 4f)));
        EngineObject.Destroy(crate);
        host.Step(2);
        Assert.Equal(bakes + 2, nav.BakeCount);
        Assert.True(nav.Grid.IsWalkable(new Vector3(-4f, 0f, 4f)));

        // Removing only the body leaves a static collider standing where the body was.
        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(4f, 0.5f, -4f);
        var rb = box.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        var collider = box.AddComponent<BoxCollider>();
        host.Step();
        // A dynamic body is no obstacle, even frozen on all axes, so the count stays where the
        // crate left it.
        Assert.Equal(bakes + 2, nav.BakeCount);
        EngineObject.Destroy(rb);
        host.Step(2);
        Assert.Null(collider.AttachedRigidbody);
        Assert.True(Queries.Raycast(new Vector3(4f, 5f, -4f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(collider, hit.Collider);
        // Three bakes in all: crate in, crate out, and the box once it stands without a body.
        Assert.Equal(bakes + 3, nav.BakeCount);
        Assert.False(nav.Grid.IsWalkable(new Vector3(4f, 0f, -4f)));
        Assert.True(walker.HasPath);
    }
}
