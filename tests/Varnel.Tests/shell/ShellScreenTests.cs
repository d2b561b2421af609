/*
 * Checks what the shell writes to its on-screen widgets and to the camera and render settings. The
 * fixture's shell has no widgets of its own for these tests, so Hud builds a canvas with texts,
 * sliders and a button template and assigns them while the scene is being built, ahead of the
 * controllers' start. Tests then change a value or call the settings controller and read the
 * widgets back. Tests that leave Hud out cover the shell without widgets or parts that don't need
 * them.
 */
using Varnel.Control;
using Varnel.Debugging;
using Varnel.Shell;

namespace Varnel.Tests.Shell;

/// <summary>The shell's side of the widgets: money texts, sliders, the level selector, quality, the log view, the joystick and the level look.</summary>
public sealed class ShellScreenTests
{
    /// <summary>
    /// Replaced on every call of Hud, so it refers to the canvas of the scene built last.
    /// </summary>
    private static Canvas canvas = null!;

    /// <summary>
    /// Passed as the tweak callback, or called from one, so the widgets exist before the start-up
    /// hooks sliders and fills the level list. Assigned later, they would miss both.
    /// </summary>
    private static void Hud(Varnel.Content.ShellObjects s)
    {
        canvas = UIElement.CreateCanvas("HUD");
        var ui = s.UI;
        ui.moneyText = canvas.GameObject.AddText("Money", "");
        ui.moneyDetailText = canvas.GameObject.AddText("Money Detail", "");
        ui.qualityText = canvas.GameObject.AddText("Quality", "HIGH");
        ui.sfxSlider = canvas.GameObject.AddSlider("SFX", Color.Gray, Color.White, Color.White);
        ui.bgmSlider = canvas.GameObject.AddSlider("BGM", Color.Gray, Color.White, Color.White);
        ui.hapticSlider = canvas.GameObject.AddSlider("Haptics", Color.Gray, Color.White, Color.White);
        var list = canvas.GameObject.CreateElement("Level List");
        // The template gets a parent of its own, because the level buttons are created beside it
        // and the selector test collects them through that parent.
        ui.buttonPrefab = list.GameObject.AddButton("Level Button", "0", Color.Blue);
        // Searches inactive children as well, so a debug controller that is switched off is still
        // found; a missing one fails here.
        s.Settings.GetComponentInChildren<DebugControl>(true)!.logsText = canvas.GameObject.AddText("Logs", "");
    }

    [Fact]
    public void The_hud_shows_the_money_in_the_short_format_from_the_first_frame()
    {
        // 16,777,217 is one more than a float can hold exactly, so it is stored as 16,777,216; at
        // two decimals both read 16.78M.
        using var host = ShellFixture.Start(tweak: Hud, prefs: p => p.SetFloat("PlayerMoney", 16_777_217f));
        host.Step();
        var ui = host.Find<GameControl>().uIControl;
        Assert.Equal("16.78M", ui.moneyText!.Value);
        Assert.Equal("16.78M", ui.moneyDetailText!.Value);
        host.Find<GameControl>().playerMoney = 1500;
        host.Step();
        // 1500 is shown as 1.50K, trailing zero included, one frame after the money changes.
        Assert.Equal("1.50K", ui.moneyText.Value);
    }

    [Fact]
    public void The_log_view_grows_one_line_and_75_units_per_message_and_not_at_all_when_off()
    {
        using var host = ShellFixture.Start(tweak: Hud);
        var settings = host.Find<SettingsControl>();
        var logs = settings.game.debugControl.logsText!;
        // Drops the start-up messages, and the height is read after that, so the growth measured
        // below belongs to the ten new lines: 10 times 75 is 750.
        logs.Value = "";
        float height = logs.RectTransform.SizeDelta.Y;
        float width = logs.RectTransform.SizeDelta.X;
        for (int i = 0; i < 10; i++) settings.CustomDebug("Debug Event : line " + i);
        // Each line begins with its line break, so the text starts with an empty line, and the
        // markup of the main log is left out.
        Assert.Equal(string.Concat(Enumerable.Range(0, 10).Select(i => "\nDebug Event : line " + i)), logs.Value);
        Assert.Equal(height + 750f, logs.RectTransform.SizeDelta.Y, 3);
        Assert.Equal(width, logs.RectTransform.SizeDelta.X);

        settings.debugEnabled = false;
        settings.CustomDebug("Debug Event : hidden");
        Assert.DoesNotContain("hidden", logs.Value);
        Assert.Equal(height + 750f, logs.RectTransform.SizeDelta.Y, 3);
    }

    [Fact]
    public void The_log_view_keeps_only_its_last_lines_and_stops_growing()
    {
        using var host = ShellFixture.Start(tweak: Hud);
        var settings = host.Find<SettingsControl>();
        var logs = settings.game.debugControl.logsText!;
        logs.Value = "";
        float height = logs.RectTransform.SizeDelta.Y;
        int n = SettingsControl.MaxLogLines * 3 + 7;
        for (int i = 0; i < n; i++) settings.CustomDebug("Debug Event : line " + i);
        // The text starts with a line break, so the first piece of the split is empty and is
        // skipped.
        var kept = logs.Value.Split('\n')[1..];
        Assert.Equal(SettingsControl.MaxLogLines, kept.Length);
        Assert.Equal("Debug Event : line " + (n - SettingsControl.MaxLogLines), kept[0]);
        Assert.Equal("Debug Event : line " + (n - 1), kept[^1]);
        Assert.Equal(height + SettingsControl.MaxLogLines * SettingsControl.LogLineHeight, logs.RectTransform.SizeDelta.Y, 3);
    }

    [Fact]
    public void The_level_selector_has_one_button_per_level_and_only_unlocked_ones_press()
    {
        using var host = ShellFixture.Start(tweak: Hud, prefs: p => p.SetInt("unlockedLevel", 4));
        var ui = host.Find<GameControl>().uIControl;
        var template = ui.buttonPrefab!;
        // The template itself stays hidden; the copies made from it are the visible buttons.
        Assert.False(template.GameObject.ActiveSelf);
        var buttons = template.Transform.Parent!.GameObject.GetComponentsInChildren<Button>()
            .Where(b => b != template).ToList();
        Assert.Equal(Enumerable.Range(1, 30).Select(n => n.ToString()), buttons.Select(b => b.GameObject.Name));
        // With 4 unlocked, buttons 1 to 4 respond and 5 to 30 don't. The object's name doubles as
        // the level number, and the next assert ties the label to it.
        Assert.All(buttons, b => Assert.Equal(int.Parse(b.GameObject.Name) <= 4, b.Interactable));
        Assert.All(buttons, b => Assert.Equal(b.GameObject.Name, b.GetComponentInChildren<Text>()!.Value));
        Assert.Contains("System Event : Level Selector Populated", ShellFixture.Events());
    }

    /// <summary>
    /// A shell without the template must start without an exception and skip the list; the missing
    /// log line shows that it was skipped.
    /// </summary>
    [Fact]
    public void No_button_template_means_no_level_selector()
    {
        using var host = ShellFixture.Start();
        Assert.DoesNotContain("System Event : Level Selector Populated", ShellFixture.Events());
    }

    [Fact]
    public void The_first_quality_toggle_switches_post_processing_off_and_shows_low()
    {
        using var host = ShellFixture.Start(tweak: Hud);
        var settings = host.Find<SettingsControl>();
        Assert.True(settings.ppVolume!.Enabled);
        // The game starts in high quality, so the first toggle goes down: volume and layer are
        // switched off together and the log says False. The second call must restore the high
        // state.
        settings.ToggleGraphicsQuality();
        Assert.False(settings.ppVolume.Enabled);
        Assert.False(settings.ppLayer!.Enabled);
        Assert.Equal("LOW", settings.uIControl.qualityText!.Value);
        Assert.Contains("System Event : Quality changed = False", ShellFixture.Events());
        settings.ToggleGraphicsQuality();
        Assert.True(settings.ppVolume.Enabled);
        Assert.Equal("HIGH", settings.uIControl.qualityText.Value);
    }

    [Fact]
    public void Sliders_are_hooked_after_start_up_and_the_haptics_slider_sets_and_stores_the_level()
    {
        // Sets 0.5 without raising the event while the scene is built. The empty log below then
        // shows that preparing the sliders at start does not count as a change by the player.
        using var host = ShellFixture.Start(tweak: s => { Hud(s); s.UI.hapticSlider!.SetValueWithoutNotify(0.5f); });
        Assert.DoesNotContain("System Event : Haptics Volume Changed", ShellFixture.Events());
        var ui = host.Find<GameControl>().uIControl;
        // Assigning Value raises the event, which must reach both the haptics output and the
        // stored setting.
        ui.hapticSlider!.Value = 0.25f;
        Assert.Equal(0.25f, HapticsPlayer.OutputLevel);
        Assert.Equal(0.25f, host.Prefs.GetFloat("haptics"));
        Assert.Contains("System Event : Haptics Volume Changed", ShellFixture.Events());
        // One listener each: a slider hooked twice would handle every change twice.
        Assert.Equal(1, ui.sfxSlider!.OnValueChanged.ListenerCount);
        Assert.Equal(1, ui.bgmSlider!.OnValueChanged.ListenerCount);
    }

    [Fact]
    public void Haptics_wrappers_respect_the_switch_but_clips_always_play()
    {
        using var host = ShellFixture.Start(tweak: s => s.SettingsControl.haptics = false);
        var settings = host.Find<SettingsControl>();
        // The cast holds because the headless host plays haptics into a recorder, which lets the
        // test read back what was played.
        var haptics = (RecordingHaptics)HapticsPlayer.Current;
        settings.HapticsPlayOnce(0.7f, 0.7f);
        settings.HapticsPlayContinuous(0.5f, 0.5f, 1f);
        Assert.Empty(haptics.Played);
        // Played although the switch is still off: it gates the once and continuous calls, not
        // clips.
        settings.HapticsPlayClip(HapticClip.Pulse("tap", 1f, 1f, 0.05f));
        Assert.Equal("tap", Assert.Single(haptics.Played).ClipName);
        settings.haptics = true;
        settings.HapticsPlayOnce(0.7f, 0.7f);
        Assert.Equal(HapticKind.Emphasis, haptics.Last?.Kind);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_joystick_check_shows_the_widget_only_for_the_joystick_scheme(bool scheme)
    {
        // Filled in by the callback during the load, so it is set by the time the asserts use it.
        GameObject? widget = null;
        using var host = ShellFixture.Start(tweak: s =>
        {
            s.SettingsControl.joystick = scheme;
            widget = new GameObject("Joystick") { Tag = "Joystick" };
            widget.AddComponent<Joystick>();
            s.Player.AddComponent<JoystickControl>();
        });
        var settings = host.Find<SettingsControl>();
        settings.JoystickCheck();
        Assert.Equal(scheme, widget!.ActiveSelf);
        // The game's joystick reference is expected under both schemes; the widget's visibility,
        // the control reference and the log line are what follow the switch.
        Assert.Same(widget.GetComponent<Joystick>(), settings.game.joystick);
        Assert.Equal(scheme, settings.joystickControl != null);
        Assert.Equal(scheme, ShellFixture.Events().Contains("System Event : Joystick Control Enabled"));
    }

    [Fact]
    public void The_loaded_level_brings_its_sky_fog_field_of_view_and_grading()
    {
        using var host = ShellFixture.Start();
        // One frame has to pass before the camera and render settings are compared with the level.
        host.Step();
        var game = host.Find<GameControl>();
        var level = game.levels[game.levelIndex];
        // The level's angle is the framing; the camera keeps its long lens, fitted to the shorter side.
        var rig = host.Find<Varnel.Control.CameraFollower>();
        Assert.Equal(level.fov, rig.cameraFoV);
        Assert.Equal(level.fov, rig.Framing, 3);
        // The real field of view differs from the level's: it is computed from the lens constant
        // and the current aspect, so comparing it with level.fov would fail.
        Assert.Equal(Varnel.Control.CameraFollower.ShortSideFov(Varnel.Content.CameraContent.LensFov, Camera.Main!.Aspect), Camera.Main.FieldOfView, 3);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(level.fogColor, RenderSettings.FogColor);
        Assert.Equal(level.skyboxColor, RenderSettings.Skybox!.Color);
        var grading = Camera.Main.GetComponent<PostProcessVolume>()!.Profile!.GetSetting<ColorGrading>()!;
        Assert.Equal((level.hue, level.saturation, level.contrast), (grading.HueShift, grading.Saturation, grading.Contrast));
    }

    [Fact]
    public void Randomised_grading_stays_in_its_ranges()
    {
        using var host = HeadlessHost.With(_ => { });
        var level = new Level();
        // The values are random, so 500 draws are made to give the ends of the ranges a chance to
        // show.
        for (int i = 0; i < 500; i++)
        {
            level.RandomizePostProcessValues();
            // InRange includes both ends, so -180 and 179 pass while 180 fails; the upper end of
            // each range is left out. Hue must also be a whole number.
            Assert.InRange(level.hue, -180f, 179f);
            Assert.InRange(level.saturation, -100f, 99f);
            Assert.InRange(level.contrast, -100f, 99f);
            Assert.Equal(MathF.Round(level.hue), level.hue);
        }
    }
}
