/*
 * Exercises the camera rig: following with an offset, clamped yaw, timed offset blends, tutorial
 * pans and close-ups. The rig's goal is the target's position minus its offset, and lerpSpeed is
 * the fraction of the remaining way covered per frame. Tests set lerpSpeed to 1 where they want
 * the goal reached in one step. Pans borrow the target, the speed and the player's canMove for a
 * while, so those tests check both the takeover and the return.
 */
using Varnel.Control;

namespace Varnel.Tests.Control;

public class CameraFollowerTests
{
    /// <summary>
    /// A fraction outside 0 to 1 acts as the nearest bound. 1.5 lands on the goal without
    /// overshooting, and -0.5 leaves the rig still instead of pushing it away. The field of view,
    /// going from 60 to 90, obeys the same fraction.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(-0.5f, false)]
    public void LerpSpeedOutsideTheUnitRangeSnapsOrFreezes(float speed, bool snaps)
    {
        using var host = HeadlessHost.With(_ =>
        {
            CameraFixture.Player(new Vector3(3f, 0f, 2f));
            CameraFixture.Rig().cameraFoV = 90f;
        });
        var follower = host.Find<CameraFollower>();
        follower.lerpSpeed = speed;
        host.Step();
        var goal = new Vector3(3f, 0f, 2f) - follower.offset;
        if (snaps)
        {
            Assert.True(CameraFixture.Near(follower.Transform.Position, goal));
            Assert.Equal(90f, follower.cam!.FieldOfView, 3);
        }
        else
        {
            Assert.Equal(Vector3.Zero, follower.Transform.Position);
            Assert.Equal(60f, follower.cam!.FieldOfView, 3);
        }
    }

    /// <summary>
    /// The yaw is first brought into the signed range and then clamped: 190 becomes -170, is
    /// limited to -30, and reads back as 330. 20 lies within the 30 degree limit and is kept. No
    /// target is needed, and the position stays put.
    /// </summary>
    [Theory]
    [InlineData(190f, -30f, 330f)]
    [InlineData(20f, 20f, 20f)]
    public void YawClampWrapsAndLimitsWithoutAPlayer(float yaw, float rotY, float resultYaw)
    {
        using var host = HeadlessHost.With(_ => CameraFixture.Rig());
        var follower = host.Find<CameraFollower>();
        Assert.Null(follower.target);
        follower.indieRotation = true;
        follower.yRotationClamp = 30f;
        follower.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        host.Step();
        Assert.Equal(rotY, follower.rotY, 3);
        Assert.Equal(resultYaw, follower.Transform.EulerAngles.Y, 2);
        Assert.Equal(Vector3.Zero, follower.Transform.Position);
    }

    /// <summary>
    /// Only X is divided: 8 / 2 = 4. Y and Z come from subtracting the offset (0, -10, 15) from the
    /// player at (8, 0, 0), which gives 10 and -15.
    /// </summary>
    [Fact]
    public void XMoveModifierDividesTheGoalX()
    {
        using var host = HeadlessHost.With(_ =>
        {
            CameraFixture.Player(new Vector3(8f, 0f, 0f));
            CameraFixture.Rig();
        });
        var follower = host.Find<CameraFollower>();
        follower.cameraXMoveModifier = 2f;
        follower.lerpSpeed = 1f;
        host.Step();
        Assert.Equal(new Vector3(4f, 10f, -15f), follower.targetPos);
        Assert.True(CameraFixture.Near(follower.Transform.Position, new Vector3(4f, 10f, -15f)));
    }

    /// <summary>
    /// Step n of ten closes n tenths of the gap that is left, not of the whole distance. From 0
    /// towards 5, step one gives 0.5 and step two adds 4.5 * 0.2 for 1.4. The tenth step has a
    /// fraction of 1 and so lands exactly.
    /// </summary>
    [Fact]
    public void OffsetBlendFrontLoadsAndLandsExactlyOnTheTenthStep()
    {
        using var host = HeadlessHost.With(_ => CameraFixture.Rig());
        host.FrameTime = 0.1f;
        host.Step();
        var follower = host.Find<CameraFollower>();
        // Starting from zero keeps the expected values easy to follow by hand.
        follower.offset = Vector3.Zero;
        follower.StartCoroutine(follower.SmoothCameraX(5f, 1f));
        // The first step runs inside the call.
        Assert.Equal(0.5f, follower.offset.X, 4);
        float expected = 0.5f;
        for (int step = 2; step <= 10; step++)
        {
            host.Step();
            expected += (5f - expected) * Math.Min(step / 10f, 1f);
            Assert.Equal(expected, follower.offset.X, 3);
            if (step == 2) Assert.Equal(1.4f, follower.offset.X, 4);
        }
        Assert.Equal(5f, follower.offset.X);
        follower.offset.X = 3f;
        host.Step();
        Assert.Equal(3f, follower.offset.X); // ended: nothing pulls it back
    }

    /// <summary>
    /// The first call asks for the values already in place, the second for a duration of zero.
    /// Neither leaves a coroutine running after a step, and the second does not apply its 7, 7 and
    /// 40 either.
    /// </summary>
    [Fact]
    public void BlendsToCurrentValuesOrWithoutTimeEndAtOnce()
    {
        using var host = HeadlessHost.With(_ => CameraFixture.Rig());
        var follower = host.Find<CameraFollower>();
        host.Step();
        int before = host.Runtime.Coroutines.Count;
        follower.SmoothCamTrans(follower.offset.X, follower.offset.Y, follower.cameraFoV, 1f);
        follower.SmoothCamTrans(7f, 7f, 40f, 0f);
        host.Step();
        Assert.Equal(before, host.Runtime.Coroutines.Count);
        Assert.Equal(new Vector3(0f, -10f, 15f), follower.offset);
        Assert.Equal(90f, follower.cameraFoV);
    }

    /// <summary>
    /// With the time scale at zero only a wait in real time can finish. The pan holds for 2 s and
    /// then returns over 1 s: at 1.9 s the player is still locked, at 2.1 s the target is handed
    /// back, and 1.1 s later the follow speed is 1 again.
    /// </summary>
    [Fact]
    public void TutorialPanWaitsInRealTimeAndLeavesTheRigRigid()
    {
        using var host = HeadlessHost.With(_ =>
        {
            CameraFixture.Player();
            CameraFixture.Rig();
            new GameObject("Spot").Transform.Position = new Vector3(20f, 0f, 5f);
        });
        var follower = host.Find<CameraFollower>();
        var joystick = host.Find<JoystickControl>();
        var spot = host.FindObject("Spot").Transform;
        host.Step();
        Time.TimeScale = 0f;
        follower.PanCameraForTutorial(spot, 2f, 1f);
        Assert.False(joystick.canMove);
        Assert.Same(spot, follower.target);
        Assert.Equal(0.025f, follower.lerpSpeed);
        Assert.Equal(new Vector3(100f, -100f, 0f), follower.tutorialOffset);

        host.Step(114); // 1.9 s of real time at 60 frames per second
        Assert.False(joystick.canMove);
        // The rig still creeps toward the spot while the game is paused: its fraction is per frame.
        Assert.True(follower.Transform.Position.X > 1f);
        host.Step(12);
        Assert.True(joystick.canMove);
        Assert.Same(host.FindObject("Player").Transform, follower.target);
        Assert.Equal(follower.offset, follower.tutorialOffset);
        // Handing the target back does not restore the speed yet; the rig glides home at the slow
        // fraction until the return time is over.
        Assert.Equal(0.025f, follower.lerpSpeed);
        host.Step(66);
        Assert.Equal(1f, follower.lerpSpeed);
    }

    /// <summary>
    /// Switching the rig off must release the player at once, since the pan can no longer do so.
    /// The 200 further frames, about 3.3 s, outlast the whole 3 s pan and show that nothing locks
    /// the movement again later.
    /// </summary>
    [Fact]
    public void ARigSwitchedOffMidPanGivesTheMovementBack()
    {
        using var host = HeadlessHost.With(_ =>
        {
            CameraFixture.Player();
            CameraFixture.Rig();
            new GameObject("Spot").Transform.Position = new Vector3(20f, 0f, 5f);
        });
        var follower = host.Find<CameraFollower>();
        var joystick = host.Find<JoystickControl>();
        host.Step();
        follower.PanCameraForTutorial(host.FindObject("Spot").Transform, 2f, 1f);
        host.Step(10);
        Assert.False(joystick.canMove);
        follower.GameObject.SetActive(false);
        Assert.True(joystick.canMove);
        host.Step(200);
        Assert.True(joystick.canMove);
    }

    /// <summary>
    /// At an aspect of 1 or more the height is the shorter side, so the angle is used unchanged. In
    /// portrait the width is shorter, and the vertical angle grows to 2 * atan(tan(25) / (9/16)),
    /// about 79.3 degrees.
    /// </summary>
    [Theory]
    [InlineData(50f, 16f / 9f, 50f)]
    [InlineData(50f, 1f, 50f)]
    [InlineData(50f, 9f / 16f, 79.3f)]
    public void AFittedRigSpansItsFieldOfViewAcrossTheShorterSide(float fov, float aspect, float vertical)
        => Assert.Equal(vertical, CameraFollower.ShortSideFov(fov, aspect), 1);

    /// <summary>
    /// The player has no JoystickControl here, so there is nothing to lock. The target must still
    /// switch to the spot and return after 0.5 s, and the speed must recover after another 0.5 s.
    /// </summary>
    [Fact]
    public void PanWithoutAMovementSwitchStillShowsTheSpotAndComesBack()
    {
        using var host = HeadlessHost.With(_ =>
        {
            CameraFixture.Player(joystick: false);
            CameraFixture.Rig();
            new GameObject("Spot").Transform.Position = new Vector3(20f, 0f, 5f);
        });
        var follower = host.Find<CameraFollower>();
        var spot = host.FindObject("Spot").Transform;
        host.Step();
        follower.PanCameraForTutorial(spot, 0.5f, 0.5f);
        Assert.Same(spot, follower.target);
        host.RunFor(0.6f);
        Assert.Same(host.FindObject("Player").Transform, follower.target);
        host.RunFor(0.5f);
        Assert.Equal(1f, follower.lerpSpeed);
    }

    /// <summary>
    /// In static mode the goal is the target's own position, with no offset subtracted, and the
    /// rotation is left alone until lookAtTarget is set. The look object lies 10 units further
    /// along Z, so the expected forward is +Z.
    /// </summary>
    [Fact]
    public void CloseUpWithoutLookAtTargetMovesOntoTheTargetAndKeepsRotation()
    {
        using var host = HeadlessHost.With(_ =>
        {
            CameraFixture.Player(new Vector3(4f, 1f, 2f));
            CameraFixture.Rig();
        });
        var follower = host.Find<CameraFollower>();
        var rotation = Rotations.Euler(10f, 20f, 0f);
        follower.Transform.Rotation = rotation;
        follower.staticCam = true;
        follower.lerpSpeed = 1f;
        host.Step();
        Assert.True(CameraFixture.Near(follower.Transform.Position, new Vector3(4f, 1f, 2f)));
        Assert.True(Rotations.Angle(rotation, follower.Transform.Rotation) < 0.01f);

        var look = new GameObject("Look");
        look.Transform.Position = new Vector3(4f, 1f, 12f);
        follower.lookAtTarget = look.Transform;
        host.Step();
        Assert.True(CameraFixture.Near(follower.Transform.Forward, Vector3.UnitZ));
    }

    /// <summary>
    /// A dot product above 0.999 means the view is within about 2.6 degrees of the player after
    /// three seconds.
    /// </summary>
    [Fact]
    public void FollowTurnsTowardTheTargetAndStopsWhenTheTargetIsGone()
    {
        using var host = HeadlessHost.With(_ =>
        {
            CameraFixture.Player(new Vector3(5f, 0f, 5f));
            CameraFixture.Rig();
        });
        var follower = host.Find<CameraFollower>();
        host.RunFor(3f);
        var toPlayer = Vector3.Normalize(new Vector3(5f, 0f, 5f) - follower.Transform.Position);
        Assert.True(Vector3.Dot(follower.Transform.Forward, toPlayer) > 0.999f);

        var player = host.FindObject("Player");
        // The player is moved far away before being destroyed, so a rig that kept following the
        // old target would visibly drift during the ten frames below.
        player.Transform.Position = new Vector3(50f, 0f, 0f);
        EngineObject.Destroy(player); // at the end of this frame, after the rig took one step toward it
        host.Step();
        var rest = follower.Transform.Position;
        host.Step(10);
        Assert.Equal(rest, follower.Transform.Position);
    }
}
