/*
 * Drives a ball with frames shorter than the physics step and compares two poses after each frame:
 * the body's own, which the simulation owns, and its transform's, which is what gets drawn. Driver
 * pushes or turns the ball in FixedUpdate, while FrameTurner and the tests themselves change it
 * between steps. Drive records a whole run so that a run with interpolation can be set against one
 * without it. The other tests cover turns, teleports, deactivation, switching the mode off, and
 * allocation.
 */
namespace Varnel.Tests.Platform.Physics;

/// <summary>Frames of 1/60 s over steps of 0.02 s: five frames in six take a step, one takes none.</summary>
public sealed class InterpolationTests
{
    private const float Frame = 1f / 60f;
    private const float Speed = 3f;
    /// <summary>
    /// 3 * 0.02 = 0.06 per step, against 3 / 60 = 0.05 per frame. The shown pose should advance by
    /// the second number, the body by the first or not at all.
    /// </summary>
    private const float StepDistance = Speed * 0.02f;

    /// <summary>
    /// Holds one entry per frame in each list but Contacts, so the same index means the same frame
    /// in all of them and across two runs. Body and BodyRotation are the simulated pose, Shown and
    /// ShownYaw the transform's.
    /// </summary>
    private sealed class Run
    {
        public readonly List<Vector3> Body = new();
        public readonly List<Quaternion> BodyRotation = new();
        public readonly List<Vector3> Shown = new();
        public readonly List<float> ShownYaw = new();
        public List<string> Contacts = new();
    }

    /// <summary>Ways game code drives a body; "turn" rewrites the transform's rotation every step as the player's stick does.</summary>
    private sealed class Driver : Component
    {
        /// <summary>
        /// Tests that add a Driver without setting this get plain motion along X.
        /// </summary>
        public string Kind = "velocity";
        private float yaw;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            var v = new Vector3(Speed, 0f, 0f);
            switch (Kind)
            {
                case "velocity":
                    rb.Velocity = v;
                    break;
                case "turn":
                    // Keeps its own heading and writes it whole, so a rotation set from elsewhere
                    // is overwritten at the next step. The "turn on" case below adds 3 degrees to
                    // whatever the transform holds and so carries on from an outside turn.
                    yaw += 3f;
                    Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
                    rb.Velocity = v;
                    break;
                case "turn on":
                    Transform.Rotation = Rotations.Euler(0f, 3f, 0f) * Transform.Rotation;
                    break;
                case "move":
                    // Starts from the body's position, not the transform's, which may lag behind
                    // when interpolated and would shorten the move.
                    rb.MovePosition(rb.Position + v * Time.FixedDeltaTime);
                    break;
                case "kinematic":
                    Transform.Position += v * Time.FixedDeltaTime;
                    break;
            }
        }
    }

    /// <summary>A ball driven along X through a trigger and into a wall.</summary>
    private static Run Drive(string kind, RigidbodyInterpolation mode, int frames = 150)
    {
        Rigidbody body = null!;
        ContactLog log = null!;
        using var host = HeadlessHost.With(_ =>
        {
            PhysicsScene.Box("Gate", new Vector3(2f, 1f, 0f), new Vector3(0.5f, 2f, 2f), trigger: true);
            PhysicsScene.Box("Wall", new Vector3(5f, 1f, 0f), new Vector3(1f, 2f, 4f));
            body = PhysicsScene.Ball("Ball", new Vector3(0f, 1f, 0f));
            body.UseGravity = false;
            body.IsKinematic = kind == "kinematic";
            body.Interpolation = mode;
            body.GameObject.AddComponent<Driver>().Kind = kind;
            log = body.GameObject.AddComponent<ContactLog>();
        });
        host.FrameTime = Frame;
        var run = new Run();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            run.Body.Add(body.Position);
            run.BodyRotation.Add(body.Rotation);
            run.Shown.Add(body.Transform.Position);
            run.ShownYaw.Add(Yaw(body.Transform.Rotation));
        }
        run.Contacts = log.Lines.ToList();
        return run;
    }

    /// <summary>
    /// Gives the heading in degrees from where the rotation takes the Z axis: a forward of (1, 0,
    /// 0) yields 90. The result jumps from 180 to -180, so differences between frames hold only
    /// away from that turn.
    /// </summary>
    private static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Gives to - from differences along X and reads the entry at index to as well, so the list
    /// must be longer than that.
    /// </summary>
    private static List<float> Deltas(List<Vector3> xs, int from, int to)
        => Enumerable.Range(from, to - from).Select(i => xs[i + 1].X - xs[i].X).ToList();

    [Theory]
    [InlineData("velocity")]
    [InlineData("turn")]
    [InlineData("move")]
    [InlineData("kinematic")]
    public void Interpolation_changes_only_what_is_shown_never_the_simulation_or_its_contacts(string kind)
    {
        var plain = Drive(kind, RigidbodyInterpolation.None);
        var smooth = Drive(kind, RigidbodyInterpolation.Interpolate);

        // Compared without tolerance: the mode must not alter even the last bit of the simulation.
        Assert.Equal(plain.Body, smooth.Body);
        Assert.Equal(plain.BodyRotation, smooth.BodyRotation);
        Assert.Equal(plain.Contacts, smooth.Contacts);
        Assert.Contains(plain.Contacts, l => l.EndsWith("TriggerEnter Gate", StringComparison.Ordinal));
        Assert.Contains(plain.Contacts, l => l.EndsWith("TriggerExit Gate", StringComparison.Ordinal));
        // Off, the transform is the simulation's pose and stands still on frames without a step.
        Assert.Equal(plain.Body, plain.Shown);
        Assert.Contains(0f, Deltas(plain.Shown, 10, 70));
        if (kind == "kinematic")
        {
            // Kinematic bodies follow their transform; there is nothing to interpolate.
            Assert.Equal(plain.Shown, smooth.Shown);
            return;
        }

        // Well before the wall: every frame moves the shown pose by about a frame's worth.
        var shown = Deltas(smooth.Shown, 10, 70);
        Assert.All(shown, d => Assert.InRange(d, Speed * Frame * 0.7f, Speed * Frame * 1.3f));
        // The body itself still moves in whole steps, by 0 on a frame without one and by 0.06
        // otherwise, so the smoothness comes from the shown pose alone.
        Assert.All(Deltas(smooth.Body, 10, 70), d => Assert.True(MathF.Abs(d) < 1e-5f || MathF.Abs(d - StepDistance) < 1e-4f, $"body moved {d}"));
        // The shown pose trails the body by between nothing and one step, and never runs ahead of
        // it.
        for (int i = 10; i < 70; i++) Assert.InRange(smooth.Body[i].X - smooth.Shown[i].X, -1e-4f, StepDistance + 1e-4f);
        if (kind != "move") Assert.Contains(smooth.Contacts, l => l.EndsWith("CollisionEnter Wall", StringComparison.Ordinal));
        if (kind == "turn")
        {
            // Turned by fixed-step code 3 degrees a step: drawn turning 2.5 a frame, never standing still.
            var turns = Enumerable.Range(10, 20).Select(i => smooth.ShownYaw[i + 1] - smooth.ShownYaw[i]).ToList();
            Assert.All(turns, d => Assert.InRange(d, 2.5f * 0.7f, 2.5f * 1.3f));
            Assert.Contains(0f, Enumerable.Range(10, 20).Select(i => plain.ShownYaw[i + 1] - plain.ShownYaw[i]));
        }
    }

    /// <summary>Turns its object once, in the frame update.</summary>
    private sealed class FrameTurner : Component
    {
        /// <summary>
        /// Null means there is nothing to do. Update clears the value once used, so a turn is
        /// applied in one frame only and the driver's later turns are left alone.
        /// </summary>
        public float? Yaw;

        protected override void Update()
        {
            if (Yaw is not { } y) return;
            Transform.Rotation = Rotations.Euler(0f, y, 0f);
            Yaw = null;
        }
    }

    [Fact]
    public void A_turn_set_in_the_frame_update_still_jumps_while_the_body_keeps_turning_smoothly_after_it()
    {
        Rigidbody body = null!;
        FrameTurner turner = null!;
        using var host = HeadlessHost.With(_ =>
        {
            body = PhysicsScene.Ball("Ball", new Vector3(0f, 1f, 0f));
            body.UseGravity = false;
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            body.GameObject.AddComponent<Driver>().Kind = "turn on";
            turner = body.GameObject.AddComponent<FrameTurner>();
        });
        host.FrameTime = Frame;
        host.Step(31);
        turner.Yaw = -120f;
        host.Step();
        // The frame that makes the turn must already show it in full, not blended with the heading
        // before it.
        Assert.Equal(-120f, Yaw(body.Transform.Rotation), 3);
        var after = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            after.Add(Yaw(body.Transform.Rotation));
        }
        // Never drawn sliding back toward the old heading; on from the new one by the driver's turn.
        Assert.All(after, y => Assert.InRange(y, -120f, -120f + 9 * 3f));
        // The driver's 3 degrees a step come to 2.5 a frame. The lower limit above zero rules out
        // both a standstill and a turn backwards.
        Assert.All(after.Zip(after.Skip(1), (a, b) => b - a), d => Assert.InRange(d, 0.5f, 3.5f));
    }

    /// <summary>Code moves the body away in a frame's update; the offset picks every place in the six-frame cycle.</summary>
    [Theory]
    [InlineData("transform", 0)]
    [InlineData("transform", 1)]
    [InlineData("transform", 2)]
    [InlineData("transform", 3)]
    [InlineData("transform", 4)]
    [InlineData("transform", 5)]
    [InlineData("body", 0)]
    [InlineData("body", 5)]
    public void A_teleport_of_an_interpolated_body_jumps_and_is_never_drawn_sliding_back(string through, int offset)
    {
        Rigidbody body = null!;
        using var host = HeadlessHost.With(_ =>
        {
            body = PhysicsScene.Ball("Ball", new Vector3(0f, 1f, 0f));
            body.UseGravity = false;
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            body.GameObject.AddComponent<Driver>();
        });
        host.FrameTime = Frame;
        host.Step(30 + offset);
        var target = new Vector3(-10f, 1f, 3f);
        if (through == "transform") body.Transform.Position = target;
        else body.Position = target;

        float lastX = float.NegativeInfinity;
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            var shown = body.Transform.Position;
            // The ball is near x = 1.5 or beyond when it is moved to -10. A pose blended between
            // the two places would lie above the upper limit of -10 + 13 * 0.05 = -9.35, and its Z
            // would fall short of 3.
            Assert.InRange(shown.X, target.X, target.X + 13 * Speed * Frame);
            Assert.Equal(target.Z, shown.Z, 4);
            Assert.True(shown.X > lastX, $"frame {i} did not move on: {shown.X} after {lastX}");
            lastX = shown.X;
            // The lag behind the body is checked from the second frame on; the first one after the
            // jump is held only to the limits above.
            if (i >= 1) Assert.InRange(body.Position.X - shown.X, -1e-4f, StepDistance + 1e-4f);
        }
    }

    [Fact]
    public void A_body_switched_off_between_steps_keeps_its_simulated_pose_and_carries_on_from_it()
    {
        Rigidbody body = null!;
        using var host = HeadlessHost.With(_ =>
        {
            body = PhysicsScene.Ball("Ball", new Vector3(0f, 1f, 0f));
            body.UseGravity = false;
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            body.GameObject.AddComponent<Driver>();
        });
        host.FrameTime = Frame;
        host.Step(31);
        var simulated = body.Position;
        // Makes sure the shown pose really differs from the simulated one here; if they were
        // equal, the check after switching off would prove nothing.
        Assert.NotEqual(simulated, body.Transform.Position);
        body.GameObject.SetActive(false);
        // Switching off must write the simulated pose to the transform at once, without a step in
        // between.
        Assert.Equal(simulated, body.Transform.Position);
        body.GameObject.SetActive(true);
        host.Step();
        // One frame takes at most one step, so the ball may have gone on by 0.06 at most and must
        // not have fallen back.
        Assert.InRange(body.Transform.Position.X, simulated.X - 1e-4f, simulated.X + StepDistance + 1e-4f);
    }

    [Fact]
    public void Switching_interpolation_off_puts_the_transform_back_on_the_body_at_the_next_frame()
    {
        Rigidbody body = null!;
        using var host = HeadlessHost.With(_ =>
        {
            body = PhysicsScene.Ball("Ball", new Vector3(0f, 1f, 0f));
            body.UseGravity = false;
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            body.GameObject.AddComponent<Driver>();
        });
        host.FrameTime = Frame;
        host.Step(31);
        body.Interpolation = RigidbodyInterpolation.None;
        // Seven frames cover the whole six-frame cycle, including the frame that takes no step.
        for (int i = 0; i < 7; i++)
        {
            host.Step();
            Assert.Equal(body.Position, body.Transform.Position);
        }
    }

    [Fact]
    public void Interpolating_many_bodies_allocates_nothing_per_frame()
    {
        static long Allocated(RigidbodyInterpolation mode)
        {
            using var host = HeadlessHost.With(_ =>
            {
                for (int i = 0; i < 20; i++)
                {
                    // The balls all move at the same speed, so their spacing stays at 2 along X.
                    var rb = PhysicsScene.Ball("Ball" + i, new Vector3(i * 2f, 1f, 0f));
                    rb.UseGravity = false;
                    rb.Interpolation = mode;
                    rb.GameObject.AddComponent<Driver>();
                }
            });
            host.FrameTime = Frame;
            // The first 120 frames take the start-up allocations, and only the 120 after them are
            // measured.
            host.Step(120);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(120);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Best of three: one-off work elsewhere in the process (lazy statics, tiered compilation)
        // can land in any single window; a steady per-frame cost shows in every one.
        static long Least(RigidbodyInterpolation mode) => Math.Min(Allocated(mode), Math.Min(Allocated(mode), Allocated(mode)));

        long plain = Least(RigidbodyInterpolation.None);
        long smooth = Least(RigidbodyInterpolation.Interpolate);
        // The slack of 1024 bytes is less than half a byte per body and frame over 20 bodies and
        // 120 frames. A single 24-byte object per frame would already add 2880 and fail.
        Assert.True(smooth <= plain + 1024, $"interpolated frames allocated {smooth} bytes against {plain}");
    }
}
