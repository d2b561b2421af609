/*
 * Runs small scenes through the physics world and checks how bodies, colliders and transforms act
 * on each other. Each test builds its scene in a callback given to PhysicsScene.Host, keeps the
 * bodies in captured locals, then steps the host and compares positions with hand-worked bounds.
 * Those locals are filled only when the callback runs, and a scene reload runs it again and
 * replaces them. Mover is the helper for the player tests: it sets the velocity anew in each fixed
 * update.
 */
namespace Varnel.Tests.Platform.Physics;

using Physics = Varnel.Platform.Physics.Physics;

public sealed class BodyTests
{
    [Fact]
    public void A_dropped_box_falls_under_gravity_and_comes_to_rest_on_the_floor()
    {
        Rigidbody body = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            PhysicsScene.Floor();
            var go = PhysicsScene.Box("Crate", new Vector3(0f, 3f, 0f), Vector3.One);
            body = go.AddComponent<Rigidbody>();
        });
        host.Step(10);
        float y10 = body.Transform.Position.Y;
        // The lower bound allows the fall of a full 0.25 s, about 0.31, plus 0.05 of slack; the
        // upper one only asks that the box has dropped by 0.1.
        Assert.InRange(y10, 3f - 0.5f * 9.81f * 0.25f * 0.25f - 0.05f, 3f - 0.1f);
        host.RunFor(3f);
        // A unit cube resting on a floor at height 0 has its centre at 0.5; the range leaves room
        // for slight sinking into the contact.
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(body.Velocity.Length() < 0.05f);
        Assert.Equal(body.Position, body.Transform.Position);
    }

    /// <summary>
    /// Each row is a shape and a speed. The shape names must match the switch in the test, where
    /// any name other than sphere or capsule gets a box.
    /// </summary>
    public static TheoryData<string, float> WallRuns => new()
    {
        { "sphere", 5f },
        { "sphere", 15f },
        { "capsule", 5f },
        { "capsule", 15f },
        { "box", 8f },
    };

    /// <summary>The player's set-up: no gravity, constraints 84, velocity set by code every step.</summary>
    [Theory]
    [MemberData(nameof(WallRuns))]
    public void A_player_body_driven_into_a_wall_stops_there_keeps_its_height_and_stays_upright(string shape, float speed)
    {
        Rigidbody body = null!;
        Mover mover = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            PhysicsScene.Floor();
            // Centre 3.5 and width 1 put the near face at x = 3, so a body of half-width 0.5
            // should stop with its centre near 2.5.
            PhysicsScene.Box("Wall", new Vector3(3.5f, 1f, 0f), new Vector3(1f, 2f, 6f));
            var go = new GameObject("Player");
            go.Transform.Position = new Vector3(0f, 1f, 0f);
            switch (shape)
            {
                case "sphere": go.AddComponent<SphereCollider>().Radius = 0.5f; break;
                case "capsule": go.AddComponent<CapsuleCollider>().Radius = 0.5f; break;
                default: go.AddComponent<BoxCollider>(); break;
            }
            body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Constraints = (RigidbodyConstraints)84;
            mover = go.AddComponent<Mover>();
            // The small z speed makes the body slide along the wall while pressed against it. Over
            // 2 s that is at most 0.6, well within the wall's half-depth of 3.
            mover.Velocity = new Vector3(speed, 0f, 0.3f);
        });
        host.RunFor(2f);
        var p = body.Transform.Position;
        Assert.True(p.X < 3f - 0.5f + 0.05f, $"went into the wall: {p}");
        // Without this lower bound a body that never moved would pass the check above.
        Assert.True(p.X > 2.3f, $"did not reach the wall: {p}");
        Assert.InRange(p.Y, 0.98f, 1.02f);
        Assert.True(Vector3.Transform(Vector3.UnitY, body.Transform.Rotation).Y > 0.999f, "tilted");
        // Exactly zero, not nearly: contacts must leak no vertical speed into a body whose height
        // is held.
        Assert.Equal(0f, body.Velocity.Y);
    }

    /// <summary>Random walks against walls and corners: the frozen height must never become NaN.</summary>
    [Fact]
    public void Random_walks_of_a_constrained_capsule_along_walls_never_produce_nan()
    {
        var rng = new System.Random(7);
        Rigidbody body = null!;
        Mover mover = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            PhysicsScene.Floor();
            // The four walls close off a yard with inner faces at 3.75 from the middle, and the
            // pillar, turned by 45 degrees, points its edges at the player.
            PhysicsScene.Box("North", new Vector3(0f, 1f, 4f), new Vector3(8f, 2f, 0.5f));
            PhysicsScene.Box("East", new Vector3(4f, 1f, 0f), new Vector3(0.5f, 2f, 8f));
            PhysicsScene.Box("South", new Vector3(0f, 1f, -4f), new Vector3(8f, 2f, 0.5f));
            PhysicsScene.Box("West", new Vector3(-4f, 1f, 0f), new Vector3(0.5f, 2f, 8f));
            PhysicsScene.Box("Pillar", new Vector3(1.5f, 1f, 1.5f), new Vector3(0.6f, 2f, 0.6f)).Transform.EulerAngles = new Vector3(0f, 45f, 0f);
            var go = new GameObject("Player");
            go.Transform.Position = new Vector3(0f, 1f, 0f);
            go.AddComponent<CapsuleCollider>().Radius = 0.4f;
            body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Constraints = (RigidbodyConstraints)84;
            mover = go.AddComponent<Mover>();
        });
        // Walks are not reset: each starts where the last one ended, often already pressed against
        // a wall or into a corner.
        for (int walk = 0; walk < 120; walk++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            // Speeds lie between 3 and 15, in any direction on the ground plane.
            float s = 3f + (float)rng.NextDouble() * 12f;
            mover.Velocity = new Vector3(MathF.Cos(a) * s, 0f, MathF.Sin(a) * s);
            host.Step(12);
            var p = body.Transform.Position;
            // Checked before the ranges, so that a NaN is reported with its walk number and
            // position.
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"walk {walk}: {p}");
            Assert.InRange(p.Y, 0.97f, 1.03f);
            Assert.InRange(p.X, -3.8f, 3.8f);
            Assert.InRange(p.Z, -3.8f, 3.8f);
        }
    }

    /// <summary>
    /// The expected values follow from a push of 10, a mass of 2 and a fixed step of 0.02 s: Force
    /// 10 / 2 * 0.02 = 0.1, Acceleration 10 * 0.02 = 0.2, Impulse 10 / 2 = 5, VelocityChange 10. A
    /// mass other than 1 is what tells the modes apart.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Add_force_changes_velocity_by_its_mode_within_the_next_step(ForceMode mode, float expected)
    {
        Rigidbody body = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            body = PhysicsScene.Ball("Ball", new Vector3(0f, 5f, 0f));
            body.UseGravity = false;
            body.Mass = 2f;
        });
        host.Step();
        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        // AddForce only queues the push; the velocity changes in the next step.
        Assert.Equal(0f, body.Velocity.X);
        host.Step();
        Assert.Equal(expected, body.Velocity.X, 3);
        host.Step();
        // A second step must add nothing: the push is used up once, and no damping eats into the
        // speed at this precision.
        Assert.Equal(expected, body.Velocity.X, 3);
    }

    [Fact]
    public void Code_that_moves_a_transform_teleports_a_dynamic_body_and_moves_a_static_collider()
    {
        Rigidbody ball = null!;
        GameObject wall = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            ball = PhysicsScene.Ball("Ball", new Vector3(0f, 5f, 0f));
            ball.UseGravity = false;
            wall = PhysicsScene.Box("Wall", new Vector3(10f, 0f, 0f), new Vector3(1f, 4f, 4f));
        });
        host.Step();
        ball.Transform.Position = new Vector3(-3f, 2f, 0f);
        host.Step();
        Assert.Equal(new Vector3(-3f, 2f, 0f), ball.Position);

        wall.Transform.Position = new Vector3(5f, 0f, 0f);
        // No step runs between moving the wall and casting the ray, so the query itself has to
        // pick up the new transform. The near face is at 5 - 0.5 = 4.5.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(5.5f, 2f, 2f), wall.GetComponent<Collider>()!.Bounds.Max);
    }

    /// <summary>A door held kinematic until its zone is bought, then released: it must swing when pushed.</summary>
    [Fact]
    public void A_kinematic_door_ignores_pushes_and_swings_on_its_hinge_once_released()
    {
        Rigidbody door = null!;
        Rigidbody ram = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            PhysicsScene.Floor();
            var go = new GameObject("Door");
            go.Transform.Position = new Vector3(0f, 1f, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 2f, 0.2f);
            // Size 2 about x = 1 covers 0 to 2, so the object's origin lies on the door's edge.
            // The 0.05 in y lifts the bottom to 0.05, clear of a floor at height 0.
            box.Center = new Vector3(1f, 0.05f, 0f);     // hinge on the left edge
            door = go.AddComponent<Rigidbody>();
            door.IsKinematic = true;
            door.UseGravity = false;
            // There is no joint: with position and two rotations frozen, turning about Y at the
            // origin is all that is left, and that is the hinge.
            door.Constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            ram = PhysicsScene.Ball("Ram", new Vector3(1.6f, 1f, -2f), 0.3f);
            ram.UseGravity = false;
        });
        ram.Velocity = new Vector3(0f, 0f, 4f);
        host.RunFor(1f);
        Assert.Equal(0f, Rotations.ToEuler(door.Transform.Rotation).Y, 3);
        Assert.True(ram.Transform.Position.Z < 0f, "a held door lets nothing through");

        door.IsKinematic = false;
        // The held door has stopped the ram, so it is put back for a second, identical push.
        ram.Transform.Position = new Vector3(1.6f, 1f, -2f);
        ram.Velocity = new Vector3(0f, 0f, 4f);
        host.RunFor(1f);
        float yaw = Rotations.ToEuler(door.Transform.Rotation).Y;
        // A push towards +z at x = 1.6 turns the door the negative way about Y, which reads as 360
        // minus the angle: the range accepts swings between 10 and 160 degrees.
        Assert.True(yaw > 200f && yaw < 350f, $"the door should swing away from the push (yaw {yaw})");
        Assert.True(Vector3.Distance(door.Transform.Position, new Vector3(0f, 1f, 0f)) < 0.05f, "the hinge stays put");
    }

    [Fact]
    public void Reloading_the_scene_starts_an_empty_world_and_components_register_on_enable_only()
    {
        Rigidbody ball = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            PhysicsScene.Floor();
            ball = PhysicsScene.Ball("Ball", new Vector3(0f, 2f, 0f));
            PhysicsScene.Box("Off", new Vector3(5f, 0f, 0f), Vector3.One).SetActive(false);
        });
        var first = Runtime.Current.GetSystem<PhysicsWorld>();
        // Floor and ball only; the inactive box never registers.
        Assert.Equal(2, first.Colliders.Count);
        Assert.Single(first.Bodies);
        host.Step(20);
        ball.Enabled = false;
        Assert.Empty(first.Bodies);
        // Disabling the body also detaches its collider, though the collider itself stays enabled.
        Assert.Null(ball.GetComponent<SphereCollider>()!.AttachedRigidbody);

        host.Runtime.RequestLoad(0);
        host.Step(2);
        var second = Runtime.Current.GetSystem<PhysicsWorld>();
        Assert.NotSame(first, second);
        Assert.Equal(2, second.Colliders.Count);
        Assert.Single(second.Bodies);
        // Of the two steps since the request, the new world has run just one.
        Assert.Equal(1, second.StepCount);
        // The callback has run again, so ball is now the new one near its start at 2; the old one
        // had been falling for 20 steps.
        Assert.True(ball.Transform.Position.Y > 1.9f);
    }

    [Fact]
    public void A_collider_switched_to_trigger_at_run_time_stops_holding_the_body_up()
    {
        Rigidbody crate = null!;
        GameObject floor = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            floor = PhysicsScene.Floor();
            crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One).AddComponent<Rigidbody>();
        });
        host.RunFor(1f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
        floor.GetComponent<BoxCollider>()!.IsTrigger = true;
        host.RunFor(1f);
        // Free fall for 1 s is about 4.9, so a crate that is no longer held is well below -2.
        Assert.True(crate.Transform.Position.Y < -2f);
    }

    [Fact]
    public void A_kinematic_body_moved_with_move_position_pushes_a_dynamic_body_and_ends_at_its_target()
    {
        Rigidbody pusher = null!, crate = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            PhysicsScene.Floor();
            var p = PhysicsScene.Box("Pusher", new Vector3(-2f, 0.5f, 0f), new Vector3(0.5f, 1f, 2f));
            pusher = p.AddComponent<Rigidbody>();
            pusher.IsKinematic = true;
            crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One).AddComponent<Rigidbody>();
        });
        for (int i = 0; i < 60; i++)
        {
            // The target moves 0.05 per step, from -2 to -2 + 0.05 * 60 = 1 at the end.
            pusher.MovePosition(new Vector3(-2f + 0.05f * (i + 1), 0.5f, 0f));
            host.Step();
        }
        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        // The pusher's front face ends at 1.25, so a crate pushed ahead of it has its centre near
        // 1.75; the bound leaves some slack.
        Assert.True(crate.Transform.Position.X > 1.6f, $"crate at {crate.Transform.Position}");
    }

    /// <summary>
    /// Overwrites the velocity in each fixed update, so whatever a contact took away is put back
    /// and the body keeps pressing on the wall. It needs a Rigidbody on the same object. Tests may
    /// change the field between steps.
    /// </summary>
    private sealed class Mover : Component
    {
        public Vector3 Velocity;

        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.Velocity = Velocity;
    }
}
