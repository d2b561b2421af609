using Varnel.Modes.Clicker;
using static Varnel.Tests.Modes.MineFixture;

namespace Varnel.Tests.Modes;

/// <summary>Miners and ore cubes on a bare plot: the search, the walk, the blows, the way home and the cubes' life.</summary>
public sealed class ClickerWorkerTests
{
    [Fact]
    public void The_search_takes_the_first_of_equally_near_cubes_and_skips_claimed_and_dead_ones()
    {
        // Two cubes 4 away (the first one listed wins the tie), one nearer but dead, one nearer but claimed.
        using var host = Host([new(4f, 0.55f, 0f), new(-4f, 0.55f, 0f), new(0f, 0.55f, 2f), new(0f, 0.55f, -2.5f)]);
        host.Step();
        var cubes = Cubes();
        cubes[2].isDead = true;
        cubes[3].isOccupied = true;
        var first = Hire();
        host.Step();
        Assert.Same(cubes[0], first.resourceObject);
        Assert.Same(cubes[0].Transform, first.destination);
        Assert.True(cubes[0].isOccupied);

        // The next miner finds the other one of the pair, and a third finds nothing and stays put.
        var second = Hire();
        host.Step();
        Assert.Same(cubes[1], second.resourceObject);
        var third = Hire();
        host.Step(30);
        Assert.Null(third.destination);
        Assert.Null(third.resourceObject);
        Assert.Equal(Vector3.Zero, third.rb!.Velocity);
        Assert.True(Vector3.Distance(Vector3.Zero, third.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_miner_walks_out_strikes_four_blows_that_finish_the_cube_and_turns_home_on_the_fifth()
    {
        using var host = Host([new(0f, 0.55f, 3f)], respawn: 60f);
        host.Step();
        var cube = Cubes()[0];
        var worker = Hire();
        host.RunUntil(() => worker.isMining, 300, "mining");
        Assert.False(worker.canMove);
        Assert.Equal(Vector3.Zero, worker.rb!.Velocity);
        Assert.Equal("Mine", worker.animator!.CurrentStateName);

        // The animation's blow events strike; the fourth leaves nothing and the cube dies on its own next frame.
        host.RunUntil(() => worker.strikes == 4, 600, "four blows");
        Assert.Equal(0f, cube.cubeHealth);
        Assert.True(worker.isMining);
        host.Step();
        Assert.True(cube.isDead);
        Assert.False(cube.GameObject.ActiveSelf);

        host.RunUntil(() => worker.strikes == 5, 600, "fifth blow");
        Assert.Null(worker.resourceObject);
        Assert.Same(Spawner().spawnPoint, worker.destination);
        Assert.True(worker.canMove);
        Assert.False(worker.isMining);
        Assert.False(worker.animator!.GetBool("isMining"));

        // Home again it looks for work, finds none (the only cube is dead) and waits at the door.
        host.RunUntil(() => worker.destination == null, 600, "home");
        host.Step(10);
        Assert.True(MathF.Abs(worker.Transform.Position.Z) < 1f);
        Assert.Equal(Vector3.Zero, worker.rb.Velocity);
    }

    [Fact]
    public void Each_finished_cube_pays_the_tile_income_and_a_point_of_experience_with_a_money_label()
    {
        using var host = Host([new(0f, 0.55f, 3f)], respawn: 60f);
        host.Step();
        var tile = Tile();
        var worker = Hire();
        host.RunUntil(() => worker.strikes == 3, 900, "three blows");
        Assert.Equal(0.0, Game().playerMoney);
        Assert.Equal(0f, tile.currentXp);

        host.RunUntil(() => worker.strikes == 4, 600, "fourth blow");
        Assert.Equal(15.0, Game().playerMoney, 4);
        Assert.Equal(1f, tile.currentXp);
        // No manager label template here; the shipped mine's labels are checked with the shipped scene.
        host.RunUntil(() => worker.strikes == 5, 600, "fifth blow");
        Assert.Equal(15.0, Game().playerMoney, 4);
    }

    [Fact]
    public void A_dead_cube_comes_back_after_its_respawn_time_full_and_free_and_rises_from_where_it_was()
    {
        using var host = Host([new(0f, 0.55f, 3f)], respawn: 600f);
        host.Step();
        var cube = Cubes()[0];
        cube.riseAmount = 1f;
        cube.isOccupied = true;
        // Knocked down by blows (a quarter each), then gone: death lifts it one unit, still below its place.
        cube.Transform.Position -= new Vector3(0f, 1.5f, 0f);
        cube.cubeHealth = 0f;
        host.Step();
        Assert.True(cube.isDead);
        Assert.False(cube.GameObject.ActiveSelf);
        float leftAt = cube.Transform.Position.Y;
        Assert.Equal(cube.startPos.Y - 0.5f, leftAt, 3);

        host.RunFor(599f);
        Assert.False(cube.GameObject.ActiveSelf);
        host.RunFor(1.1f);
        Assert.True(cube.GameObject.ActiveSelf);
        Assert.False(cube.isDead);
        Assert.Equal(ClickerResourceObject.FullHealth, cube.cubeHealth);
        Assert.True(cube.isRising);
        // Free for the next miner: a revived cube that stayed claimed could never be mined again.
        Assert.False(cube.isOccupied);
        host.Step(30);
        float y = cube.Transform.Position.Y;
        Assert.InRange(y, leftAt + 0.05f, cube.startPos.Y);
    }

    [Fact]
    public void A_cube_darkens_along_its_ramp_as_it_loses_health()
    {
        using var host = Host([new(0f, 0.55f, 3f)]);
        host.Step(2);
        var cube = Cubes()[0];
        Assert.True(cube.matChanged);
        Assert.Equal(Shader.ToonOutlineName, cube.cubeRenderer!.Material.Shader.Name);
        cube.cubeHealth = 25f;
        host.Step();
        // White at full health, black at none: a quarter left is three quarters of the way down.
        Assert.Equal(0.25f, cube.cubeRenderer.Material.Color.R, 3);
    }

    [Fact]
    public void Only_the_z_distance_decides_arrival()
    {
        using var host = Host([]);
        host.Step();
        var worker = Hire();
        host.RunFor(0.1f);
        var mark = new GameObject("Mark");
        // Far to the side but level in z: already "there".
        mark.Transform.Position = new Vector3(6f, 0f, 0.05f);
        worker.destination = mark.Transform;
        host.Step(5);
        Assert.Equal(Vector3.Zero, worker.rb!.Velocity);
        Assert.True(worker.Transform.Position.X < 0.01f);

        mark.Transform.Position = new Vector3(6f, 0f, 0.3f);
        host.Step(3);
        Assert.True(worker.rb.Velocity.Length() > 1f);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Miners_walk_five_units_a_second_whatever_the_frame_rate(float frameTime)
    {
        using var host = Host([], frameTime: frameTime);
        host.Step();
        var worker = Hire();
        // Its first physics step finds it at the door, which clears any destination: give it one after that.
        host.RunFor(0.1f);
        var mark = new GameObject("Mark");
        mark.Transform.Position = new Vector3(0f, 0f, 40f);
        worker.destination = mark.Transform;
        host.RunFor(0.5f);
        float from = worker.Transform.Position.Z;
        host.RunFor(2f);
        Assert.Equal(10f, worker.Transform.Position.Z - from, 0);
        Assert.Equal(5f, worker.rb!.Velocity.Length(), 3);
    }

    [Fact]
    public void A_touch_on_a_cube_the_miner_has_not_claimed_leaves_it_walking()
    {
        // The far cube is claimed first (the near one is taken), so the walk passes through the near one.
        using var host = Host([new(0f, 0.55f, 2.2f), new(0f, 0.55f, 5f)], respawn: 60f);
        host.Step();
        Cubes()[0].isOccupied = true;
        var worker = Hire();
        host.RunUntil(() => worker.Transform.Position.Z > 2.2f, 300, "past the near cube");
        Assert.False(worker.isMining);
        Assert.True(worker.canMove);
        host.RunUntil(() => worker.isMining, 300, "at the far cube");
        Assert.Same(Cubes()[1], worker.resourceObject);
        Assert.Equal(100f, Cubes()[0].cubeHealth);
    }

    [Fact]
    public void A_blow_without_a_claimed_cube_does_nothing()
    {
        using var host = Host([new(0f, 0.55f, 30f)]);
        host.Step();
        var worker = Hire();
        worker.resourceObject = null;
        worker.Strike();
        Assert.Equal(0, worker.strikes);
        Assert.Equal(100f, Cubes()[0].cubeHealth);
    }

    [Fact]
    public void The_caps_count_every_character_spawned_even_those_gone_since()
    {
        using var host = Host([]);
        host.Step();
        var spawner = Spawner();
        for (int i = 0; i < 5; i++) Assert.NotNull(spawner.SpawnWorker(0));
        EngineObject.Destroy(spawner.currentWorkers[0]);
        EngineObject.Destroy(spawner.currentWorkers[1]);
        host.Step();
        Assert.Null(spawner.SpawnWorker(0));
        Assert.Equal(5, spawner.currentWorkers.Count);
        Assert.Equal(3, host.FindAll<ClickerWorker>().Length);

        for (int i = 0; i < 15; i++) Assert.NotNull(spawner.SpawnCustomer());
        Assert.Null(spawner.SpawnCustomer());
        Assert.Equal(15, spawner.currentCustomers.Count);
        // Characters appear at the door, as children of the plot.
        Assert.All(spawner.currentCustomers, c => Assert.Same(spawner.Transform, c.Transform.Parent));
    }

    [Fact]
    public void The_space_key_hires_on_an_open_plot_and_a_locked_plot_takes_nobody()
    {
        using (var open = Host([]))
        {
            open.Step();
            open.PressKey(Key.Space);
            open.Step();
            open.ReleaseKey(Key.Space);
            open.Step();
            Assert.Single(Spawner().currentWorkers);
        }
        using var locked = Host([], open: false);
        locked.Step();
        locked.PressKey(Key.Space);
        locked.Step();
        Assert.Empty(Spawner().currentWorkers);
        Assert.Null(Spawner().SpawnCustomer());
    }
}
