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
        host.Step(6);
        var shown = new List<float>();
        var simulated = new List<float>();
        var camera = new List<float>();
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
        Assert.All(shownSteps, d => Assert.InRange(d, 0.1f, 0.15f));
        Assert.All(cameraSteps, d => Assert.InRange(d, 0.1f, 0.15f));
        var bodySteps = simulated.Zip(simulated.Skip(1), (a, b) => b - a).ToList();
        Assert.All(bodySteps, d => Assert.True(MathF.Abs(d) < 1e-4f || MathF.Abs(d - 0.15f) < 1e-3f, $"body moved {d}"));
        Assert.Equal(6, bodySteps.Count(d => d < 1e-4f));
    }
}
