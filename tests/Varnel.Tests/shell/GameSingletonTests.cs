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
        host.Runtime.SetPaused(true);
        host.Runtime.SetFocused(true);
        Assert.False(GameSingleton.isGameClosed);
    }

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

    [Fact]
    public void The_desktop_autosave_marks_the_game_closed_for_one_frame_per_interval()
    {
        using var host = ShellFixture.Start(before: r => r.Services.Set(new AutosavePolicy { IntervalSeconds = 1f }));
        var probe = new GameObject("Probe").AddComponent<ClosedProbe>();
        host.RunFor(3.05f);
        // Each pulse is seen by exactly one update of every other component.
        Assert.Equal(3, probe.ClosedFrames);
        Assert.False(GameSingleton.isGameClosed);
    }

    [Fact]
    public void No_autosave_pulse_without_the_policy()
    {
        using var host = ShellFixture.Start();
        var probe = new GameObject("Probe").AddComponent<ClosedProbe>();
        host.RunFor(40f);
        Assert.Equal(0, probe.ClosedFrames);
    }

    private sealed class ClosedProbe : Component
    {
        public int ClosedFrames;

        protected override void Update()
        {
            if (GameSingleton.isGameClosed) ClosedFrames++;
        }
    }
}
