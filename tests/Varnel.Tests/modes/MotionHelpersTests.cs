/*
 * Checks small motion components in bare scenes against values worked out by hand. Each test
 * builds its objects in the callback given to Scene and keeps them in captured locals, which are
 * null until that callback has run. It then steps the host, calls or configures the component, and
 * compares positions, velocities or flags after a known time. Expected velocities are written in
 * terms of Time.FixedDeltaTime, because a force that acts for one physics step changes the speed
 * by force / mass x step.
 */
using Varnel.Modes.Pickups;

namespace Varnel.Tests.Modes;

/// <summary>The throw and its previewed arc, the conveyor, the drift, the self-destruction and the ragdoll switch.</summary>
public sealed class MotionHelpersTests
{
    /// <summary>
    /// Gravity is static state shared by all scenes, so it is set for each host; the arc test
    /// computes its path with the same -9.81.
    /// </summary>
    private static HeadlessHost Scene(Action build)
    {
        var host = HeadlessHost.With(_ => build());
        Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        return host;
    }

    [Fact]
    public void A_throw_pushes_the_body_by_the_force_times_the_multiplier_over_one_step()
    {
        ArcThrow? arc = null;
        using var host = Scene(() =>
        {
            var ball = new GameObject("Ball");
            ball.AddComponent<SphereCollider>();
            var rb = ball.AddComponent<Rigidbody>();
            // Without gravity the throw is the only thing that changes the velocity, so the checks
            // can read the force straight from it.
            rb.UseGravity = false;
            arc = ball.AddComponent<ArcThrow>();
        });
        host.Step();
        var body = arc!.GetComponent<Rigidbody>()!;
        arc.Throw(new Vector3(1f, 2f, 3f));
        host.RunFor(Time.FixedDeltaTime);
        // Dividing the speed by the step gives back the acceleration. The throw of (1, 2, 3) must
        // come out as (2, 4, 6): the multiplier of 2 on a body with its default mass.
        var v = body.Velocity / Time.FixedDeltaTime;
        Assert.Equal(2f, v.X, 3);
        Assert.Equal(4f, v.Y, 3);
        Assert.Equal(6f, v.Z, 3);
        // Only once: the force acts for one step.
        host.RunFor(0.2f);
        // Were the force applied again, Z would grow by another 6 x step with each physics step;
        // it must still be at the value of the first.
        Assert.Equal(6f * Time.FixedDeltaTime, body.Velocity.Z, 4);
    }

    [Fact]
    public void A_throw_with_no_body_does_nothing_and_draws_nothing()
    {
        ArcThrow? arc = null;
        ArcThrowTrajectory? line = null;
        using var host = Scene(() =>
        {
            // The line and the prefab are wired as in a working thrower and only the Rigidbody is
            // missing, so the empty point list can only come from the missing body. Throw must
            // also return without an exception.
            arc = new GameObject("Thrower").AddComponent<ArcThrow>();
            var lineObject = new GameObject("Line");
            lineObject.AddComponent<LineRenderer>();
            line = lineObject.AddComponent<ArcThrowTrajectory>();
            arc.throwTrajectory = line;
            arc.trajectoryPrefab = lineObject;
        });
        host.Step();
        arc!.Throw(Vector3.One);
        Assert.Empty(line!.trajectoryPoints);
    }

    [Fact]
    public void The_previewed_arc_has_its_points_on_the_ballistic_path_from_the_throw_position()
    {
        ArcThrow? arc = null;
        ArcThrowTrajectory? line = null;
        using var host = Scene(() =>
        {
            var ball = new GameObject("Ball");
            ball.Transform.Position = new Vector3(1f, 2f, 3f);
            ball.AddComponent<SphereCollider>();
            // A mass of 2 cancels the throw multiplier of 2, which leaves a start velocity of
            // (100, 500, 0) x step.
            ball.AddComponent<Rigidbody>().Mass = 2f;
            arc = ball.AddComponent<ArcThrow>();
            var lineObject = new GameObject("Line");
            lineObject.AddComponent<LineRenderer>();
            line = lineObject.AddComponent<ArcThrowTrajectory>();
            arc.throwTrajectory = line;
            arc.trajectoryPrefab = lineObject;
        });
        host.Step();
        arc!.Throw(new Vector3(100f, 500f, 0f));
        // Read without stepping the host, so Throw has to fill the points before it returns.
        var points = line!.trajectoryPoints;
        Assert.Equal(20, points.Count);
        Assert.Equal(20, line.trajectoryRenderer!.PositionCount);
        Assert.Equal(new Vector3(1f, 2f, 3f), points[0]);
        // F = 2 x (100, 500, 0); v = F / 2 kg x step.
        float dt = Time.FixedDeltaTime, g = -9.81f;
        // With a step of 0.02 s, for example, v is (2, 10, 0) and the flight back to the start
        // height takes 2 x 10 / 9.81, about 2.04 s. Point i lies at i / 20 of that time, so the
        // last one is at 95 % of the flight, about 0.97 units above the start.
        var v = new Vector3(100f, 500f, 0f) * dt;
        float total = 2f * v.Y / -g;
        for (int i = 0; i < 20; i++)
        {
            float t = total * i / 20;
            Assert.Equal(1f + v.X * t, points[i].X, 3);
            Assert.Equal(2f + v.Y * t + 0.5f * g * t * t, points[i].Y, 3);
            Assert.Equal(line.trajectoryRenderer.GetPosition(i), points[i]);
        }
        // The last point is one step short of the landing, still above the start height.
        Assert.True(points[19].Y > 2f);
    }

    [Fact]
    public void The_conveyor_moves_items_at_its_speed_and_sends_arrivals_back_to_the_start()
    {
        LerpBtwnPoints? belt = null;
        Transform? far = null, near = null;
        using var host = Scene(() =>
        {
            var goal = new GameObject("Goal");
            goal.Transform.Position = new Vector3(10f, 0f, 0f);
            var start = new GameObject("Start");
            start.Transform.Position = new Vector3(-10f, 0f, 0f);
            far = new GameObject("Far").Transform;
            near = new GameObject("Near").Transform;
            // Only 0.05 short of the goal, close enough to count as arrived, so the first frame
            // already sends it back to the start.
            near.Position = new Vector3(9.95f, 0f, 0f);
            belt = new GameObject("Belt").AddComponent<LerpBtwnPoints>();
            // The order matters: items travel towards the first point and are put back at the
            // second.
            belt.points = [goal.Transform, start.Transform];
            belt.items = [far, near];
        });
        host.Step();
        Assert.Equal(new Vector3(-10f, 0f, 0f), near!.Position);
        Assert.Equal(Vector3.Zero, far!.Position);
        belt!.movementSpeed = 6f;
        host.RunFor(0.5f);
        // 6 units a second for half a second is 3 units: far goes from 0 to 3, near from -10 to
        // -7.
        Assert.Equal(3f, far.Position.X, 1);
        Assert.Equal(-7f, near.Position.X, 1);
        // A picked-up item is gone from the belt; the others keep moving.
        EngineObject.Destroy(far.GameObject);
        host.RunFor(0.5f);
        // The test destroys far without taking it out of belt.items, so the belt itself has to
        // cope with the dead entry and still carry near another 3 units.
        Assert.Equal(-4f, near.Position.X, 1);
    }

    [Fact]
    public void A_floating_object_drifts_along_its_own_axes()
    {
        FloatObject? drift = null;
        using var host = Scene(() =>
        {
            drift = new GameObject("Balloon").AddComponent<FloatObject>();
            // A yaw of 90 degrees turns local +Z into world +X. At rate 2 for one second the
            // object must end at X = 2; a drift along the world axes would show up in Z instead.
            drift.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
            drift.floatRate = 2f;
            drift.direction = new Vector3(0f, 0f, 1f);
        });
        host.RunFor(1f);
        Assert.Equal(2f, drift!.Transform.Position.X, 1);
        Assert.Equal(0f, drift.Transform.Position.Z, 2);
    }

    [Fact]
    public void Auto_destroy_blows_the_pieces_along_their_facing_and_removes_the_object_after_its_time()
    {
        GameObject? root = null;
        Rigidbody? piece = null;
        using var host = Scene(() =>
        {
            root = new GameObject("Pieces");
            var p = root.CreateChild("Piece");
            // Only the piece is turned, not its parent, so a push along +X proves that the piece's
            // own facing is used.
            p.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
            p.AddComponent<BoxCollider>();
            piece = p.AddComponent<Rigidbody>();
            piece.UseGravity = false;
            piece.Mass = 0.02f;
            root.AddComponent<AutoDestroyObj>().destroyTime = 2f;
        });
        host.RunFor(0.1f);
        // 1 to 5 units of force over one step on 0.02 kg: 1 to 5 units a second, along +X.
        Assert.InRange(piece!.Velocity.X, 0.99f, 5.01f);
        Assert.Equal(0f, piece.Velocity.Z, 3);
        // The checks fall on both sides of the two-second lifetime: 0.1 + 1.5 = 1.6 s, still
        // there; 0.6 s more makes 2.2 s, gone.
        host.RunFor(1.5f);
        Assert.False(root!.IsDestroyed);
        host.RunFor(0.6f);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void The_ragdoll_switch_pins_the_root_and_frees_the_limbs_and_back()
    {
        GameObject? character = null;
        using var host = Scene(() =>
        {
            character = new GameObject("Character");
            character.AddComponent<CapsuleCollider>();
            character.AddComponent<Rigidbody>();
            character.AddComponent<Animator>();
            var arm = character.CreateChild("Arm");
            arm.AddComponent<BoxCollider>();
            arm.AddComponent<Rigidbody>();
            character.AddComponent<RagdollControls>();
        });
        host.Step();
        var root = character!.GetComponent<Rigidbody>()!;
        var arm = character.Transform.GetChild(0).GameObject.GetComponent<Rigidbody>()!;
        var animator = character.GetComponent<Animator>()!;
        var ragdoll = character.GetComponent<RagdollControls>()!;

        // The flag means animated, not ragdoll: false holds the root kinematic, hands the limbs to
        // physics and turns the animator off, and true reverses all three. Root and limbs must
        // always end up in opposite states.
        ragdoll.ToggleRagdoll(character.Transform, false);
        Assert.True(root.IsKinematic);
        Assert.False(arm.IsKinematic);
        Assert.False(animator.Enabled);

        ragdoll.ToggleRagdoll(character.Transform, true);
        Assert.False(root.IsKinematic);
        Assert.True(arm.IsKinematic);
        Assert.True(animator.Enabled);
    }
}
