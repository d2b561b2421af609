/*
 * Covers GameControl from start-up to play: the order of its start-up events, the level it picks,
 * how money reaches the prefs, when level time runs and which levels are tutorials.
 * ShellFixture.Start gives a test a host whose setup it can change through tweak and whose stored
 * values it can fill through prefs, both taking effect before the game starts. Shipped.Start is
 * used where the real scenes matter. A test then steps frames and reads the game's fields, the
 * prefs or the event log.
 */
using Varnel.Content;
using Varnel.Shell;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Shell;

public sealed class GameControlTests
{
    [Fact]
    public void Start_up_runs_in_its_fixed_order()
    {
        using var host = ShellFixture.Start();
        // The filtered log is compared as a whole, so a missing or repeated step fails just like a
        // swapped one.
        var shellSteps = new[]
        {
            "System Event : References Passed",
            "System Event : Level Created",
            "Analytics Event : Game Started",
            "System Event : Initialized Settings",
        };
        // The screens and audio log their own steps in between; the shell's keep their order.
        Assert.Equal(shellSteps, ShellFixture.Events().Where(shellSteps.Contains));
        var game = host.Find<GameControl>();
        Assert.Same(game, game.settings.game);
        Assert.Same(game.uIControl, game.settings.uIControl);
        Assert.Same(game, game.levelControl.game);
        Assert.Same(game.uIControl, game.audioControl.uIControl);
        Assert.NotNull(game.remoteControl);
        Assert.NotNull(game.debugControl);
        Assert.Equal("Player", game.player!.Tag);
        Assert.Equal("MainCamera", game.mainCam!.Tag);
    }

    /// <summary>
    /// With three levels, 3 gives element 0 and 4 gives element 1. -1 must give 2, where C#'s own
    /// remainder would be -1, so the index has to be wrapped to stay in range. Nothing stored
    /// counts as level 1.
    /// </summary>
    [Theory]
    [InlineData(null, 3, 1)]
    [InlineData(3, 3, 0)]
    [InlineData(4, 3, 1)]
    [InlineData(7, 3, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(9, 1, 0)]
    [InlineData(-1, 3, 2)]
    public void The_level_is_the_stored_number_modulo_the_count(int? stored, int count, int element)
    {
        // Keeps the first count levels; the fixture must supply at least that many, or RemoveRange
        // throws.
        using var host = ShellFixture.Start(
            tweak: s => s.Levels.RemoveRange(count, s.Levels.Count - count),
            prefs: p => { if (stored is int n) p.SetInt("currentLevelNumber", n); });
        var game = host.Find<GameControl>();
        Assert.Equal(stored ?? 1, game.levelNumber);
        Assert.Equal(element, game.levelIndex);
        Assert.NotNull(game.currentLevel);
        Assert.Same(game.levels[element].currentLevel, game.currentLevel);
        Assert.Same(host.Scene, game.currentLevel!.Scene);
    }

    [Fact]
    public void An_empty_level_list_loads_nothing_and_the_game_still_runs()
    {
        // With no levels the modulo has no valid divisor, so the choice of a level has to be
        // skipped altogether.
        using var host = ShellFixture.Start(tweak: s => s.Levels.Clear(), prefs: p => p.SetFloat("PlayerMoney", 42f));
        var game = host.Find<GameControl>();
        Assert.Null(game.currentLevel);
        Assert.DoesNotContain("System Event : Level Created", ShellFixture.Events());
        Assert.Contains("System Event : Initialized Settings", ShellFixture.Events());
        // Changed from the stored 42 so that the saved 50 proves the per-frame saving still runs.
        game.playerMoney = 50;
        host.Step();
        Assert.Equal(50f, host.Prefs.GetFloat("PlayerMoney"));
    }

    [Fact]
    public void Money_is_read_at_start_and_stored_as_a_float_every_frame_while_memory_keeps_the_double()
    {
        using var host = ShellFixture.Start(prefs: p => p.SetFloat("PlayerMoney", 1234.5f));
        var game = host.Find<GameControl>();
        Assert.Equal(1234.5, game.playerMoney);

        // This is 2^24 + 1, the first whole number a float cannot hold. It is stored as
        // 16,777,216, while the double in memory keeps the last unit.
        game.playerMoney = 16_777_217;
        host.Step();
        Assert.Equal(16_777_216f, host.Prefs.GetFloat("PlayerMoney"));
        Assert.Equal(16_777_217, game.playerMoney);
        Assert.Equal("16.78M", VarnelTools.CrunchNumbers((float)game.playerMoney));
    }

    [Fact]
    public void Level_time_starts_with_the_first_input_freezes_on_finish_and_pause()
    {
        using var host = ShellFixture.Start();
        var game = host.Find<GameControl>();
        game.playerMoney = 10;
        // Without input the clock stays at 0 for all 30 frames, yet money is already being saved.
        host.Step(30);
        Assert.False(game.isGameStarted);
        Assert.Equal(0f, game.levelTime);
        Assert.Equal(10f, host.Prefs.GetFloat("PlayerMoney"));

        host.PressKey(Key.W);
        host.Step();
        Assert.True(game.isGameStarted);
        Assert.Equal(host.FrameTime, game.levelTime, 5);
        Assert.Contains("Game Event : Game Started", ShellFixture.Events());

        host.ReleaseKey(Key.W);
        // With the frame that started the game this makes 60 frames, or one second.
        host.Step(59);
        Assert.Equal(1f, game.levelTime, 3);

        Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(1f, game.levelTime, 3);
        // Put back before the finish check, or the pause would hide whether finishing stops the
        // clock by itself.
        Time.TimeScale = 1f;

        game.isGameFinished = true;
        host.Step(10);
        Assert.Equal(1f, game.levelTime, 3);
    }

    [Fact]
    public void A_tap_also_starts_the_game_and_hides_the_start_hint()
    {
        // Declared outside the callback because the hint has to be created while the scene is
        // being built and is checked after the tap.
        GameObject? hint = null;
        using var host = ShellFixture.Start(tweak: s => { hint = new GameObject("Hint"); s.UI.tutorial = hint; });
        host.Tap(new Vector2(100, 100));
        Assert.True(host.Find<GameControl>().isGameStarted);
        Assert.False(hint!.ActiveSelf);
    }

    /// <summary>
    /// The cases sit on both sides of the limit: 2 is still a tutorial level, 3 no longer is.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(10, false)]
    public void Level_numbers_below_the_tutorial_count_are_tutorial_levels(int number, bool tutorial)
    {
        using var host = ShellFixture.Start(prefs: p => p.SetInt("currentLevelNumber", number));
        Assert.Equal(tutorial, host.Find<GameControl>().CheckTutorial());
    }

    [Fact]
    public void The_shipped_scene_starts_and_runs()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(10);
        var settings = GameObject.FindWithTag("Settings")!;
        Assert.NotNull(settings.GetComponent<GameControl>());
        Assert.NotNull(GameSingleton.Instance!.gameControl);
        Assert.NotNull(GameSingleton.Instance.cameraFollower);
        Assert.NotNull(host.Find<GameControl>().currentLevel);
    }

    [Fact]
    public void Load_next_scene_goes_to_the_following_build_index()
    {
        using var host = Shipped.Start(steps: 0);
        new GameObject("Door").AddComponent<LoadNextScene>().LoadScene();
        // The scene is checked only after a frame has passed, which gives the requested load time
        // to take effect.
        host.Step();
        Assert.Equal(GameScenes.Demo, host.Scene.BuildIndex);
    }
}
