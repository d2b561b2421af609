/*
 * Checks the settings controller as the shell's hub: its event log, the analytics calls sent at
 * start, win, loss and unlock, the level changes it stores, and the delayed camera shake. Most
 * tests start the shell through ShellFixture, whose before and prefs callbacks run ahead of the
 * scene load and whose tweak callback runs while the scene is built, so each value is in place
 * when the controller starts. Analytics calls are read as short text lines and log lines without
 * their markup. Level changes need one more Step, since the reload happens on the next frame.
 */
using Varnel.Control;
using Varnel.Platform.Services;
using Varnel.Shell;

namespace Varnel.Tests.Shell;

public sealed class SettingsControlTests
{
    /// <summary>
    /// Compares the raw log text, markup included, because ShellFixture.Events strips the prefix
    /// and suffix and would hide a change in them.
    /// </summary>
    [Fact]
    public void The_event_log_writes_the_exact_line_only_while_enabled()
    {
        using var host = ShellFixture.Start();
        var settings = host.Find<SettingsControl>();
        DevLog.Clear();
        settings.CustomDebug("System Event : Initialized Settings");
        Assert.Equal("<color=#ff9900><b>[Varnel] System Event : Initialized Settings</b></color>", Assert.Single(DevLog.Snapshot()).Text);

        settings.debugEnabled = false;
        DevLog.Clear();
        settings.CustomDebug("Game Event : anything");
        Assert.Empty(DevLog.Snapshot());
    }

    [Fact]
    public void Start_up_is_silent_with_the_log_off()
    {
        // The fixture turns the log on before it calls tweak, so this false is the value that
        // stands when the scene starts.
        using var host = ShellFixture.Start(tweak: s => s.SettingsControl.debugEnabled = false);
        Assert.Empty(ShellFixture.Events());
    }

    [Fact]
    public void Start_initialises_analytics_and_sends_no_progression_in_arcade_idle()
    {
        var analytics = new RecordingAnalytics();
        // Registered before the load; a client set afterwards would miss the init call sent at
        // start.
        using var host = ShellFixture.Start(before: r => r.Services.Set<IAnalyticsClient>(analytics));
        Assert.Equal(new[] { "init" }, analytics.Calls());
        Assert.Contains("Analytics Event : Game Started", ShellFixture.Events());
    }

    [Fact]
    public void Start_outside_arcade_idle_sends_a_level_start()
    {
        var analytics = new RecordingAnalytics();
        using var host = ShellFixture.Start(tweak: s => s.SettingsControl.isArcadeIdle = false, prefs: p => p.SetInt("currentLevelNumber", 4), before: r => r.Services.Set<IAnalyticsClient>(analytics));
        // A progression line reads status, level, rounded seconds. Level 4 comes from the stored
        // number, and the time is 0 because the level has just begun.
        Assert.Equal(new[] { "init", "Start|Level 4|0" }, analytics.Calls());
        Assert.Contains("Analytics Event : Level Started", ShellFixture.Events());
    }

    [Fact]
    public void Winning_records_progress_then_reloads_and_the_next_start_raises_the_unlocked_level()
    {
        var analytics = new RecordingAnalytics();
        // Starts with the unlocked level (3) behind the current one (5), a gap that the start-up
        // closes and the assert below confirms.
        using var host = ShellFixture.Start(
            prefs: p => { p.SetInt("currentLevelNumber", 5); p.SetInt("unlockedLevel", 3); },
            before: r => r.Services.Set<IAnalyticsClient>(analytics));
        // Start already raised it to the level being played.
        Assert.Equal(5, host.Prefs.GetInt("unlockedLevel"));
        var game = host.Find<GameControl>();
        game.levelTime = 12.5f;
        analytics.Clear();

        game.settings.AnalyticsTracker("win");
        // 12.5 seconds are sent as 13: the half goes up, where rounding half to even would give
        // 12.
        Assert.Equal(new[] { "Complete|Level 5|13" }, analytics.Calls());
        // The next level is stored at once, but the unlocked level stays at 5. It rises to 6 when
        // the reloaded scene starts, which the last assert checks.
        Assert.Equal(6, host.Prefs.GetInt("currentLevelNumber"));
        Assert.Equal(5, host.Prefs.GetInt("unlockedLevel"));
        Assert.Contains("Analytics Event : Level Win", ShellFixture.Events());

        var before = host.Find<GameControl>();
        host.Step();
        var after = host.Find<GameControl>();
        // A different object proves that the scene was rebuilt, not just that the number changed.
        Assert.NotSame(before, after);
        Assert.Equal(6, after.levelNumber);
        Assert.Equal(6, host.Prefs.GetInt("unlockedLevel"));
    }

    [Fact]
    public void Losing_sends_fail_and_replays_the_same_level()
    {
        var analytics = new RecordingAnalytics();
        using var host = ShellFixture.Start(prefs: p => p.SetInt("currentLevelNumber", 2), before: r => r.Services.Set<IAnalyticsClient>(analytics));
        analytics.Clear();
        host.Find<SettingsControl>().AnalyticsTracker("lose");
        host.Step();
        // Looks at the first call alone, because the reloaded scene starts within the step and
        // reports to the same client.
        Assert.Equal("Fail|Level 2|0", analytics.Calls()[0]);
        Assert.Equal(2, host.Find<GameControl>().levelNumber);
    }

    [Fact]
    public void Any_other_message_sends_nothing_but_still_reloads()
    {
        var analytics = new RecordingAnalytics();
        using var host = ShellFixture.Start(before: r => r.Services.Set<IAnalyticsClient>(analytics));
        analytics.Clear();
        var before = host.Find<GameControl>();
        host.Find<SettingsControl>().AnalyticsTracker("menu");
        host.Step();
        // The reload may add its own "init", which has no bar in it; progression and design lines
        // do, so the filter catches just those.
        Assert.DoesNotContain(analytics.Calls(), c => c.Contains('|'));
        Assert.NotSame(before, host.Find<GameControl>());
    }

    [Fact]
    public void Selecting_a_level_stores_it_and_reloads()
    {
        using var host = ShellFixture.Start();
        host.Find<SettingsControl>().SelectLevel(7);
        host.Step();
        Assert.Equal(7, host.Find<GameControl>().levelNumber);
        // The level number is kept as chosen while the index wraps: 7 % 3 gives 1.
        Assert.Equal(7 % 3, host.Find<GameControl>().levelIndex);
    }

    [Fact]
    public void A_station_unlock_completes_one_stage_and_starts_the_next()
    {
        var analytics = new RecordingAnalytics();
        using var host = ShellFixture.Start(before: r => r.Services.Set<IAnalyticsClient>(analytics));
        analytics.Clear();
        var settings = host.Find<SettingsControl>();
        settings.game.levelTime = 61.4f;
        settings.StationAnalytics("Juice_Bar");
        // The finished stage is closed before the next is opened, both with the same time, 61.4
        // rounded to 61. A fresh save stands at stage 1, so 2 is stored.
        Assert.Equal(new[] { "Complete|1|61", "Start|2|61" }, analytics.Calls());
        Assert.Equal(2, host.Prefs.GetInt("marlow_stations"));
        Assert.Contains("Analytics Event : Station Unlocked : Juice_Bar", ShellFixture.Events());

        // Loads the scene again in the same session, so the new controller must take the stage
        // from the stored value.
        host.Load(0);
        Assert.Equal(2, host.Find<SettingsControl>().stationLevel);
    }

    [Fact]
    public void Design_events_join_their_id_with_colons()
    {
        var analytics = new RecordingAnalytics();
        using var host = ShellFixture.Start(before: r => r.Services.Set<IAnalyticsClient>(analytics));
        analytics.Clear();
        host.Find<SettingsControl>().CustomTelemetry("purchase", "zone_3", "2", 125f);
        // The three text parts become one id and the number follows after the bar, written in the
        // invariant culture so the result does not depend on the machine.
        Assert.Equal(new[] { "design|purchase:zone_3:2|125" }, analytics.Calls());
    }

    /// <summary>
    /// The three answers differ in the log line alone: even a denial ends with the client
    /// initialised.
    /// </summary>
    [Theory]
    [InlineData(TrackingAuthorization.NotDetermined, "Analytics Event : User did not answer to analytics")]
    [InlineData(TrackingAuthorization.Denied, "Analytics Event : User denied permission for analytics")]
    [InlineData(TrackingAuthorization.Authorized, "Analytics Event : User gave permission for analytics")]
    public void On_an_iphone_the_client_waits_for_the_tracking_answer(TrackingAuthorization answer, string logged)
    {
        var analytics = new RecordingAnalytics();
        using var host = ShellFixture.Start(before: r =>
        {
            // The platform name must be set before the load, since the start-up chooses by it
            // between initialising at once and asking first. Until the answer arrives, "att" is
            // the one call made.
            r.Services.Application.Platform = "IPhonePlayer";
            r.Services.Set<IAnalyticsClient>(analytics);
        });
        Assert.Equal(new[] { "att" }, analytics.Calls());
        Assert.False(analytics.IsInitialized);
        analytics.AnswerTracking(answer);
        Assert.True(analytics.IsInitialized);
        Assert.Contains(logged, ShellFixture.Events());
    }

    [Fact]
    public void The_four_tracking_answers_initialise_and_log()
    {
        var analytics = new RecordingAnalytics();
        using var host = ShellFixture.Start(before: r => r.Services.Set<IAnalyticsClient>(analytics));
        // Removes the init sent by the start itself, so the four counted below come from the four
        // listeners, one each.
        analytics.Clear();
        var s = host.Find<SettingsControl>();
        s.ATTListenerNotDetermined();
        s.ATTListenerRestricted();
        s.ATTListenerDenied();
        s.ATTListenerAuthorized();
        Assert.Equal(4, analytics.Calls().Count(c => c == "init"));
        var events = ShellFixture.Events();
        Assert.Contains("Analytics Event : User did not answer to analytics", events);
        Assert.Contains("Analytics Event : User restricted analytics", events);
        Assert.Contains("Analytics Event : User denied permission for analytics", events);
        Assert.Contains("Analytics Event : User gave permission for analytics", events);
    }

    [Fact]
    public void Start_up_applies_frame_rate_and_time_scale()
    {
        // Both values differ from what a default start would be expected to leave, and are set
        // before the controller applies them.
        using var host = ShellFixture.Start(tweak: s => { s.SettingsControl.frameRate = 30; s.SettingsControl.startTimeScale = 0.5f; });
        Assert.Equal(30, host.Runtime.TargetFrameRate);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void The_camera_shake_logs_at_once_and_adds_trauma_a_frame_later_clamped()
    {
        using var host = ShellFixture.Start();
        var settings = host.Find<SettingsControl>();
        var receiver = host.Find<CameraShakeReciever>();
        receiver.Enabled = false; // only the settings' own addition; the receiver's drain is tested with it
        // A delay of 0 still waits for the next frame: the log line is there at once, the trauma
        // after one step.
        settings.ShakeCamera(0f, 0.075f);
        Assert.Contains("Game Event : Camera Shake, force : 0.075", ShellFixture.Events());
        Assert.Equal(0f, receiver._trauma);
        host.Step();
        Assert.Equal(0.075f, receiver._trauma, 5);

        // 0.98 plus 0.075 would be 1.055, so the result must stop at 1. With a wait of 0.5 seconds
        // nothing may have changed after 0.4, and the addition is done by 0.6.
        receiver._trauma = 0.98f;
        settings.ShakeCamera(0.5f, 0.075f);
        host.RunFor(0.4f);
        Assert.Equal(0.98f, receiver._trauma, 5);
        host.RunFor(0.2f);
        Assert.Equal(1f, receiver._trauma);
    }

    [Fact]
    public void A_paused_game_holds_the_shake()
    {
        using var host = ShellFixture.Start();
        var receiver = host.Find<CameraShakeReciever>();
        receiver.Enabled = false; // only the settings' own wait; the receiver's drain is tested with it
        host.Find<SettingsControl>().ShakeCamera(0.2f, 0.5f);
        Time.TimeScale = 0f;
        // Sixty frames at time scale 0 use up none of the 0.2 second wait, so the wait counts game
        // time. The 0.25 seconds after resuming complete it.
        host.Step(60);
        Assert.Equal(0f, receiver._trauma);
        Time.TimeScale = 1f;
        host.RunFor(0.25f);
        Assert.Equal(0.5f, receiver._trauma);
    }

    [Fact]
    public void No_shake_receiver_means_no_shake_and_no_log()
    {
        // Destroyed while the scene is being built, so the receiver is already gone when the
        // controller starts.
        using var host = ShellFixture.Start(tweak: s => Runtime.Current.DestroyNow(s.MainCamera.GetComponent<CameraShakeReciever>()!));
        DevLog.Clear();
        host.Find<SettingsControl>().ShakeCamera(0f, 0.1f);
        Assert.Empty(ShellFixture.Events());
    }

    [Fact]
    public void A_desktop_start_writes_the_start_event_to_the_analytics_file()
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnel-desktop-" + Guid.NewGuid().ToString("N"));
        try
        {
            FileAnalyticsClient? client = null;
            // The inner block disposes the host before the client is disposed, and both happen
            // before the finally block deletes the folder they use. The client is captured from
            // the callback because the install has to run before the scene loads.
            using (var host = ShellFixture.Start(before: r => client = DesktopServices.Install(r, dir)))
            {
                Assert.NotNull(host.Runtime.Services.Get<AutosavePolicy>());
                // The file is read after Flush reports success, with at most five seconds to wait;
                // without it the event might not be on disk yet.
                Assert.True(client!.Flush(TimeSpan.FromSeconds(5)));
                Assert.Contains("\"kind\":\"initialize\"", File.ReadAllText(client.FilePath));
            }
            client!.Dispose();
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
