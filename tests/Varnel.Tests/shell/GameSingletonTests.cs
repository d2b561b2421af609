/*
 * Checks the game's locator object: its closed flag, the controllers it hands out and the moments
 * at which it has the scene's state saved. The flag tests run on the full shell scene, while the
 * save tests use Bare, which builds a scene with just the locator and a SaveProbe that counts
 * calls. Tests that take the tuple from Bare dispose its host through a discard-like local named
 * _.
 */
using Varnel.Shell;

namespace Varnel.Tests.Shell;

public sealed class GameSingletonTests
{
    [Fact]
    public void Closed_follows_the_last_pause_or_focus_event()
    {
        using var host = ShellFixture.Start();
        Assert.False(GameSingleton.isGameClosed);
        host.Runtime.SetPaused(true);
        Assert.True(GameSingleton.isGameClosed);
        host.Runtime.SetPaused(false);
        Assert.False(GameSingleton.isGameClosed);
        host.Runtime.SetFocused(false);
        Assert.True(GameSingleton.isGameClosed);
        // Pause and focus loss are both in force here, yet regaining focus alone clears the flag:
        // it holds the latest event, not a combination of the two states.
        host.Runtime.SetPaused(true);
        host.Runtime.SetFocused(true);
        Assert.False(GameSingleton.isGameClosed);
    }

    /// <summary>
    /// Load swaps the scene within one session and keeps the flag, while Restart begins a new
    /// session and resets it.
    /// </summary>
    [Fact]
    public void The_flag_survives_a_scene_reload_but_not_a_new_session()
    {
        using var host = ShellFixture.Start();
        host.Runtime.SetFocused(false);
        host.Load(0);
        Assert.True(GameSingleton.isGameClosed);
        host.Restart();
        Assert.False(GameSingleton.isGameClosed);
    }

    [Fact]
    public void Asking_without_a_locator_logs_the_error_each_time()
    {
        using var host = HeadlessHost.With(_ => { });
        DevLog.Clear();
        Assert.Null(GameSingleton.Instance);
        Assert.Null(GameSingleton.Instance);
        // Two reads give two errors, so the failed lookup is reported per call and not just once.
        // The text is compared letter for letter.
        Assert.Equal(2, DevLog.Snapshot().Count(l => l.Level == LogLevel.Error && l.Text == "GaneSingleton is null!"));
    }

    [Fact]
    public void The_locator_finds_the_shell_controllers()
    {
        using var host = ShellFixture.Start();
        var s = GameSingleton.Instance!;
        Assert.Same(host.Find<GameControl>(), s.gameControl);
        Assert.Same(host.Find<SettingsControl>(), s.settingsControl);
        Assert.NotNull(s.audioControl);
        Assert.NotNull(s.uiControl);
        Assert.NotNull(s.debugControl);
        Assert.NotNull(s.cameraFollower);
    }

    // Only the locator and a saver: the shipped shop also saves whenever its zones flush.
    private static (HeadlessHost Host, SaveProbe Probe) Bare(AutosavePolicy? policy)
    {
        var reg = new SceneRegistry();
        SaveProbe? probe = null;
        reg.Register(0, "Bare", _ =>
        {
            new GameObject("Locator").AddComponent<GameSingleton>();
            // Runs again on each load of scene 0. The tuple returned below keeps the probe of the
            // first load, which lets a test look at the counter of a scene that has been dropped.
            probe = new GameObject("Probe").AddComponent<SaveProbe>();
        });
        var host = new HeadlessHost(reg);
        // The policy has to be registered before the load, so that the locator can find it from
        // its first frame.
        if (policy != null) host.Runtime.Services.Set(policy);
        host.Load(0);
        return (host, probe!);
    }

    [Fact]
    public void The_desktop_autosave_is_a_checkpoint_per_interval_and_leaves_the_game_open()
    {
        var (host, probe) = Bare(new AutosavePolicy { IntervalSeconds = 1f });
        using var _ = host;
        // Saves fall due at 1, 2 and 3 seconds; the extra 0.05 keeps frame rounding from pushing
        // the third one past the end.
        host.RunFor(3.05f);
        Assert.Equal(3, probe.Saves);
        Assert.Equal(0, probe.ClosedFrames);
    }

    [Fact]
    public void No_autosave_without_the_policy()
    {
        var (host, probe) = Bare(null);
        using var _ = host;
        host.RunFor(40f);
        Assert.Equal(0, probe.Saves);
    }

    [Fact]
    public void Pausing_and_losing_focus_save_at_once()
    {
        var (host, probe) = Bare(null);
        using var _ = host;
        host.Step();
        host.Runtime.SetPaused(true);
        // No frame is stepped between the event and the assert, so the save must happen inside the
        // event itself. Resuming below adds none: the count goes from 1 to 2 with the focus loss.
        Assert.Equal(1, probe.Saves);
        host.Runtime.SetPaused(false);
        host.Runtime.SetFocused(false);
        Assert.Equal(2, probe.Saves);
    }

    [Fact]
    public void Any_level_load_saves_the_scene_it_drops_as_its_last_frame_ends()
    {
        var (host, probe) = Bare(null);
        using var _ = host;
        host.Step();
        // The load request takes effect during the next step. The old probe must have been saved
        // once by then, and Find must return a different one.
        SceneManager.LoadScene(0);
        host.Step();
        Assert.Equal(1, probe.Saves);
        Assert.NotSame(probe, host.Find<SaveProbe>());
    }

    /// <summary>
    /// Counts instead of saving: Saves goes up per SaveState call, ClosedFrames per frame whose
    /// Update sees the flag set, which would expose an autosave that marks the game closed.
    /// </summary>
    private sealed class SaveProbe : Component, ISavesState
    {
        public int ClosedFrames;
        public int Saves;

        protected override void Update()
        {
            if (GameSingleton.isGameClosed) ClosedFrames++;
        }

        public void SaveState() => Saves++;
    }
}
