/*
 * Runs the ball mode headless in two kinds of world. The tests of starting, boosting and the
 * physics step load the whole ball scene through ModeHost, while the bounce and axis tests build a
 * bare yard with Yard and then call Aim to give its one ball a known velocity. Each test moves
 * simulated time on by frames or seconds and reads the components' fields directly. Times are
 * bracketed, with one check just before a limit and one just after, because a limit falls between
 * frames.
 */
using Varnel.Content;
using Varnel.Modes.Balls;
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Tests.Modes;

/// <summary>The ball mode: releasing the stored balls, the boost, bouncing off walls and breaking out of axis runs.</summary>
public sealed class BallsTests
{
    [Fact]
    public void A_first_start_releases_one_ball_and_after_a_purchase_the_next_start_releases_two_one_per_frame()
    {
        // Shared by both hosts, so the second load starts from what the first one saved.
        var prefs = new MemoryPrefsBackend();
        using (var host = ModeHost.Load(GameScenes.Balls, prefs))
        {
            host.Step(3);
            var balls = host.Find<BallManager>();
            Assert.Single(balls.currBalls);
            balls.AddBall(true);
            Assert.Equal(2, host.Prefs.GetInt(BallManager.BallCountKey, 0));
            host.Runtime.Close();
        }
        using var again = ModeHost.Load(GameScenes.Balls, prefs);
        var manager = again.Find<BallManager>();
        // Loading releases the first of the two stored balls and the next frame the second; the
        // three extra frames show that the release stops at the stored count.
        Assert.Single(manager.currBalls);
        again.Step();
        Assert.Equal(2, manager.currBalls.Count);
        again.Step(3);
        Assert.Equal(2, manager.currBalls.Count);
    }

    [Fact]
    public void Two_taps_half_a_second_apart_keep_the_boost_for_one_and_a_half_seconds_and_double_the_speed_once()
    {
        using var host = ModeHost.Load(GameScenes.Balls);
        host.Step(10);
        var game = host.Find<GameManager>();
        var ball = host.Find<BallManager>().currBalls[0];
        var at = new Vector2(270f, 600f);
        // Waits are measured from here: each RunFor subtracts the time already spent, so frames
        // used by the taps do not push the later checks back.
        float start = host.Seconds;
        host.Tap(at);
        host.RunFor(0.5f - (host.Seconds - start));
        host.Tap(at);
        Assert.True(game.fast);
        Assert.Equal(BallLogic.BoostedSpeed, ball.rb!.Velocity.Length(), 2);
        Assert.True(ball.isItBoosted);
        var badge = host.Find<BallsHudLook>().boostBadge!;
        Assert.True(badge.ActiveSelf);

        // The checks at 1.43 and 1.55 seconds bracket an end at 1.5 seconds after the first tap.
        // The second tap came at 0.5, so a boost restarted in full by it would last until about
        // 2.0 and fail here.
        host.RunFor(1.43f - (host.Seconds - start));
        Assert.True(game.fast);
        Assert.Equal(BallLogic.BoostedSpeed, ball.rb.Velocity.Length(), 2);
        host.RunFor(1.55f - (host.Seconds - start));
        Assert.False(game.fast);
        // The flag drops first; the ball's speed and the badge are checked a frame later.
        host.Step();
        Assert.Equal(BallLogic.Speed, ball.rb.Velocity.Length(), 2);
        Assert.False(ball.isItBoosted);
        Assert.False(badge.ActiveSelf);
    }

    /// <summary>One ball, one wall tagged "Wall" across +z, the money counter; nothing else.</summary>
    private static HeadlessHost Yard(bool wall = true)
    {
        return HeadlessHost.With(_ =>
        {
            new GameObject("Settings") { Tag = "Settings" }.AddComponent<GameControl>();
            new GameObject("Money").AddComponent<AddMoney>();
            var rules = new GameObject("Rules").AddComponent<GameManager>();
            rules.baseIncome = 7f;
            if (wall)
            {
                // The wall is 4 deep around z = 12, so its near face is at z = 10 and a ball of
                // radius 1 touches it with its centre at z = 9.
                var w = new GameObject("Wall") { Tag = "Wall" };
                w.Transform.Position = new Vector3(0f, 1f, 12f);
                w.AddComponent<BoxCollider>().Size = new Vector3(60f, 3f, 4f);
            }
            var ball = new GameObject("Ball");
            ball.Transform.Position = new Vector3(0f, 1f, 0f);
            ball.AddComponent<SphereCollider>().Radius = 1f;
            var rb = ball.AddComponent<Rigidbody>();
            rb.Friction = 0f;
            ball.AddComponent<FineSteps>();
            ball.AddComponent<BallLogic>();
        });
    }

    /// <summary>
    /// Sets the ball going. The frame comes first because rb is only read once the components have
    /// started, and the two remembered velocities are set along with the body's so that all three
    /// agree.
    /// </summary>
    private static BallLogic Aim(HeadlessHost host, Vector3 velocity)
    {
        host.Step();
        var ball = host.Find<BallLogic>();
        ball.rb!.Velocity = velocity;
        ball.startSpeed = velocity;
        ball.lastVelocity = velocity;
        return ball;
    }

    [Theory]
    [InlineData(false, 50f)]
    [InlineData(true, 100f)]
    public void A_wall_hit_reflects_the_ball_at_its_speed_and_earns_the_base_income(bool boosted, float speed)
    {
        // The velocity (30, 0, 40) has length 50 and heading (0.6, 0, 0.8). The wall turns only z
        // round, giving (30, 0, -40), or (60, 0, -80) at the boosted speed of 100.
        using var host = Yard();
        var rules = host.Find<GameManager>();
        var ball = Aim(host, new Vector3(30f, 0f, 40f));
        // Stands in for the taps; ten seconds outlast the run to the wall.
        if (boosted) rules.clickTimer = 10f;
        host.RunUntil(() => ball.rb!.Velocity.Z < 0f, 120, "the bounce");
        var v = ball.rb!.Velocity;
        Assert.Equal(speed * 0.6f, v.X, 2);
        Assert.Equal(-speed * 0.8f, v.Z, 2);
        Assert.Equal(v, ball.startSpeed);
        host.Step(3);
        // One bounce pays the base income of 7 once; a contact counted twice would give 14.
        Assert.Equal(7, host.Find<GameControl>().playerMoney, 3);

        if (!boosted) return;
        // Ending the boost must bring the speed back to 50 without turning the ball, so z stays at
        // -0.8 of the heading.
        rules.clickTimer = 0f;
        host.Step(2);
        Assert.Equal(50f, ball.rb.Velocity.Length(), 2);
        Assert.Equal(-0.8f, Vector3.Normalize(ball.rb.Velocity).Z, 2);
    }

    [Fact]
    public void A_ball_running_along_an_axis_for_more_than_one_and_a_half_seconds_is_pushed_onto_a_new_heading_at_its_speed()
    {
        using var host = HeadlessHostWithoutWall();
        var ball = Aim(host, new Vector3(50f, 0f, 0f));
        // Still untouched at 1.4 seconds; the next 0.2 carry the run past the limit of 1.5.
        host.RunFor(1.4f);
        Assert.Equal(new Vector3(50f, 0f, 0f), ball.rb!.Velocity);
        host.RunFor(0.2f);
        var v = ball.rb.Velocity;
        Assert.NotEqual(1f, Vector3.Normalize(v).X, 2);
        Assert.Equal(50f, v.Length(), 2);
        Assert.Equal(0f, v.Y, 3);
        // The push restarts the timer: without that it would read about 1.6 here.
        Assert.True(ball.monotoneTimer < 0.2f);
    }

    [Fact]
    public void A_diagonal_run_does_not_reset_the_axis_timer()
    {
        using var host = HeadlessHostWithoutWall();
        var ball = Aim(host, new Vector3(50f, 0f, 0f));
        host.RunFor(1f);
        float along = ball.monotoneTimer;
        var diagonal = new Vector3(30f, 0f, 40f);
        ball.rb!.Velocity = diagonal;
        ball.startSpeed = diagonal;
        host.RunFor(0.5f);
        // Half a second off the axis neither adds to the timer nor clears it, so the second
        // already gathered still counts.
        Assert.Equal(along, ball.monotoneTimer, 3);
    }

    [Fact]
    public void The_mode_steps_physics_finely_and_leaving_it_gives_the_shop_its_usual_step()
    {
        using var host = ModeHost.Load(GameScenes.Balls);
        // Reads the default from a fresh component, so the check follows that default if it is
        // changed.
        float usual = new FineSteps().step;
        Assert.Equal(usual, Time.FixedDeltaTime);
        host.Load(GameScenes.ArcadeIdle);
        host.Step();
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }

    private static HeadlessHost HeadlessHostWithoutWall() => Yard(wall: false);
}
