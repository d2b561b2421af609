using Varnel.Content;
using Varnel.Modes.Runner;
using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Tests.Modes;

/// <summary>A player's run through the shipped runner level, steered with the keys through the real input path.</summary>
public sealed class RunnerStoryTests
{
    /// <summary>
    /// Steers like a careful player: looks a few metres ahead, keeps to a lane with no obstacle (the
    /// nearest first) and no bad gate, prefers one with a good gate or a coin, and holds A or D until it is there.
    /// </summary>
    private sealed class Pilot(HeadlessHost host, RunnerPlayer runner)
    {
        private Key? held;

        public void Step()
        {
            float x = runner.Transform.Position.X, z = runner.Transform.Position.Z;
            float target = BestLane(x, z);
            Key? want = target > x + 0.25f ? Key.D : target < x - 0.25f ? Key.A : null;
            if (want != held)
            {
                if (held is { } h) host.ReleaseKey(h);
                if (want is { } w) host.PressKey(w);
                held = want;
            }
            host.Step();
        }

        private float BestLane(float x, float z)
        {
            float best = x;
            float bestScore = float.NegativeInfinity;
            foreach (float lane in RunnerAreas.Lanes)
            {
                float score = -MathF.Abs(lane - x) * 0.1f;
                foreach (var col in host.FindAll<Collider>())
                {
                    if (!col.Enabled || !col.GameObject.ActiveInHierarchy) continue;
                    float dz = col.Transform.Position.Z - z;
                    if (dz < -0.5f || dz > 11f || MathF.Abs(col.Transform.Position.X - lane) > 1.3f) continue;
                    // The nearest danger counts most: with every lane blocked somewhere ahead, the lane
                    // clear of the next row is the one to take.
                    if (col.GameObject.CompareTag(RunnerCollisions.ObstacleTag)) score -= 100f * (12f - dz);
                    var gate = col.GetComponent<RunnerGateControl>();
                    if (gate != null && !gate.used) score += RunnerGateControl.IsGood(gate.gateType, gate.gateValue) ? 5f : -50f;
                    if (col.GetComponent<CollectibleControl>() != null) score += 1f;
                }
                if (score > bestScore)
                {
                    bestScore = score;
                    best = lane;
                }
            }
            return best;
        }
    }

    // Drawn tracks get longer, faster and harder; each must still leave a way through for a careful player.
    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(11)]
    [InlineData(20)]
    [InlineData(30)]
    public void Every_drawn_level_can_be_run_to_the_finish_with_the_keys(int level)
    {
        using var host = new HeadlessHost(GameScenes.Create());
        host.Runtime.ScreenWidth = 540;
        host.Runtime.ScreenHeight = 960;
        host.Prefs.SetInt("Runner_currentLevelNumber", level);
        host.Load(GameScenes.Runner);
        host.Step(2);
        var runner = host.Find<RunnerPlayer>();
        host.PressKey(Key.Space);
        host.Step();
        host.ReleaseKey(Key.Space);
        var pilot = new Pilot(host, runner);
        int frames = 0;
        while (!runner.isFinished && !runner.isDead && frames++ < 6000) pilot.Step();
        Assert.True(runner.isFinished, $"level {level}: died at z = {runner.Transform.Position.Z}, x = {runner.Transform.Position.X}");
    }

    [Fact]
    public void A_player_steering_with_the_keys_runs_the_first_level_to_the_finish_and_is_paid_coins_times_points()
    {
        using var host = new HeadlessHost(GameScenes.Create());
        host.Runtime.ScreenWidth = 540;
        host.Runtime.ScreenHeight = 960;
        host.Load(GameScenes.Runner);
        host.Step(2);
        var runner = host.Find<RunnerPlayer>();
        var game = host.Find<GameControl>();
        var ui = host.Find<UIControl>();
        var startZ = runner.Transform.Position.Z;
        host.Step(30);
        Assert.Equal(startZ, runner.Transform.Position.Z);

        // The first key press starts the run.
        host.PressKey(Key.Space);
        host.Step();
        host.ReleaseKey(Key.Space);
        var pilot = new Pilot(host, runner);
        int frames = 0;
        while (!runner.isFinished && !runner.isDead && frames++ < 4000) pilot.Step();
        Assert.False(runner.isDead, $"died at z = {runner.Transform.Position.Z}");
        Assert.True(runner.isFinished, "never reached the finish");
        Assert.True(runner.runMoney > 0f, "picked up no coins");
        Assert.True(runner.pointValue > 1f, "passed no good gate");

        host.RunFor(1.5f);
        Assert.True(ui.winPanel!.ActiveSelf);
        double expected = runner.runMoney * runner.pointValue;
        Assert.Equal(expected, game.playerMoney, 3);
        Assert.Equal((float)expected, host.Prefs.GetFloat(GameModes.Key(GameControl.MoneyKey)), 3);
        // The shop's wallet is untouched.
        Assert.False(host.Prefs.HasKey(GameControl.MoneyKey));
    }
}
