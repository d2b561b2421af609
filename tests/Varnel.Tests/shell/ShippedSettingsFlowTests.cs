/*
 * Drives the shipped scene through a headless host and checks what a player's taps and the Escape
 * key lead to. A test starts the host, steps once so the scene can draw, spends one tap on
 * starting the game, and then taps objects at the centre of their screen rectangle instead of
 * calling handlers. Results are read from the panels and from static state such as
 * GraphicsQuality, HapticsPlayer and Time, so the order of taps and steps matters.
 */
using Varnel.Content;
using Varnel.Presentation;
using Varnel.Shell;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Shell;

/// <summary>The pause and debug panels of the shipped scene, tapped where they are drawn, in both orientations.</summary>
public sealed class ShippedSettingsFlowTests
{
    /// <summary>
    /// The start tap lands at 30% of the height, for example (270, 288) on a 540x960 screen.
    /// Without it the next tap would count as the starting input. The Kit prefix is needed because
    /// this method's own name hides the class Shipped.
    /// </summary>
    private static HeadlessHost Shipped(int width, int height, IPrefsBackend? prefs = null)
    {
        var host = Kit.Shipped.Start(prefs, width: width, height: height, steps: 0);
        host.Step();
        host.Tap(new Vector2(width / 2f, height * 0.3f)); // the first input starts the game
        return host;
    }

    private static Rect RectOf(GameObject go) => UIElement.RectOf(go).ScreenRect;

    private static void TapOn(HeadlessHost host, GameObject go) => host.Tap(RectOf(go).Center);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Debug_panel_tabs_and_close_are_on_screen_and_answer_taps(int width, int height)
    {
        using var host = Shipped(width, height);
        var ui = host.Find<UIControl>();
        TapOn(host, host.FindObject("PauseButton"));
        TapOn(host, host.FindObject("DebugButton"));
        Assert.True(ui.debugPanel!.ActiveSelf);
        var screen = new Rect(0f, 0f, width, height);
        foreach (var tab in new[] { "CAMERA", "LOG", "GENERAL", "STATS" })
        {
            var button = host.FindObject(tab + "Tab");
            var r = RectOf(button);
            // Two opposite corners inside the screen are enough to place the whole rectangle
            // inside it.
            Assert.True(screen.Contains(new Vector2(r.X, r.Y)) && screen.Contains(new Vector2(r.X + r.Width, r.Y + r.Height)), $"{tab} tab at {r} is off a {width}x{height} screen");
            TapOn(host, button);
            // Tab names map to panels by case alone: "CAMERA" gives the object CAMERATab and the
            // panel cameraPanel.
            Assert.True(host.FindObject(tab.ToLowerInvariant() + "Panel").ActiveSelf, tab);
        }

        var close = ui.debugPanel.Transform.Find("CloseButton")!.GameObject;
        // The raycast may hit a child of the button, so the search climbs to the parent Button. A
        // match shows that nothing else covers the button's centre.
        Assert.Equal(close, EventSystem.Current.Raycast(RectOf(close).Center)?.GetComponentInParent<Button>()?.GameObject);
        TapOn(host, close);
        Assert.False(ui.debugPanel.ActiveSelf);
        // Closing the debug panel leads straight back into running play, not to the pause menu it
        // was opened from.
        Assert.True(ui.inGamePanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Quality_button_sets_the_graphics_quality_and_a_level_reload_keeps_it()
    {
        using var host = Shipped(540, 960);
        var ui = host.Find<UIControl>();
        TapOn(host, host.FindObject("PauseButton"));
        TapOn(host, host.FindObject("QualityButton"));
        Assert.Equal(QualityLevel.Low, GraphicsQuality.Level);
        Assert.False(GraphicsQuality.PostProcessingAllowed);

        host.Load(GameScenes.ArcadeIdle);
        host.Step();
        // Components are looked up again after the load, because those found earlier belong to the
        // scene that was replaced.
        var settings = host.Find<SettingsControl>();
        Assert.Equal(QualityLevel.Low, GraphicsQuality.Level);
        Assert.False(settings.highQuality);
        Assert.Equal(Localization.Lookup("LOW"), host.Find<UIControl>().qualityText!.Value);

        TapOn(host, host.FindObject("PauseButton"));
        TapOn(host, host.FindObject("QualityButton"));
        Assert.Equal(QualityLevel.High, GraphicsQuality.Level);
    }

    [Fact]
    public void Haptics_level_chosen_on_the_slider_applies_from_the_next_start()
    {
        var prefs = new MemoryPrefsBackend();
        using var host = Shipped(540, 960, prefs);
        var ui = host.Find<UIControl>();
        TapOn(host, host.FindObject("PauseButton"));
        var r = ui.hapticSlider!.DragRect;
        // A tap a fifth of the way along the drag area must give 0.2, at once and again after the
        // restart.
        host.Tap(new Vector2(r.X + r.Width * 0.2f, r.Center.Y));
        Assert.Equal(0.2f, HapticsPlayer.OutputLevel, 2);

        host.Restart();
        host.Step();
        Assert.Equal(0.2f, HapticsPlayer.OutputLevel, 2);
        Assert.Equal(0.2f, host.Find<UIControl>().hapticSlider!.Value, 2);
    }
}

public sealed class ShippedPauseKeyTests
{
    [Fact]
    public void Escape_closes_the_level_selector_opened_from_the_pause_menu()
    {
        using var host = Kit.Shipped.Start(steps: 0);
        host.Step();
        host.Tap(new Vector2(540f, 500f));
        var ui = host.Find<UIControl>();
        host.Tap(UIElement.RectOf(host.FindObject("PauseButton")).ScreenRect.Center);
        host.Tap(UIElement.RectOf(host.FindObject("LevelsButton")).ScreenRect.Center);
        var selector = host.FindObject("LevelSelectPanel");
        Assert.True(selector.ActiveSelf);

        // The key stays down for one whole step before its release, so code that polls input once
        // a frame can see it.
        host.PressKey(Key.Escape);
        host.Step();
        host.ReleaseKey(Key.Escape);
        host.Step();
        Assert.False(selector.ActiveSelf);
        Assert.True(ui.inGamePanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }
}
