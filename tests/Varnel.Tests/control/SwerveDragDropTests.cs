/*
 * Tests two pointer-driven control schemes in a scene reduced to the settings, the two controls
 * and their driver. Scene applies a test's settings, builds its objects, then runs the settings'
 * checks, which switch on the chosen scheme and hand it its tuning. From there a test alternates
 * pointer calls with host.Step, since a scheme sees pointer changes only when a frame runs. The
 * swerve tests read the player's velocity and position; the drag tests look straight down on a
 * crate over a small ground plate and follow where it goes.
 */
using Varnel.Control;
using Varnel.Shell;

namespace Varnel.Tests.Control;

/// <summary>The swerve and drag-and-drop schemes, wired by the settings' checks and driven once a frame, fed through the pointer.</summary>
public sealed class SwerveDragDropTests
{
    /// <summary>
    /// Round sizes keep the fractions easy to follow: 20 px across is 2% of the width, and 40 px up
    /// is 2% of the height.
    /// </summary>
    private const int Width = 1000;
    private const int Height = 2000;

    /// <summary>
    /// The order matters: tune sets the flags and numbers, build adds the objects, and only then do
    /// the two checks read them. A setting changed after this returns would need its check run
    /// again.
    /// </summary>
    private static HeadlessHost Scene(Action<SettingsControl> tune, Action? build = null)
    {
        var host = HeadlessHost.With(_ =>
        {
            var settingsObject = new GameObject("Settings") { Tag = "Settings" };
            settingsObject.AddComponent<GameControl>();
            var settings = settingsObject.AddComponent<SettingsControl>();
            // Both controls begin switched off, so a test that finds one enabled knows that the
            // settings' check did it.
            settingsObject.AddComponent<SwerveControl>().Enabled = false;
            settingsObject.AddComponent<DragDropControl>().Enabled = false;
            settingsObject.AddComponent<ControlSchemeDriver>();
            tune(settings);
            build?.Invoke();
        });
        host.Runtime.ScreenWidth = Width;
        host.Runtime.ScreenHeight = Height;
        var s = host.Find<SettingsControl>();
        s.SwerveCheck();
        s.DragDropCheck();
        host.Step();
        return host;
    }

    /// <summary>
    /// Gravity is off so that nothing but the scheme changes the velocity, which lets the tests
    /// compare exact speeds, the vertical one included.
    /// </summary>
    private static Rigidbody Player(Vector3 at)
    {
        var player = new GameObject("Player") { Tag = "Player" };
        player.Transform.Position = at;
        player.AddComponent<CapsuleCollider>();
        var rb = player.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        return rb;
    }

    [Fact]
    public void Swerve_sets_the_sideways_speed_from_one_frame_of_finger_motion_and_a_still_finger_stops_it()
    {
        Rigidbody? rb = null;
        using var host = Scene(s =>
        {
            s.swerve = true;
            s.swerveSideways = 500f;
            s.clampValue = 10f;
        }, () => rb = Player(Vector3.Zero));
        var swerve = host.Find<SwerveControl>();
        Assert.True(swerve.Enabled);
        Assert.Equal(500f, swerve.speedSideways);

        // The press gets a frame of its own. Motion is then measured from this point, so the move
        // that follows is a clean one-frame difference.
        host.PointerDown(new Vector2(500f, 1000f));
        host.Step();
        Assert.True(swerve.holding);
        // 2% of the width to the right in one frame at 60 frames a second: 0.02 x 500 = 10.
        host.PointerMove(new Vector2(520f, 1000f));
        host.Step();
        Assert.Equal(10f, rb!.Velocity.X, 3);
        // No pointer call comes before this step, so the finger's motion for the frame is zero and
        // the speed falls to zero with it.
        host.Step();
        Assert.Equal(0f, rb.Velocity.X, 3);
        // Measured from the last frame's 520 px, not from the press at 500 px: 30 px left is -0.03
        // x 500 = -15, where counting from the press would give -5.
        host.PointerMove(new Vector2(490f, 1000f));
        host.Step();
        Assert.Equal(-15f, rb.Velocity.X, 3); // 3% of the width to the left
    }

    [Fact]
    public void A_held_gesture_clamps_the_player_to_the_band_and_no_gesture_leaves_it()
    {
        Rigidbody? rb = null;
        using var host = Scene(s =>
        {
            s.swerve = true;
            s.swerveSideways = 500f;
            s.clampValue = 3f;
        }, () => rb = Player(Vector3.Zero));
        // Placed 0.4 outside the band of 3 by hand. Three frames without a finger down must leave
        // it there.
        rb!.Transform.Position = new Vector3(3.4f, 0f, 0f);
        host.Step(3);
        Assert.Equal(3.4f, rb.Transform.Position.X, 3);

        // The finger is pressed but never moved, which shows that holding alone is enough to pull
        // the player back to the edge of the band.
        host.PointerDown(new Vector2(500f, 1000f));
        host.Step();
        host.Step();
        Assert.Equal(3f, rb.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(true, 8f)]    // on a free plane the finger drives the forward speed too: 0.02 x 400
    [InlineData(false, 3f)]   // otherwise the forward speed is whoever runs the player's (a runner's)
    public void The_plane_flag_decides_whether_vertical_finger_motion_drives_the_forward_speed(bool plane, float forward)
    {
        Rigidbody? rb = null;
        using var host = Scene(s =>
        {
            s.swerve = true;
            s.swerveForward = 400f;
            s.clampValue = 10f;
            s.planeSwerve = plane;
        }, () => rb = Player(Vector3.Zero));
        host.PointerDown(new Vector2(500f, 1000f));
        host.Step();
        // Set after the press, as a runner script would do it. With the plane flag off this 3 must
        // come through the frame unchanged; with it on, the finger's speed replaces it.
        rb!.Velocity = new Vector3(0f, 0f, 3f);
        host.PointerMove(new Vector2(500f, 1040f));
        host.Step();
        Assert.Equal(forward, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Releasing_the_finger_stops_the_player_dead_vertical_speed_included()
    {
        Rigidbody? rb = null;
        using var host = Scene(s =>
        {
            s.swerve = true;
            s.swerveSideways = 500f;
            s.clampValue = 10f;
        }, () => rb = Player(Vector3.Zero));
        host.PointerDown(new Vector2(500f, 1000f));
        host.Step();
        // All three axes are given a speed, so comparing with zero shows that the release clears
        // height and forward motion as well as the sideways part.
        rb!.Velocity = new Vector3(4f, 2f, 6f);
        host.PointerUp(new Vector2(500f, 1000f));
        host.Step();
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.False(host.Find<SwerveControl>().holding);
    }

    /// <summary>
    /// Sets up a crate of its own layer above a ground plate of another, seen from 20 units
    /// straight up. The plate's top lies at height 0 (centre -0.5 plus half its height of 1) and
    /// reaches 5 units from the middle each way, so a point at X = 30 is off the ground.
    /// </summary>
    private static HeadlessHost DragScene(out GameObject crate)
    {
        // A lambda can't capture an out parameter, so the crate goes through this local and is
        // copied to the parameter once the scene is built.
        GameObject? made = null;
        var host = Scene(s =>
        {
            s.dragDrop = true;
            s.dragDropYOffset = 2f;
            // Layer masks hold one bit per layer, so these shifts have to match the Layer numbers
            // 13 and 14 given to the crate and the ground below.
            s.draggableLayer = 1 << 13;
            s.groundLayer = 1 << 14;
        }, () =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().FieldOfView = 60f;
            cam.Transform.Position = new Vector3(0f, 20f, 0f);
            cam.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
            var ground = new GameObject("Ground") { Layer = 14 };
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
            made = new GameObject("Crate") { Layer = 13 };
            made.Transform.Position = new Vector3(0f, 0.5f, 0f);
            made.AddComponent<BoxCollider>();
        });
        crate = made!;
        return host;
    }

    /// <summary>
    /// Turns a world point into the pointer position that covers it, dropping the depth. It needs
    /// the main camera, so it works only in scenes from DragScene.
    /// </summary>
    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void A_dragged_object_rides_at_the_carry_height_over_the_ground_and_drops_back_to_its_own()
    {
        using var host = DragScene(out var crate);
        var drag = host.Find<DragDropControl>();
        Assert.True(drag.Enabled);

        // The grab also records the crate's height, 0.5, which is what the release puts it back
        // to.
        host.PointerDown(ScreenOf(crate.Transform.Position));
        host.Step();
        Assert.True(drag.isHolding);
        Assert.Same(crate, drag.selectedObject);
        Assert.Equal(0.5f, drag.startHeight);

        // Aims at a point on the ground. The crate takes X and Z from the point hit and its height
        // from the carry offset: 2 above a ground at 0.
        host.PointerMove(ScreenOf(new Vector3(3f, 0f, 2f)));
        host.Step();
        Assert.Equal(3f, crate.Transform.Position.X, 1);
        Assert.Equal(2f, crate.Transform.Position.Y, 3);
        Assert.Equal(2f, crate.Transform.Position.Z, 1);

        // Past the ground's edge the object waits where it was.
        host.PointerMove(ScreenOf(new Vector3(30f, 0f, 2f)));
        host.Step();
        Assert.Equal(3f, crate.Transform.Position.X, 1);

        // The finger goes up while off the ground, so the crate comes down at the last spot it had
        // over the plate.
        host.PointerUp(ScreenOf(new Vector3(30f, 0f, 2f)));
        host.Step();
        Assert.False(drag.isHolding);
        Assert.Null(drag.selectedObject);
        Assert.Equal(new Vector3(3f, 0.5f, 2f), crate.Transform.Position, new Vector3Near(0.1f));
    }

    [Fact]
    public void A_press_beside_every_draggable_object_starts_no_drag()
    {
        using var host = DragScene(out var crate);
        var drag = host.Find<DragDropControl>();
        // This point shows bare ground, so the press selects nothing. The moves that follow must
        // not pick the crate up late, even though the finger stays down.
        host.PointerDown(ScreenOf(new Vector3(-3f, 0f, -3f)));
        host.Step();
        host.PointerMove(ScreenOf(new Vector3(3f, 0f, 3f)));
        host.Step();
        host.PointerUp(ScreenOf(new Vector3(3f, 0f, 3f)));
        host.Step();
        Assert.False(drag.isHolding);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), crate.Transform.Position);
    }

    /// <summary>
    /// Equality within a distance, for positions that pass through screen coordinates and back and
    /// so lose some precision.
    /// </summary>
    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two vectors that count as equal may differ in their bits, so one shared hash is the only
        /// value that keeps equal items on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
