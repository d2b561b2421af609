/*
 * Covers the small camera helpers around the main rig: the attacher, the chase camera, the
 * scrolling camera, the frame limiter and the billboard. Each test builds a tiny scene in the
 * host's setup callback, steps the host and reads the resulting transforms or flags. Tests that
 * change a field or move an object do so between steps, since the components respond when a frame
 * runs.
 */
using Varnel.Control;

namespace Varnel.Tests.Control;

public class CameraAuxiliaryTests
{
    /// <summary>
    /// The anchor starts at (0, 2, 0), and that start position is added to the player's. With the
    /// player at (5, 0, 5) it sits at (5, 2, 5), and after the move to (-3, 0, 1) at (-3, 2, 1).
    /// </summary>
    [Fact]
    public void AttacherKeepsItsStartPositionAsOffsetFromThePlayerAndBecomesTheRigsTarget()
    {
        using var host = HeadlessHost.With(_ =>
        {
            CameraFixture.Rig();
            CameraFixture.Player(new Vector3(5f, 0f, 5f));
            var anchor = new GameObject("Anchor");
            anchor.Transform.Position = new Vector3(0f, 2f, 0f);
            anchor.AddComponent<CameraAttacher>();
        });
        host.Step();
        var anchor = host.FindObject("Anchor").Transform;
        Assert.True(CameraFixture.Near(anchor.Position, new Vector3(5f, 2f, 5f)));
        // The rig must follow the anchor and not the player, although the scene holds both.
        Assert.Same(anchor, host.Find<CameraFollower>().target);
        host.FindObject("Player").Transform.Position = new Vector3(-3f, 0f, 1f);
        host.Step();
        Assert.True(CameraFixture.Near(anchor.Position, new Vector3(-3f, 2f, 1f)));
    }

    /// <summary>
    /// Going from 350 to 10 degrees must cross zero, a turn of +20, instead of swinging back by
    /// 340. With damping 1 and a 0.1 s frame a tenth of that arc is covered, so the yaw becomes
    /// 352.
    /// </summary>
    [Fact]
    public void ChaseCameraTurnsTheShortWayRound()
    {
        using var host = HeadlessHost.With(_ =>
        {
            var target = new GameObject("Target");
            target.Transform.Rotation = Rotations.Euler(0f, 10f, 0f);
            var cam = new GameObject("Chase");
            cam.Transform.Rotation = Rotations.Euler(0f, 350f, 0f);
            var chase = cam.AddComponent<SmoothCameraFollow>();
            chase.target = target.Transform;
            chase.rotationDamping = 1f;
        });
        host.FrameTime = 0.1f;
        var chase = host.Find<SmoothCameraFollow>();
        // The first frame runs before the frame time changes; start from the authored pose again.
        chase.Transform.Rotation = Rotations.Euler(0f, 350f, 0f);
        // The yaw is read back instead of assumed, so that the expected value starts from what the
        // camera itself will read.
        float yaw = chase.Transform.EulerAngles.Y;
        float expected = yaw + SmoothCameraFollow.ShortArc(yaw, 10f) * 0.1f;
        host.Step();
        // The camera sits behind the target along its heading, so the reversed offset points where
        // it looks. Atan2 of X over Z turns that into a yaw, which checks the position and not
        // only the rotation.
        var back = chase.Transform.Position - host.FindObject("Target").Transform.Position;
        float movedYaw = Rotations.Normalize360(MathF.Atan2(-back.X, -back.Z) * Mathf.Rad2Deg);
        Assert.Equal(Rotations.Normalize360(expected), movedYaw, 1);
        Assert.Equal(352f, Rotations.Normalize360(350f + SmoothCameraFollow.ShortArc(350f, 10f) * 0.1f), 3);
        Assert.Equal(20f, SmoothCameraFollow.ShortArc(350f, 10f));
        Assert.Equal(-20f, SmoothCameraFollow.ShortArc(10f, 350f));
    }

    /// <summary>
    /// Y and Z are forced to zero while X keeps its authored 10. A large magnitude in either
    /// direction is then stopped at the ends of the range: 500 ends at 150 and -900 at 0.
    /// </summary>
    [Fact]
    public void ScrollCameraStaysOnTheXAxisWithinItsBounds()
    {
        using var host = HeadlessHost.With(_ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>().Orthographic = true;
            cam.Transform.Position = new Vector3(10f, 3f, -4f);
            cam.AddComponent<ScrollCamera>();
        });
        var scroll = host.Find<ScrollCamera>();
        host.Step();
        Assert.Equal(new Vector3(10f, 0f, 0f), scroll.Transform.Position);
        scroll.magnitude = 500f;
        host.Step();
        Assert.Equal(150f, scroll.Transform.Position.X);
        scroll.magnitude = -900f;
        host.Step();
        Assert.Equal(0f, scroll.Transform.Position.X);
    }

    /// <summary>
    /// Compares the gaps between rendered frames, not their absolute numbers, so the test does not
    /// depend on where the first one falls. Forty frames have to contain at least three renders for
    /// both gaps to exist.
    /// </summary>
    [Fact]
    public void FrameLimiterRendersEveryThirteenthFrameAtSixtyFps()
    {
        using var host = HeadlessHost.With(_ =>
        {
            var go = new GameObject("Minimap");
            go.AddComponent<Camera>();
            go.AddComponent<CameraFPSLimiter>();
        });
        var cam = host.Find<CameraFPSLimiter>().cam!;
        var rendered = new List<int>();
        // The flag is cleared before the loop and again after each step, so a request seen in one
        // frame cannot be counted in the next.
        cam.RenderRequested = false;
        for (int frame = 1; frame <= 40; frame++)
        {
            host.Step();
            if (cam.RenderRequested) rendered.Add(frame);
            cam.RenderRequested = false;
        }
        Assert.Equal(13, rendered[1] - rendered[0]);
        Assert.Equal(13, rendered[2] - rendered[1]);
    }

    /// <summary>
    /// Both choices are switched on, and the player wins over the camera. The sign stands at the
    /// origin with the player along +X and the camera along -Z, so a forward of +X can only mean
    /// the player.
    /// </summary>
    [Fact]
    public void BillboardWithCameraAndPlayerChosenFacesThePlayer()
    {
        using var host = HeadlessHost.With(_ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            CameraFixture.Player(new Vector3(10f, 0f, 0f));
            var sign = new GameObject("Sign").AddComponent<BillboardObject>();
            sign.isLookingAtCamera = true;
            sign.isLookingAtPlayer = true;
        });
        host.Step();
        var sign = host.Find<BillboardObject>();
        Assert.Same(host.FindObject("Player").Transform, sign.target);
        Assert.True(CameraFixture.Near(sign.Transform.Forward, Vector3.UnitX));
    }
}
