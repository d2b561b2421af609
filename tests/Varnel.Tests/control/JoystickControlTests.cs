/*
 * Drives the player through stick, gamepad and keyboard and checks heading, speed, animation flags
 * and wall contact. PlayerFixture builds the scene with two switches: desktop, which decides
 * whether keys count, and rigidbody, which chooses between moving by velocity and writing the
 * position directly. Input stays in force until it is released, so a test sets it once and then
 * steps the host. Stick headings are turned by 90 degrees against the world: pushing up walks
 * along +X.
 */
using Varnel.Control;

namespace Varnel.Tests.Control;

public sealed class JoystickControlTests
{
    /// <summary>
    /// Brings the angle into 0 to 360, so a heading of -90 compares as 270.
    /// </summary>
    private static float Yaw(GameObject go) => Rotations.Normalize360(Rotations.ToEuler(go.Transform.Rotation).Y);

    /// <summary>
    /// In rigidbody mode the authored speed of 5 is multiplied by 75 to give 375. The factor is
    /// applied on the first wiring only, so neither further frames nor repeated
    /// InitializeReferences calls may change it.
    /// </summary>
    [Fact]
    public void Wiring_applies_the_speed_factor_once_and_sets_up_the_body()
    {
        using var host = PlayerFixture.Host();
        var control = host.Control();
        var rb = host.Player().GetComponent<Rigidbody>()!;
        Assert.True(control.IsInitialized);
        Assert.Equal(5f * 75f, control.moveSpeed);
        Assert.False(rb.IsKinematic);
        Assert.False(rb.UseGravity);
        Assert.Equal((RigidbodyConstraints)84, rb.Constraints);
        host.Step(5);
        Assert.Equal(5f * 75f, control.moveSpeed);
        // Wiring again (a reload, a re-found stick) must not multiply the speed a second time.
        control.InitializeReferences();
        control.InitializeReferences();
        Assert.Equal(5f * 75f, control.moveSpeed);
    }

    /// <summary>
    /// The gamepad has to steer with no pointer or key held, on desktop and off it. Up gives a yaw
    /// of 90 and right gives 180, the same headings as the on-screen stick.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0.9f, 90f)]
    [InlineData(false, 0f, 0.9f, 90f)]
    [InlineData(true, 0.9f, 0f, 180f)]
    public void A_gamepad_stick_walks_the_player_without_any_button_held(bool desktop, float x, float y, float yaw)
    {
        using var host = PlayerFixture.Host(desktop: desktop);
        var player = host.Player();
        var start = player.Transform.Position;
        host.Input.GamepadConnected = true;
        host.Input.GamepadStick = new Vector2(x, y);
        host.Step(50);
        Assert.Equal(yaw, Yaw(player), 1f);
        var moved = player.Transform.Position - start;
        // 50 frames at a little under full speed: several units along the stick's heading.
        Assert.True(moved.Length() > 2f, $"moved only {moved}");
        // Compares the travelled direction with the facing, so a player that turned correctly but
        // slid sideways would fail.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), player.Transform.Forward) > 0.95f);

        // Centring the stick must bring the velocity to exactly zero, not just slow the body down.
        host.Input.GamepadStick = Vector2.Zero;
        host.Step(3);
        Assert.Equal(Vector3.Zero, player.GetComponent<Rigidbody>()!.Velocity);
    }

    /// <summary>
    /// Without the rigidbody mode the speed stays at 5 units per second, because the factor of 75
    /// belongs to velocity movement only.
    /// </summary>
    [Fact]
    public void Direct_mode_keeps_the_speed_and_makes_the_body_kinematic()
    {
        using var host = PlayerFixture.Host(rigidbody: false);
        Assert.Equal(5f, host.Control().moveSpeed);
        Assert.True(host.Player().GetComponent<Rigidbody>()!.IsKinematic);
    }

    /// <summary>
    /// The yaw is the stick's clockwise angle from up plus 90 degrees: up 0 gives 90, right 90
    /// gives 180, down 180 gives 270, and left 270 wraps round to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 90f)]
    [InlineData(1f, 0f, 180f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, -1f, 270f)]
    public void The_stick_turns_the_player_to_its_heading_and_moves_it_forward(float x, float y, float yaw)
    {
        using var host = PlayerFixture.Host();
        host.Drag(x, y);
        host.Step(10);
        var player = host.Player();
        Assert.Equal(yaw, Yaw(player), 1f);
        var v = player.GetComponent<Rigidbody>()!.Velocity;
        // 375 times the 0.02 s step is 7.5 units per second. The tolerance of 2 leaves room for a
        // stick that is not quite at full deflection.
        Assert.Equal(5f * 75f * 0.02f, v.Length(), 2f);
        Assert.True(Vector3.Dot(Vector3.Normalize(v), player.Transform.Forward) > 0.99f);
        Assert.True(player.GetComponent<Animator>()!.GetBool("run"));
    }

    [Fact]
    public void A_deflection_equal_to_the_dead_zone_moves_and_turns_but_does_not_run()
    {
        using var host = PlayerFixture.Host();
        var stick = host.Drag(0.3f, 0f);
        host.Step();
        var control = host.Control();
        // The dead zone is set to the value the stick actually reports, since the drag of 0.3 need
        // not come back as exactly that number.
        control.joystickDeadzone = stick.Horizontal; // exactly on the bound
        // The earlier step has already turned the player, so the rotation is reset to prove that a
        // deflection on the bound turns it again. Moving includes the bound, while the run flag
        // needs more than it.
        host.Player().Transform.Rotation = Quaternion.Identity;
        host.Step();
        Assert.Equal(180f, Yaw(host.Player()), 1f);
        Assert.True(host.Player().GetComponent<Rigidbody>()!.Velocity.Length() > 1f);
        var animator = host.Player().GetComponent<Animator>()!;
        Assert.False(animator.GetBool("run"));
        // The still step resets the playback speed first; the moving step then sets it to the deflection.
        Assert.Equal(stick.Horizontal, animator.Speed, 3f);
    }

    /// <summary>
    /// A stick held just off centre is not the same as a released one: the heading is kept and the
    /// body coasts on, whereas releasing the pointer sets the velocity to zero.
    /// </summary>
    [Fact]
    public void Inside_the_dead_zone_neither_rotation_nor_velocity_changes()
    {
        using var host = PlayerFixture.Host();
        host.Drag(0f, 1f);
        host.Step(3);
        var rb = host.Player().GetComponent<Rigidbody>()!;
        var velocity = rb.Velocity;
        var rotation = host.Player().Transform.Rotation;
        host.Drag(0.05f, 0.05f);
        host.Step();
        Assert.Equal(rotation, host.Player().Transform.Rotation);
        Assert.Equal(velocity.X, rb.Velocity.X, 3f);
        Assert.Equal(velocity.Z, rb.Velocity.Z, 3f);
    }

    /// <summary>
    /// Covers both movement modes off desktop. The velocity is only asserted in rigidbody mode, as
    /// direct mode writes the position itself.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Releasing_the_pointer_stops_the_player(bool rigidbody)
    {
        using var host = PlayerFixture.Host(desktop: false, rigidbody: rigidbody);
        host.Drag(0f, 1f);
        host.Step(10);
        var player = host.Player();
        host.PointerUp(host.Find<Joystick>().HandlePosition);
        host.Step(2);
        var at = player.Transform.Position;
        if (rigidbody) Assert.Equal(Vector3.Zero, player.GetComponent<Rigidbody>()!.Velocity);
        host.Step(10);
        Assert.Equal(at.X, player.Transform.Position.X, 3f);
        Assert.Equal(at.Z, player.Transform.Position.Z, 3f);
    }

    [Fact]
    public void Direct_mode_moves_the_position_at_the_speed()
    {
        using var host = PlayerFixture.Host(desktop: false, rigidbody: false);
        host.Drag(0f, 1f);
        host.Step();
        // The start is read after one moving frame, so the first response to the drag is left out.
        // Fifty frames of 0.02 s make one second, which at speed 5 covers 5 units.
        float x0 = host.Player().Transform.Position.X;
        host.Step(50);
        Assert.Equal(5f, host.Player().Transform.Position.X - x0, 0.3f);
    }

    /// <summary>
    /// W is swapped for D while movement is locked. A player still reading input would turn towards
    /// 180, so an unchanged rotation shows that D was ignored, and the run flag stays set because
    /// nothing updates it.
    /// </summary>
    [Fact]
    public void With_can_move_cleared_no_input_is_read_and_nothing_changes()
    {
        using var host = PlayerFixture.Host();
        host.PressKey(Key.W);
        host.Step(5);
        var rb = host.Player().GetComponent<Rigidbody>()!;
        var animator = host.Player().GetComponent<Animator>()!;
        var velocity = rb.Velocity;
        host.Control().canMove = false;
        host.ReleaseKey(Key.W);
        host.PressKey(Key.D);
        var rotation = host.Player().Transform.Rotation;
        host.Step(3);
        Assert.Equal(rotation, host.Player().Transform.Rotation);
        Assert.Equal(velocity.X, rb.Velocity.X, 2f);
        Assert.True(animator.GetBool("run"));
    }

    /// <summary>
    /// Each held key turns the player halfway to its own heading, W first and D second. From 0, W
    /// leads halfway to 90, which is 45, and D halfway from there to 180, which is 112.5. The
    /// reverse order would end at 90, so the order matters.
    /// </summary>
    [Fact]
    public void Keys_W_then_D_blend_halfway_to_each_in_turn()
    {
        using var host = PlayerFixture.Host();
        var player = host.Player();
        // A known starting rotation is needed because the result of the blend depends on it.
        player.Transform.Rotation = Rotations.Euler(0f, 0f, 0f);
        host.PressKey(Key.W);
        host.PressKey(Key.D);
        host.Step();
        var expected = Quaternion.Slerp(Quaternion.Slerp(Quaternion.Identity, Rotations.Euler(0f, 90f, 0f), 0.5f), Rotations.Euler(0f, 180f, 0f), 0.5f);
        Assert.True(Rotations.Angle(expected, player.Transform.Rotation) < 0.5f);
        var v = player.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.Transform(Vector3.UnitZ, expected)) > 0.99f);
    }

    /// <summary>
    /// The drag keeps the pointer down to the left, heading 0, while W would pull towards 90.
    /// Staying at 0 shows that the keyboard is ignored as long as the pointer is held.
    /// </summary>
    [Fact]
    public void A_held_mouse_button_leaves_steering_to_the_stick()
    {
        using var host = PlayerFixture.Host();
        host.Drag(-1f, 0f);
        host.PressKey(Key.W);
        host.Step(10);
        Assert.Equal(0f, Yaw(host.Player()), 1f);
    }

    /// <summary>
    /// With desktop off, half a second of W must leave the position exactly as it was.
    /// </summary>
    [Fact]
    public void Keyboard_does_nothing_off_desktop()
    {
        using var host = PlayerFixture.Host(desktop: false);
        var at = host.Player().Transform.Position;
        host.HoldKey(Key.W, 0.5f);
        Assert.Equal(at, host.Player().Transform.Position);
    }

    [Fact]
    public void Walls_stop_the_player()
    {
        using var host = PlayerFixture.Host(scene =>
        {
            var wall = new GameObject("Wall") { Tag = "Wall" };
            wall.Transform.Position = new Vector3(3f, 1f, 0f);
            // The wall is centred at X = 3 and 0.4 thick, so its near face lies at 2.8. The
            // player's centre has to stay short of that, while the lower bound of 2 proves that it
            // really walked up to the wall.
            wall.Transform.LocalScale = new Vector3(0.4f, 2f, 6f);
            wall.AddComponent<BoxCollider>();
        });
        host.PressKey(Key.W);
        host.RunFor(2f);
        float x = host.Player().Transform.Position.X;
        Assert.InRange(x, 2f, 2.8f);
    }

    [Fact]
    public void Carrying_is_disabled_with_its_switch()
    {
        using var host = HeadlessHostWithCarryOff();
        Assert.False(host.Carry().Enabled);
        Assert.False(host.Player().GetComponent<Animator>()!.GetBool("carry"));
    }

    /// <summary>
    /// The switch is cleared in the setup callback, where the player already exists. The drag and
    /// three frames then let the player move, so the carry flag is checked on a running player. The
    /// caller disposes the host.
    /// </summary>
    private static HeadlessHost HeadlessHostWithCarryOff()
    {
        var host = PlayerFixture.Host(scene => GameObject.FindWithTag("Player")!.GetComponent<JoystickControl>()!.isPlayerCarryingEnabled = false);
        host.Drag(0f, 1f);
        host.Step(3);
        return host;
    }
}
