/*
 * Exercises the HUD in a headless host, mostly by tapping the centre of a widget's screen
 * rectangle and reading back what changed. Each test in HudTests builds its own
 * PresentationFixture, and the ones that need a camera or a player pass AddCameraRigAndPlayer as
 * extra scene setup. Results are read from the panels and from static state: Time.TimeScale,
 * PrefsStore and DevLog. The last class loads the shipped scene list instead, so it checks the
 * wiring that the fixture otherwise builds by hand.
 */
using Varnel.Control;
using Varnel.Presentation;
using Varnel.Stations;

namespace Varnel.Tests.Presentation;

/// <summary>The shipped HUD driven the way a player drives it: taps on the widgets where they are drawn.</summary>
public sealed class HudTests
{
    /// <summary>
    /// Runs inside the fixture's scene callback, after the HUD and audio exist. The camera sits 10
    /// up and 10 back with a 45 degree pitch, so its line of sight passes through the world origin;
    /// the flying cash test projects that point to the screen.
    /// </summary>
    private static void AddCameraRigAndPlayer(Scene _)
    {
        var player = new GameObject("Player") { Tag = "Player" };
        player.AddComponent<JoystickControl>();
        player.AddComponent<PlayerLogic>().playerCloseCam = player.CreateChild("CloseCam").Transform;
        var rig = new GameObject("Rig");
        rig.AddComponent<CameraFollower>();
        var cam = rig.CreateChild("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(0f, 10f, -10f);
        cam.Transform.LocalRotation = Rotations.Euler(45f, 0f, 0f);
    }

    /// <summary>
    /// The rectangle is read at the moment of the call, so a tap follows the layout as it stands
    /// then. Evaluate it right before the tap, not ahead of a panel change.
    /// </summary>
    private static Vector2 At(GameObject widget) => UIElement.RectOf(widget).ScreenRect.Center;

    private static GameObject Find(PresentationFixture f, string name) => f.Host.FindObject(name);

    [Fact]
    public void Pause_panel_buttons_work_through_taps_on_their_drawn_positions()
    {
        using var f = new PresentationFixture();
        var ui = f.UI;
        // Gives the running speed a known value, so that the checks after resuming can compare
        // Time.TimeScale with exactly 1.
        f.Settings.startTimeScale = 1f;

        f.Host.Tap(At(Find(f, "PauseButton")));
        Assert.True(ui.pausePanel!.ActiveSelf);
        Assert.False(ui.inGamePanel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        var urls = Runtime.Current.Services.Application.OpenedUrls;
        // The next assertion compares the whole list, so an address opened earlier would make it
        // fail.
        urls.Clear();
        f.Host.Tap(At(Find(f, "PrivacyButton")));
        Assert.Equal([UIControl.DefaultPrivacyPolicyUrl], urls);

        // Emptied first so that a match can only come from this tap. The expected line is put
        // together after the tap and therefore uses the label the tap left behind.
        DevLog.Clear();
        f.Host.Tap(At(Find(f, "QualityButton")));
        Assert.True(DevLog.Contains("UI Event : Quality = " + ui.qualityText!.Value));

        f.Host.Tap(At(Find(f, "ResumeButton")));
        Assert.False(ui.pausePanel.ActiveSelf);
        Assert.True(ui.inGamePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // The debug panel is reached from the pause panel and time stays stopped in between.
        // Closing it leads straight back to the game, not to the pause panel.
        f.Host.Tap(At(Find(f, "PauseButton")));
        f.Host.Tap(At(Find(f, "DebugButton")));
        Assert.True(ui.debugPanel!.ActiveSelf);
        Assert.False(ui.pausePanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // Looked up below the debug panel rather than by a scene-wide name, so a button of the
        // same name elsewhere cannot be tapped by mistake.
        f.Host.Tap(At(ui.debugPanel.Transform.Find("CloseButton")!.GameObject));
        Assert.False(ui.debugPanel.ActiveSelf);
        Assert.True(ui.inGamePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Each row presses one slider and then checks that the other stored volume is still 0.5, which
    /// catches two sliders wired to the same key.
    /// </summary>
    [Theory]
    [InlineData("Music", 0.25f)]
    [InlineData("Effects", 0.8f)]
    public void Pressing_along_a_volume_slider_applies_and_stores_that_volume(string row, float at)
    {
        using var f = new PresentationFixture();
        var ui = f.UI;
        // The panel is opened by a direct call so that the sliders are on screen before the tap.
        ui.TogglePausePanel(ui.pausePanel!);
        var slider = row == "Music" ? ui.bgmSlider! : ui.sfxSlider!;
        var r = slider.DragRect;
        // Turns the fraction into a point on the drag area: on a track 200 wide, 0.25 lands 50
        // from its left edge, at mid height.
        f.Host.Tap(new Vector2(r.X + r.Width * at, r.Center.Y));

        Assert.Equal(at, slider.Value, 2);
        if (row == "Music")
        {
            Assert.Equal(at, PrefsStore.GetFloat("bgmVolume"), 2);
            // Music plays at a third of the slider value while the preference keeps the full one:
            // a slider at 0.25 stores 0.25 and gives a level of about 0.083. Effects below use the
            // slider value unscaled.
            Assert.Equal(at / 3f, f.Audio.volumeLevel, 2);
        }
        else
        {
            Assert.Equal(at, PrefsStore.GetFloat("sfxVolume"), 2);
            Assert.All(f.Audio.sourceSFX, s => Assert.Equal(at, s.Volume, 2));
        }
        // The other volume keeps its value.
        Assert.Equal(0.5f, PrefsStore.GetFloat(row == "Music" ? "sfxVolume" : "bgmVolume"), 3);
    }

    [Fact]
    public void A_level_button_chooses_its_level_and_locked_ones_do_not_react()
    {
        using var f = new PresentationFixture();
        // Five is neither of the levels tapped below, so an unchanged 5 proves the locked button
        // did nothing and a 1 proves the open button worked.
        PrefsStore.SetInt("currentLevelNumber", 5);
        var ui = f.UI;
        var selector = Find(f, "LevelSelectPanel");
        ui.TogglePausePanel(selector);
        // The buttons are the siblings of their template. Only active ones are kept, and the count
        // must equal totalLevelCount, so an active template would show up as one button too many.
        var buttons = ui.buttonPrefab!.Transform.Parent!.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf).ToList();
        Assert.Equal(f.Settings.totalLevelCount, buttons.Count);
        Assert.Equal("1", buttons[0].Name);
        Assert.Equal("1", buttons[0].GetComponentInChildren<Text>()!.Value);

        // Level 2 is locked for a new player.
        f.Host.Tap(At(buttons[1]));
        Assert.Equal(5, PrefsStore.GetInt("currentLevelNumber"));

        f.Host.Tap(At(buttons[0]));
        Assert.Equal(1, PrefsStore.GetInt("currentLevelNumber"));
        Assert.True(DevLog.Contains("Game Event : Level Selected = Level 1"));
    }

    [Fact]
    public void A_message_pop_up_shows_its_text_in_its_colour_and_removes_itself()
    {
        using var f = new PresentationFixture();
        var red = new Color(1f, 0f, 0f, 1f);
        f.UI.Communicate("NOT ENOUGH MONEY!", red);
        // Single makes the test fail on a second active pop-up as well as on none; the active
        // filter leaves out an inactive template.
        var popup = f.Host.FindAll<UICommunicator>().Single(c => c.GameObject.ActiveSelf);
        Assert.Equal("NOT ENOUGH MONEY!", popup.message!.Value);
        Assert.Equal(red, popup.message.Color);
        Assert.True(DevLog.Contains("Game Event : Communicator Created = Message = NOT ENOUGH MONEY!"));
        // Also while the game is paused.
        Time.TimeScale = 0f;
        // Converts seconds to steps at 60 a second, with a tenth of a second to spare: a duration
        // of 2 gives about 126 steps. With the time scale at 0, the pop-up can only expire if it
        // counts unscaled time.
        f.Host.Step((int)((popup.duration + 0.1f) * 60f));
        // The local still refers to the component after the removal, so the test asks whether its
        // GameObject compares equal to null.
        Assert.True(popup.GameObject == null);
        // The template stays for the next message.
        Assert.NotNull(f.UI.communicator);
    }

    [Fact]
    public void The_achievement_banner_carries_its_header_and_subtext_and_goes_after_five_seconds()
    {
        using var f = new PresentationFixture();
        f.UI.Achievement("Big Spender", "Buy a station", 301);
        // The banner is searched for after two steps, whereas the message pop-up above is found
        // straight after the call.
        f.Host.Step(2);
        var banner = f.Host.FindAll<AchievementCommunicator>().Single(b => b.GameObject.ActiveSelf);
        Assert.Equal("Big Spender", banner.header!.Value);
        Assert.Equal("Buy a station", banner.subText!.Value);
        Assert.True(DevLog.Contains("Game Event : Achievement Communicator Created = Message = Big Spender/Buy a station"));
        f.Host.RunFor(5.1f);
        Assert.True(banner.GameObject == null);
    }

    /// <summary>
    /// Follows one icon from spawn to removal by sampling its position and scale, then compares the
    /// samples instead of fixed coordinates, so the exact flight curve may change as long as it
    /// speeds up and grows.
    /// </summary>
    [Fact]
    public void A_flying_cash_icon_appears_a_frame_later_grows_speeds_up_and_lands_on_the_money_icon()
    {
        using var f = new PresentationFixture(extra: AddCameraRigAndPlayer);
        var ui = f.UI;
        var panel = ui.inGamePanel!.Transform;
        int before = panel.ChildCount;
        ui.StartCoroutine(ui.UIMoneySpawner(Vector3.Zero, 0));
        // Starting the coroutine must not add the icon at once; the child count rises by one only
        // after the next step.
        Assert.Equal(before, panel.ChildCount);
        f.Host.Step();
        Assert.Equal(before + 1, panel.ChildCount);
        // The new icon is taken to be the last child of the panel, which holds while nothing else
        // is added there in the same frame.
        var icon = UIElement.RectOf(panel.GetChild(panel.ChildCount - 1).GameObject);
        var start = Camera.Main!.WorldToScreenPoint(Vector3.Zero);
        // The tolerance of 40 allows for movement the icon may already have made in the frame it
        // appeared.
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Y), icon.Position) < 40f);
        Assert.True(icon.Scale.X < 0.3f);

        var target = ui.moneyUIImage!.Position;
        var steps = new List<float>();
        var scales = new List<float>();
        var last = icon.Position;
        // The predicate doubles as a recorder: each call stores the distance moved since the
        // previous call and the current scale. It ends the run once the icon is gone, so last
        // keeps the final position seen while it existed. The run is limited to 600.
        f.Host.RunUntil(() =>
        {
            if (icon.GameObject == null) return true;
            steps.Add(Vector2.Distance(last, icon.Position));
            scales.Add(icon.Scale.X);
            last = icon.Position;
            return false;
        }, 600, "icon lands");
        Assert.True(steps.Count > 3);
        // The first sample is left out because its distance depends on whether the predicate is
        // called before or after a step.
        Assert.True(steps[3] > steps[1] && steps[1] > 0f);
        Assert.True(scales[^1] > scales[0]);
        // The icon disappears within one more stride of its target: if the last step measured 30,
        // the remaining distance must be below 31.
        Assert.True(Vector2.Distance(last, target) < steps[^1] + 1f);
        Assert.True(ui.moneyBump!.Playing);
    }

    [Fact]
    public void The_close_up_toggle_swaps_the_experience_views_and_its_way_back_waits_two_seconds_of_real_time_even_when_paused()
    {
        using var f = new PresentationFixture(extra: AddCameraRigAndPlayer);
        var ui = f.UI;
        var follower = f.Host.Find<CameraFollower>();
        var joystick = f.Host.Find<JoystickControl>();
        // Must differ from the close-up's 45, or the check that the framing is restored would
        // prove nothing.
        follower.cameraFoV = 52f;   // the level's own framing
        Assert.True(ui.playerXpInGame!.ActiveSelf);
        Assert.False(ui.playerXpDetail!.ActiveSelf);

        f.Host.Tap(At(Find(f, "CloseUpButton")));
        Assert.True(follower.staticCam);
        Assert.False(joystick.canMove);
        Assert.Equal(45f, follower.cameraFoV);
        Assert.Equal(0.125f, follower.lerpSpeed);
        Assert.Equal(f.Host.Find<PlayerLogic>().playerCloseCam, follower.target);
        Assert.False(ui.playerXpInGame.ActiveSelf);
        Assert.True(ui.playerXpDetail.ActiveSelf);

        Time.TimeScale = 0f;
        ui.TogglePlayerCam();
        Assert.False(follower.staticCam);
        Assert.True(joystick.canMove);
        // Leaving the close-up returns to the level's framing, not to a fixed wide angle.
        Assert.Equal(52f, follower.cameraFoV);
        Assert.True(ui.playerXpInGame.ActiveSelf);
        Assert.False(ui.playerXpDetail.ActiveSelf);
        // At 60 steps a second, 100 steps are about 1.67 s and the slow follow speed still holds;
        // 30 more make about 2.17 s and the speed is back at 1. The time scale is 0 throughout, so
        // the wait must run on real time.
        f.Host.Step(100);
        Assert.Equal(0.125f, follower.lerpSpeed);
        f.Host.Step(30);
        Assert.Equal(1f, follower.lerpSpeed);
    }

    [Fact]
    public void The_fade_covers_the_screen_and_clears_it_again()
    {
        using var f = new PresentationFixture();
        var fade = f.Host.Find<ScreenFade>();
        Assert.Equal(0f, fade.image!.Alpha);
        Assert.False(fade.image.RaycastTarget);
        f.UI.StartCoroutine(f.UI.FadeScene());
        f.Host.RunFor(1f);
        Assert.Equal(1f, fade.image.Alpha, 2);
        // While opaque, the image is also a raycast target, so it takes pointer hits as well as
        // covering the picture.
        Assert.True(fade.image.RaycastTarget);
        f.Host.RunFor(1.5f);
        Assert.Equal(0f, fade.image.Alpha, 2);
    }

    [Fact]
    public void The_start_hint_goes_with_the_first_input()
    {
        using var f = new PresentationFixture();
        Assert.True(f.UI.tutorial!.ActiveSelf);
        // A bare screen point rather than a widget's rectangle: the hint has no button of its own
        // to press.
        f.Host.Tap(new Vector2(540f, 700f));
        Assert.False(f.UI.tutorial.ActiveSelf);
    }
}

/// <summary>
/// Uses the real scene list without the fixture, so a reference missing from the shipped content
/// fails here even when the hand-built scene passes.
/// </summary>
public sealed class ShippedHudTests
{
    [Fact]
    public void The_shipped_scene_wires_every_widget_and_a_win_shows_its_panel_and_the_celebration()
    {
        using var host = new HeadlessHost(Varnel.Content.GameScenes.Create());
        host.Load(0);
        host.Step(2);
        var ui = host.Find<UIControl>();
        Assert.NotNull(ui.bgmSlider);
        Assert.Equal(0.5f, ui.bgmSlider!.Value, 3);
        // A slider can show the right value and still do nothing; a listener proves that moving it
        // reaches some code.
        Assert.True(ui.bgmSlider.OnValueChanged.ListenerCount > 0);
        // A new player starts with the tuning start money.
        Assert.Equal("600", ui.moneyText!.Value);
        Assert.All(ui.levelVariables, l => Assert.Equal("Level 1", l.Value));
        Assert.True(ui.levelsPanel!.ActiveSelf);
        Assert.False(ui.runnerPanel!.ActiveSelf);
        Assert.NotNull(ui.winParticles);
        Assert.False(ui.winParticles!.ActiveSelf);

        ui.Win();
        host.Step();
        Assert.True(ui.winPanel!.ActiveSelf);
        Assert.True(ui.winParticles.ActiveSelf);
        // Being active is not enough: after a single step the system must already hold live
        // particles.
        Assert.True(ui.winParticles.GetComponent<ParticleSystem>()!.ParticleCount > 0);
    }
}
