/*
 * Checks that the player looks smooth when frames come at 60 a second and physics steps at 50.
 * Each test samples two poses after every frame: the Transform, which is what is drawn, and the
 * Rigidbody, which is what was simulated. The drawn pose has to change on each sampled frame,
 * while the simulated one has to stand still on the frames that get no physics step. The second
 * check proves that the smoothness comes from interpolation and not from extra simulation steps.
 */
using Varnel.Control;

namespace Varnel.Tests.Control;

public sealed class PlayerSmoothMotionTests
{
    [Fact]
    public void At_sixty_frames_a_second_the_walking_player_and_the_rig_behind_it_move_on_every_frame()
    {
        CameraFollower rig = null!;
        using var host = PlayerFixture.Host(_ =>
        {
            rig = CameraFixture.Rig(new Vector3(0f, 10f, -15f));
            rig.lerpSpeed = 1f;
        });
        host.FrameTime = 1f / 60f;
        var player = host.Player();
        var body = player.GetComponent<Rigidbody>()!;
        Assert.Equal(RigidbodyInterpolation.Interpolate, body.Interpolation);
        Assert.Same(player.Transform, rig.target);

        host.PressKey(Key.W);
        // Six frames pass before sampling, which keeps the start from rest out of the measured
        // distances.
        host.Step(6);
        var shown = new List<float>();
        var simulated = new List<float>();
        var camera = new List<float>();
        // 37 samples give 36 differences. 36 frames at 1/60 s last 0.6 s, which holds 30 steps of
        // 0.02 s, so six frames see no step; the count at the end relies on this.
        for (int i = 0; i < 37; i++)
        {
            host.Step();
            shown.Add(player.Transform.Position.X);
            simulated.Add(body.Position.X);
            camera.Add(rig.Transform.Position.X);
        }

        // 7.5 units a second: an eighth of a unit a frame, 0.15 a step.
        var shownSteps = shown.Zip(shown.Skip(1), (a, b) => b - a).ToList();
        var cameraSteps = camera.Zip(camera.Skip(1), (a, b) => b - a).ToList();
        // The drawn distance should be 7.5 / 60 = 0.125. A frame that stood still would give 0 and
        // one that caught up would exceed 0.15, and both fall outside the range.
        Assert.All(shownSteps, d => Assert.InRange(d, 0.1f, 0.15f));
        Assert.All(cameraSteps, d => Assert.InRange(d, 0.1f, 0.15f));
        var bodySteps = simulated.Zip(simulated.Skip(1), (a, b) => b - a).ToList();
        // The body moves by a whole step or not at all; a value in between would mean that the
        // interpolated pose had leaked into the simulation.
        Assert.All(bodySteps, d => Assert.True(MathF.Abs(d) < 1e-4f || MathF.Abs(d - 0.15f) < 1e-3f, $"body moved {d}"));
        Assert.Equal(6, bodySteps.Count(d => d < 1e-4f));
    }

    /// <summary>
    /// Heading about the vertical axis, from where the rotation sends +Z: 0 when facing +Z, 90 when
    /// facing +X. The result wraps at 180, so differences between two headings go through
    /// Mathf.DeltaAngle.
    /// </summary>
    private static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Both turn directions are tried, because a sign error or a wrong wrap at 180 degrees could
    /// show in just one of them.
    /// </summary>
    [Theory]
    [InlineData(Key.D)]
    [InlineData(Key.A)]
    public void At_sixty_frames_a_second_the_player_turning_under_held_keys_turns_on_every_frame(Key turnTo)
    {
        using var host = PlayerFixture.Host();
        host.FrameTime = 1f / 60f;
        var player = host.Player();
        var body = player.GetComponent<Rigidbody>()!;
        host.PressKey(Key.W);
        host.Step(30);
        float start = Yaw(player.Transform.Rotation);
        host.ReleaseKey(Key.W);
        host.PressKey(turnTo);

        var shown = new List<float> { start };
        // Both lists begin with the heading before the turn, so index i holds the pose after i
        // frames in each and the two can be compared by index.
        var simulated = new List<float> { Yaw(body.Rotation) };
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            shown.Add(Yaw(player.Transform.Rotation));
            simulated.Add(Yaw(body.Rotation));
        }
        float end = shown[^1];
        Assert.True(MathF.Abs(Mathf.DeltaAngle(start, end)) > 80f, $"turned from {start} to {end} only");

        // While more than a degree is left to turn, every frame shows the player further round.
        // Drawn up to a step behind, the turn may show from the second frame on.
        int first = shown.FindIndex(y => y != start) - 1;
        // The first changed sample at index 1 gives 0, at index 2 gives 1. If the heading never
        // changed, FindIndex returns -1 and first becomes -2, which fails here.
        Assert.InRange(first, 0, 1);
        // Each index i is later paired with i + 1, so the range stops at the last sample but one.
        var turning = Enumerable.Range(first, shown.Count - 1 - first).Where(i => MathF.Abs(Mathf.DeltaAngle(shown[i], end)) > 1f).ToList();
        Assert.True(turning.Count >= 6, $"the turn took {turning.Count} frames");
        foreach (int i in turning)
        {
            float d = Mathf.DeltaAngle(shown[i], shown[i + 1]);
            Assert.True(MathF.Abs(d) > 0.05f, $"frame {i} stood still at {shown[i]}");
            Assert.True(MathF.Sign(d) == MathF.Sign(Mathf.DeltaAngle(start, end)), $"frame {i} turned back by {d}");
        }
        // The simulation still turns once per step: some frames without a step leave it as it was.
        Assert.Contains(Enumerable.Range(0, turning.Count).Select(k => simulated[turning[k] + 1] - simulated[turning[k]]), d => d == 0f);
    }
}
