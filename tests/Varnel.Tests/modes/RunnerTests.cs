/*
 * Checks the runner's rules at two levels. Gate arithmetic, collectible values and the finish
 * bonus are called directly as static functions, while movement, contacts and death are played out
 * on a RunnerFixture track. The played tests place objects at chosen z positions, start the run,
 * let it pass them and then read the runner, the game and the panels.
 */
using Varnel.Content;
using Varnel.Shell;
using Varnel.Modes.Runner;

namespace Varnel.Tests.Modes;

/// <summary>The runner's run, steering, contacts and finish.</summary>
public sealed class RunnerTests
{
    /// <summary>
    /// A gate value that is infinite or not a number leaves the points as they were. A finite
    /// result that is too large is cut to MaxPoints with its sign kept: 900000 x 1000 ends at the
    /// bound.
    /// </summary>
    [Theory]
    [InlineData(GateType.multiply, 10f, 2f, 20f)]
    [InlineData(GateType.divide, 10f, 2f, 5f)]
    [InlineData(GateType.divide, 10f, 0.5f, 20f)]
    [InlineData(GateType.add, 1f, 5f, 6f)]
    [InlineData(GateType.subtract, 1f, 3f, -2f)]
    // A divide by 0 leaves the value; no gate can push it past the bound or make it NaN.
    [InlineData(GateType.divide, 10f, 0f, 10f)]
    [InlineData(GateType.multiply, 900000f, 1000f, RunnerGateControl.MaxPoints)]
    [InlineData(GateType.multiply, -900000f, 1000f, -RunnerGateControl.MaxPoints)]
    [InlineData(GateType.add, 5f, float.PositiveInfinity, 5f)]
    [InlineData(GateType.multiply, 5f, float.NaN, 5f)]
    public void Gate_arithmetic_keeps_the_point_value_finite(GateType type, float points, float value, float expected)
        => Assert.Equal(expected, RunnerGateControl.Apply(type, points, value), 4);

    [Fact]
    public void Ten_points_through_x2_then_minus_5_then_divide_by_3_end_at_5()
    {
        // 10 x 2 = 20, 20 - 5 = 15, 15 / 3 = 5. Each gate works on the result of the one before,
        // so the order matters.
        float p = 10f;
        p = RunnerGateControl.Apply(GateType.multiply, p, 2f);
        p = RunnerGateControl.Apply(GateType.subtract, p, 5f);
        p = RunnerGateControl.Apply(GateType.divide, p, 3f);
        Assert.Equal(5f, p, 5);
    }

    [Theory]
    [InlineData(GateType.multiply, 2f, "x2")]
    [InlineData(GateType.divide, 2f, "/2")]
    [InlineData(GateType.add, 5f, "+5")]
    [InlineData(GateType.subtract, 3f, "-3")]
    [InlineData(GateType.multiply, 1.5f, "x1.5")]
    public void Gates_label_themselves_with_their_sign_and_shortest_value(GateType type, float value, string label)
    {
        using var f = new RunnerFixture(k => RunnerFixture.Place(RunnerKinds.Gate(type, value, null), 0f, 30f));
        var gate = f.Host.Find<RunnerGateControl>();
        Assert.Equal(label, gate.gateModifier);
        Assert.Equal(label, gate.gateText!.Value);
        // No sprite: the picture is hidden, the coloured plate and label show.
        Assert.False(gate.gateImage!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// An unknown type such as "Gem" is worth nothing but still gets icon 0, the same as Money, so
    /// the index stays usable.
    /// </summary>
    [Theory]
    [InlineData(CollectibleControl.Coin, 5f, 5f, 2)]
    [InlineData(CollectibleControl.Money, 5f, 5f, 0)]
    [InlineData("Gem", 5f, 0f, 0)]
    public void Collectibles_add_their_money_and_fly_their_icon(string type, float value, float money, int icon)
    {
        Assert.Equal(money, CollectibleControl.MoneyOf(type, value));
        Assert.Equal(icon, CollectibleControl.IconIndex(type));
    }

    [Fact]
    public void Before_the_first_input_the_runner_waits_then_runs_at_25_a_second_and_steers_with_the_keys()
    {
        using var f = new RunnerFixture();
        // Thirty idle frames show that the runner holds still until there is input.
        f.Host.Step(30);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        Assert.Equal("Idle", f.Runner.animator!.CurrentStateName);
        Assert.False(f.Runner.canMove);

        f.Start();
        f.Host.Step(5);
        Assert.True(f.Runner.canMove);
        Assert.Equal("Run", f.Runner.animator.CurrentStateName);
        Assert.Equal(0f, f.Body.Velocity.X, 4);
        Assert.Equal(25f, f.Body.Velocity.Z, 4);

        f.Host.PressKey(Key.D);
        f.Host.Step(3);
        // Sideways speed equals the forward 25, and the body turns 15 degrees towards the side it
        // steers to.
        Assert.Equal(25f, f.Body.Velocity.X, 3);
        Assert.Equal(15f, f.Runner.Transform.EulerAngles.Y, 1);
        // D is let go before the left key goes down, so the two directions are never held
        // together.
        f.Host.ReleaseKey(Key.D);
        f.Host.PressKey(Key.LeftArrow);
        f.Host.Step(3);
        Assert.Equal(-25f, f.Body.Velocity.X, 3);
        // Angles are read from 0 to 360, so a 15 degree turn to the left shows as 345.
        Assert.Equal(345f, f.Runner.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_gamepad_stick_starts_the_run_and_steers_it()
    {
        using var f = new RunnerFixture(k =>
        {
            // The runner answers the shell's stick, which a connected pad feeds.
            PlayerContent.JoystickWidget();
            GameObject.FindWithTag(Tags.Settings)!.GetComponent<SettingsControl>()!.joystick = true;
        });
        f.Host.Input.GamepadConnected = true;
        f.Host.Input.GamepadStick = new Vector2(1f, 0f);
        f.Host.Step(5);
        Assert.True(f.Game.isGameStarted);
        Assert.True(f.Body.Velocity.Z > 20f);
        Assert.True(f.Body.Velocity.X > 20f, "vx = " + f.Body.Velocity.X);
    }

    [Fact]
    public void The_run_covers_the_same_ground_at_any_frame_rate()
    {
        float Distance(float frameTime)
        {
            using var f = new RunnerFixture();
            f.Start();
            float z0 = f.Runner.Transform.Position.Z;
            // Changed only after the start, so both runs begin alike and the two measured seconds
            // alone differ in frame time.
            f.Host.FrameTime = frameTime;
            f.Host.RunFor(2f);
            return f.Runner.Transform.Position.Z - z0;
        }

        // Precision 0 compares whole units, out of about 50 covered in two seconds at 25 a second.
        Assert.Equal(Distance(1f / 30f), Distance(1f / 120f), 0);
    }

    [Fact]
    public void An_obstacle_kills_the_runner_which_falls_and_stays_there_and_the_lose_panel_follows()
    {
        using var f = new RunnerFixture(k => RunnerFixture.Place(k.Detriments[0], 0f, 12f));
        f.Start();
        // The wait ends at the death, well before z = 20, so the checks below see the moment of
        // the crash.
        f.RunUntilZ(20f);
        Assert.True(f.Runner.isDead);
        Assert.True(f.Game.isGameStarted);
        var z = f.Runner.Transform.Position.Z;
        Assert.InRange(z, 9f, 12f);
        Assert.NotNull(f.Runner.Transform.Find("DeathParticle"));
        // The ragdoll: limbs fall freely, the root is pinned, the animator is off.
        Assert.True(f.Body.IsKinematic);
        Assert.False(f.Runner.animator!.Enabled);
        Assert.All(f.Runner.GetComponentsInChildren<Rigidbody>().Where(b => b != f.Body), b => Assert.False(b.IsKinematic));
        // The lose panel comes later than the death, so it must still be hidden here and shown
        // after the next 1.2 seconds.
        Assert.False(f.UI.losePanel!.ActiveSelf);

        f.Host.RunFor(1.2f);
        Assert.True(f.UI.losePanel.ActiveSelf);
        Assert.True(f.Game.isGameFinished);
        // The root must not slide on after the crash, so z is compared exactly with its value at
        // death.
        Assert.Equal(z, f.Runner.Transform.Position.Z);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        // The barrier burst into pieces that clear themselves away.
        GameObject? pieces = null;
        f.Host.Scene.Walk(go => { if (go.Name == "Barrier Pieces") pieces = go; });
        Assert.NotNull(pieces);
        Assert.True(f.Host.Find<BreakableObstacle>().broken);
        f.Host.RunFor(3f);
        Assert.True(pieces!.IsDestroyed);
    }

    [Fact]
    public void Coins_and_gates_met_on_the_run_change_money_and_points_and_a_dead_runner_takes_nothing()
    {
        using var f = new RunnerFixture(k =>
        {
            RunnerFixture.Place(k.Coin, 0f, 8f);
            RunnerFixture.Place(RunnerKinds.Gate(GateType.multiply, 3f, null), 0f, 14f);
            RunnerFixture.Place(RunnerKinds.Gate(GateType.add, 2f, null), 0f, 20f);
        });
        f.Start();
        // Stops past the gate at 14 but short of the one at 20. The points start at 1, so the x3
        // gate gives 3 and the add gate is still unused.
        f.RunUntilZ(16f);
        Assert.Equal(1.0, f.Game.playerMoney);
        Assert.Equal(1f, f.Runner.runMoney);
        Assert.Equal(3f, f.Runner.pointValue);
        Assert.DoesNotContain(f.Host.FindAll<CollectibleControl>(), c => c.Name == "Coin");

        // A death in the same step as a gate contact: the gate counts for nothing once the runner is dead.
        f.Collisions.Die(null);
        var gate = f.Host.FindAll<RunnerGateControl>().Single(g => g.gateType == GateType.add);
        // Called directly because a dead runner no longer moves to the gate. The refused gate must
        // also stay unmarked.
        f.Collisions.PassGate(gate);
        Assert.Equal(3f, f.Runner.pointValue);
        Assert.False(gate.used);
    }

    [Fact]
    public void Gates_side_by_side_are_one_choice_even_when_the_runner_brushes_both()
    {
        using var f = new RunnerFixture(k =>
        {
            RunnerFixture.Place(RunnerKinds.Gate(GateType.multiply, 2f, null), -1.3f, 12f);
            RunnerFixture.Place(RunnerKinds.Gate(GateType.add, 5f, null), 1.3f, 12f);
        });
        f.Start();
        f.RunUntilZ(20f);
        // The runner starts at 1 point, so one gate gives 2 or 6. Taking both would give 7 or 12,
        // depending on the order.
        Assert.Contains(f.Runner.pointValue, new[] { 2f, 6f });
        // Passing one gate uses up its neighbour too, which is what stops a second contact from
        // counting.
        Assert.All(f.Host.FindAll<RunnerGateControl>(), g => Assert.True(g.used));
    }

    /// <summary>
    /// The bonus is money times (points - 1), because the coins were already paid when picked up:
    /// 10 in hand plus 40 makes 10 x 5. At 1 point or below it is 0, so a bad run never costs
    /// money.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 40f)]
    [InlineData(10f, 1f, 0f)]
    [InlineData(10f, 0.5f, 0f)]
    [InlineData(10f, -3f, 0f)]
    [InlineData(0f, 9f, 0f)]
    public void The_finish_pays_the_run_money_times_the_points(float runMoney, float points, float bonus)
        => Assert.Equal(bonus, RunnerFinish.Bonus(runMoney, points));
}
