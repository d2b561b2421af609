/*
 * Drives UIControl through its public methods inside a PresentationFixture and checks what a
 * player would notice: which panels are active, the time scale, the stored preferences, the log
 * lines, the sounds and the haptics. Each test builds its own fixture and disposes it at the end.
 * The banner tests also advance the host frame by frame, because Achievement queues a banner and
 * later frames show and remove it. Two of them restart the host to see what the stored preferences
 * carry over, and must then look up the new UIControl.
 */
using Varnel.Presentation;

namespace Varnel.Tests.Presentation;

public sealed class UIControlTests
{
    [Fact]
    public void Pause_hides_the_hud_stops_time_applies_stored_volumes_and_resume_restores_the_start_time_scale()
    {
        using var f = new PresentationFixture();
        var ui = f.UI;
        // A start scale of 0.8 rather than 1 lets the resume check tell a restored setting from a
        // hard-coded normal speed.
        f.Settings.startTimeScale = 0.8f;
        PrefsStore.SetFloat("bgmVolume", 0.3f);
        PrefsStore.SetFloat("sfxVolume", 0.7f);

        ui.TogglePausePanel(ui.pausePanel!);
        Assert.False(ui.inGamePanel!.ActiveSelf);
        Assert.True(ui.pausePanel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(DevLog.Contains("Game Event : Game Paused"));
        Assert.All(f.Audio.sourceSFX, s => Assert.Equal(0.7f, s.Volume, 3));
        // The stored music volume of 0.3 reaches the slider unchanged but gives a volumeLevel of
        // 0.1, so the two are not on the same scale.
        Assert.Equal(0.1f, f.Audio.volumeLevel, 3);
        // The music listener stores both volumes; the effects value read before it is not lost.
        Assert.Equal(0.7f, PrefsStore.GetFloat("sfxVolume"), 3);
        Assert.Equal(0.3f, ui.bgmSlider!.Value, 3);

        // Frames still run at time scale 0. The same call then resumes, because the method toggles
        // on the panel's state.
        f.Host.Step(10);
        ui.TogglePausePanel(ui.pausePanel);
        Assert.True(ui.inGamePanel.ActiveSelf);
        Assert.False(ui.pausePanel.ActiveSelf);
        Assert.Equal(0.8f, Time.TimeScale);
        Assert.True(DevLog.Contains("Game Event : Game Resumed"));
        // Every press of the button gives the button feedback.
        Assert.Equal(2, f.Haptics.Played.Count(p => p.ClipName == "subtle"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Win_and_lose_finish_the_level_swap_the_hud_for_their_panel_and_give_their_feedback(bool win)
    {
        using var f = new PresentationFixture();
        var ui = f.UI;
        f.Game.levelTime = 42.5f;
        if (win) ui.Win(); else ui.Lose();
        Assert.True(f.Game.isGameFinished);
        Assert.False(ui.inGamePanel!.ActiveSelf);
        Assert.Equal(win, ui.winPanel!.ActiveSelf);
        Assert.Equal(!win, ui.losePanel!.ActiveSelf);
        Assert.True(DevLog.Contains(win ? "Game Event : Level Win, Time = 42.5" : "Game Event : Level Lose, Time = 42.5"));
        Assert.Equal(win ? "win" : "lose", f.Haptics.Last?.ClipName);
        // Any of the effect sources may have played the clip; the test does not fix which one.
        Assert.Contains(f.Audio.sourceSFX, s => s.OneShots.Any(v => v.Clip.Name == (win ? "win" : "lose")));
    }

    [Fact]
    public void Two_achievements_in_one_frame_show_five_and_a_half_seconds_apart_and_never_after_a_restart()
    {
        using var f = new PresentationFixture();
        var ui = f.UI;
        ui.Achievement("First Customer!", "Get your first customer", 101);
        ui.Achievement("Big Spender", "Buy a station", 301);
        // Repeats the first call within the same frame. The duplicate must not queue a third
        // banner, which the exact two-item list below confirms.
        ui.Achievement("First Customer!", "Get your first customer", 101);
        // The preference key is header, subtitle and number joined without separators, so changing
        // any of the three texts makes a stored mark unreachable.
        Assert.Equal(1, PrefsStore.GetInt("First Customer!Get your first customer101"));

        var shownAt = new Dictionary<string, float>();
        for (int i = 0; i < 60 * 14; i++)
        {
            // TryAdd keeps the first sighting of each header. Both times are read before the step,
            // so the same delay of up to a frame applies to each and cancels out in the
            // difference.
            foreach (var (header, _) in ui.shownAchievements) shownAt.TryAdd(header, f.Host.Seconds);
            f.Host.Step();
            if (i == 60 * 2) Assert.NotNull(f.Host.Scene.FindByName("First Customer!"));
        }
        Assert.Equal(new[] { "First Customer!", "Big Spender" }, ui.shownAchievements.Select(a => a.header));
        // The gap is 5.5 seconds, with room for a few frames of rounding at 60 frames a second.
        Assert.InRange(shownAt["Big Spender"] - shownAt["First Customer!"], 5.49f, 5.56f);
        Assert.Null(f.Host.Scene.FindByName("Big Spender"));

        f.Host.Restart();
        // The restart builds a new UIControl while the preferences survive, so the earlier
        // reference must not be used from here on.
        var again = f.Host.Find<UIControl>();
        again.Achievement("First Customer!", "Get your first customer", 101);
        again.Achievement("Big Spender", "Buy a station", 301);
        f.Host.Step(60);
        Assert.Empty(again.shownAchievements);
    }

    [Fact]
    public void A_banner_due_while_the_win_card_is_up_waits_until_the_card_closes()
    {
        using var f = new PresentationFixture();
        var ui = f.UI;
        ui.Win();
        ui.Achievement("Big Spender", "Buy a station", 301);
        // Three seconds is ample for a banner to appear, since an unblocked one shows within two
        // frames below; the open win card is what holds it back.
        f.Host.RunFor(3f);
        Assert.Empty(ui.shownAchievements);
        Assert.Null(f.Host.Scene.FindByName("Big Spender"));

        ui.winPanel!.SetActive(false);
        f.Host.Step(2);
        Assert.Equal("Big Spender", Assert.Single(ui.shownAchievements).header);
        Assert.True(f.Host.Scene.FindByName("Big Spender")!.ActiveSelf);
    }

    [Fact]
    public void A_banner_on_screen_steps_aside_for_the_lose_card_and_keeps_its_remaining_time()
    {
        using var f = new PresentationFixture();
        var ui = f.UI;
        ui.Achievement("First Customer!", "Get your first customer", 101);
        f.Host.RunFor(2f);
        var banner = f.Host.Scene.FindByName("First Customer!")!;
        Assert.True(banner.ActiveSelf);

        ui.Lose();
        // The ten seconds behind the lose card would outlast the banner's whole life if they
        // counted. It had 2 seconds on screen before, gets 2 more after the card closes and is
        // still up at 4, then is gone by 5.5.
        f.Host.RunFor(10f);
        Assert.False(banner.ActiveSelf);
        // The banner is hidden, not destroyed, so the same object can come back with its time
        // left.
        Assert.False(banner.IsDestroyed);

        ui.losePanel!.SetActive(false);
        f.Host.RunFor(2f);
        Assert.True(banner.ActiveSelf);
        f.Host.RunFor(1.5f);
        Assert.Null(f.Host.Scene.FindByName("First Customer!"));
    }

    [Fact]
    public void A_banner_still_waiting_when_the_game_closes_comes_again_next_time()
    {
        using var f = new PresentationFixture();
        // The win card stays open until the restart, so the banner is never seen in the first
        // session.
        f.UI.Win();
        f.UI.Achievement("Big Spender", "Buy a station", 301);
        f.Host.Step(30);

        f.Host.Restart();
        var again = f.Host.Find<UIControl>();
        again.Achievement("Big Spender", "Buy a station", 301);
        f.Host.Step(2);
        // Assert.Single also rules out a double showing, once for the banner left over and once
        // for the repeated call.
        Assert.Equal("Big Spender", Assert.Single(again.shownAchievements).header);
    }

    [Theory]
    [InlineData("7", 7)]
    [InlineData("Back", 0)]
    public void Choosing_a_level_reads_the_pressed_buttons_name(string name, int level)
    {
        using var f = new PresentationFixture();
        // Starts from 3 so that the 0 expected for "Back", which is not a number, must have been
        // written and cannot be a missing key read as 0.
        PrefsStore.SetInt("currentLevelNumber", 3);
        f.UI.LevelSelect(name);
        Assert.Equal(level, PrefsStore.GetInt("currentLevelNumber"));
        Assert.True(DevLog.Contains("Game Event : Level Selected = Level " + level));
        Assert.Equal("subtle", f.Haptics.Last?.ClipName);
    }

    [Fact]
    public void Choosing_a_level_without_a_name_reads_the_selected_object()
    {
        using var f = new PresentationFixture();
        EventSystem.Current.SetSelectedGameObject(new GameObject("12"));
        f.UI.LevelSelect();
        Assert.Equal(12, PrefsStore.GetInt("currentLevelNumber"));
        // With neither a name nor a selected object the level falls back to 0, replacing the 12
        // stored just before.
        EventSystem.Current.SetSelectedGameObject(null);
        f.UI.LevelSelect();
        Assert.Equal(0, PrefsStore.GetInt("currentLevelNumber"));
    }

    [Fact]
    public void The_debugger_stops_time_and_closing_it_brings_the_hud_back()
    {
        using var f = new PresentationFixture();
        var ui = f.UI;
        ui.pausePanel!.SetActive(true);
        ui.OpenDebugger();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(ui.debugPanel!.ActiveSelf);
        Assert.False(ui.pausePanel.ActiveSelf);
        // Hides the HUD by hand so that ReturnToGame has to switch it on again for the check to
        // pass.
        ui.inGamePanel!.SetActive(false);
        ui.ReturnToGame();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(ui.inGamePanel.ActiveSelf);
        Assert.False(ui.debugPanel.ActiveSelf);
    }

    [Theory]
    [InlineData("https://varnel.example.com/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("calc.exe; rm -rf /", false)]
    public void The_privacy_policy_opens_only_web_addresses(string url, bool opened)
    {
        using var f = new PresentationFixture();
        f.UI.privacyPolicyUrl = url;
        var urls = Runtime.Current.Services.Application.OpenedUrls;
        // Empties the list so the count below covers this one call.
        urls.Clear();
        f.UI.PrivacyPolicy();
        Assert.Equal(opened, urls.Count == 1);
        // The event is logged for refused addresses too, so the log line alone does not show that
        // anything was opened.
        Assert.True(DevLog.Contains("UI Event : Privacy Policy Opened"));
    }
}
