/*
 * Tests the debug panel in two ways. DebugControlTests calls the panel's methods and sets its
 * widgets directly on a DebugFixture scene, covering sliders, recolouring, material swaps,
 * switches, play time and the log. ShippedDebugPanelTests starts the shipped game and taps its
 * real buttons, then checks the layers of the shipped level. Slider values reach the game only in
 * a frame that runs while the panel is open, so tests open it and step before they look. The event
 * log carries over from scene setup, so tests that compare the whole list clear it first.
 */
using Varnel.Content;
using Varnel.Debugging;
using Varnel.Presentation;
using Varnel.Shell;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Debugging;

/// <summary>
/// Each test builds and disposes its own DebugFixture, so sliders, prefs and renderer lists are set
/// up afresh for it.
/// </summary>
public sealed class DebugControlTests
{
    [Fact]
    public void Sliders_drive_the_camera_and_the_game_speed_only_while_the_panel_is_open()
    {
        using var f = new DebugFixture();
        var debug = f.Debug;
        var follower = f.Follower;
        var before = follower.offset;
        float fovBefore = follower.cameraFoV;
        // The sliders start from the rig's own values, which is why opening the panel untouched
        // moves nothing.
        Assert.Equal(before.X, debug.camXSlider!.Value);
        Assert.Equal(1f, debug.timeScaleSlider!.Value);

        debug.camXSlider.Value = 5f;
        debug.camYSlider!.Value = -7f;
        debug.camZSlider!.Value = 3f;
        debug.camFOVSlider!.Value = 59.9f;
        debug.timeScaleSlider.Value = 2f;
        // Three frames with the panel closed: the sliders already hold new values, yet the rig and
        // the game speed must not take them.
        f.Host.Step(3);
        Assert.Equal(before, follower.offset);
        Assert.Equal(fovBefore, follower.cameraFoV);
        Assert.Equal(1f, Time.TimeScale);

        // Opening sets the speed to 0; the panel's next update replaces it with the slider's.
        f.UI.OpenDebugger();
        Assert.Equal(0f, Time.TimeScale);
        f.Host.Step();
        Assert.Equal(new Vector3(5f, -7f, 3f), follower.offset);
        // The slider stands at 59.9; the fraction is dropped rather than rounded, which would give
        // 60.
        Assert.Equal(59f, follower.cameraFoV);
        Assert.Equal(2f, Time.TimeScale);
        Assert.Equal("2.0", debug.timeScaleValue!.Value);
        Assert.Equal(("5", "-7", "3"), (debug.camXcurrValue!.Value, debug.camYcurrValue!.Value, debug.camZcurrValue!.Value));
        // The camera eases towards a new field of view, so the readout is compared only after 120
        // frames have let it settle.
        f.Host.Step(120);
        // The readout is the framing the view shows: the shipped rig fits 59 across the shorter side.
        Assert.Equal(Varnel.Control.CameraFollower.ShortSideFov(59f, Camera.Main!.Aspect).ToString("F0", System.Globalization.CultureInfo.InvariantCulture), debug.camFOVcurrValue!.Value);

        // Closing keeps the speed chosen on the slider: it stays at 2 and does not go back to 1.
        f.UI.ReturnToGame();
        Assert.False(debug.debuggerActive);
        Assert.Equal(2f, Time.TimeScale);
        // Moved after closing, so neither value may arrive: the offset keeps the 5 and the speed
        // the 2 set while the panel was open.
        debug.camXSlider.Value = -20f;
        debug.timeScaleSlider.Value = 0.5f;
        f.Host.Step(3);
        Assert.Equal(5f, follower.offset.X);
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void Opening_the_panel_leaves_the_rig_where_it_went_except_for_the_sliders_a_tester_moved()
    {
        using var f = new DebugFixture();
        var debug = f.Debug;
        var follower = f.Follower;
        // The level's field of view and a room blend move the rig after the panel read it.
        Assert.NotEqual(follower.cameraFoV, debug.camFOVSlider!.Value);
        // Stands for the game moving the rig by itself. The Y slider still holds the value from
        // the start at this point, and only the X slider is then moved by hand.
        follower.offset = follower.offset with { Y = -22f };
        debug.camXSlider!.Value = 4f;

        f.UI.OpenDebugger();
        f.Host.Step();
        Assert.Equal(4f, follower.offset.X);
        Assert.Equal(-22f, follower.offset.Y);
        // The untouched slider follows the rig. If it worked the other way round, opening the
        // panel would throw the camera back to its old height.
        Assert.Equal(-22f, debug.camYSlider!.Value);
        Assert.Equal(f.Game.levels[f.Game.levelIndex].fov, follower.cameraFoV);
    }

    /// <summary>
    /// The negative rows tell cutting from flooring: -3.7 becomes -3, where a floor would give -4.
    /// </summary>
    [Theory]
    [InlineData(59.9f, 59f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-3.7f, -3f)]
    [InlineData(75f, 75f)]
    public void The_field_of_view_slider_is_cut_toward_zero_to_whole_degrees(float slider, float expected)
    {
        using var f = new DebugFixture();
        var fov = f.Debug.camFOVSlider!;
        // Widens the slider's range downwards so that the rows below zero can be set at all.
        fov.MinValue = -10f;
        fov.Value = slider;
        f.UI.OpenDebugger();
        f.Host.Step();
        Assert.Equal(expected, f.Follower.cameraFoV);
    }

    /// <summary>
    /// A short code doubles each digit: F80 reads as FF8800, so green is 0x88 / 255 = 0.533. A
    /// fourth pair is the alpha, as in 123A, where AA / 255 = 0.667. The leading # is optional, and
    /// a colour name or a code of five digits is refused.
    /// </summary>
    [Theory]
    [InlineData("F80", true, 1f, 0.533f, 0f, 1f)]
    [InlineData("#F80", true, 1f, 0.533f, 0f, 1f)]
    [InlineData("00ff0080", true, 0f, 1f, 0f, 0.502f)]
    [InlineData("123A", true, 0.067f, 0.133f, 0.2f, 0.667f)]
    [InlineData("red", false, 0, 0, 0, 0)]
    [InlineData("12345", false, 0, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0, 0)]
    public void A_typed_hex_code_recolours_the_floor_material_and_anything_else_leaves_it(string typed, bool parses, float r, float g, float b, float a)
    {
        using var f = new DebugFixture();
        var debug = f.Debug;
        // Taken before the call, because a refused code has to leave exactly this colour on the
        // material.
        var original = debug.floorMat!.Color;
        debug.floorColor!.Text = typed;
        // Drops the lines written while the scene was set up, so that the list compared at the end
        // holds only this call's line.
        DevLog.Clear();
        debug.SetFloorMaterialColor();

        var expected = parses ? new Color(r, g, b, a) : original;
        var c = debug.floorMat.Color;
        Assert.Equal(expected.R, c.R, 2);
        Assert.Equal(expected.G, c.G, 2);
        Assert.Equal(expected.B, c.B, 2);
        Assert.Equal(expected.A, c.A, 2);
        // Logged either way, with the text as typed.
        Assert.Equal(["New Ground Color Set : " + typed], DebugFixture.Events());
    }

    /// <summary>
    /// Covers the whole round trip for one group. Three slots on one renderer and one on its child
    /// show that slots are counted per renderer, and the inactive child shows which renderers are
    /// passed over.
    /// </summary>
    [Fact]
    public void Asset_renderers_swap_to_the_replacement_in_every_slot_and_revert_in_slot_order()
    {
        var a = Material.FromColor(Color.Red, "Wood");
        var b = Material.FromColor(Color.Green, "Metal");
        var c = Material.FromColor(Color.Blue, "Glass");
        var d = Material.FromColor(Color.Yellow, "Lid");
        var hiddenMat = Material.FromColor(Color.Black, "Hidden");
        MeshRenderer crate = null!, lid = null!, hidden = null!;
        using var f = new DebugFixture(_ =>
        {
            var asset = new GameObject("Crate") { Layer = DebugControl.AssetLayer };
            crate = asset.AddComponent<MeshRenderer>();
            crate.SharedMaterials = [a, b, c];
            lid = asset.CreateChild("Lid").AddComponent<MeshRenderer>();
            lid.SharedMaterial = d;
            var off = asset.CreateChild("Off");
            hidden = off.AddComponent<MeshRenderer>();
            hidden.SharedMaterial = hiddenMat;
            // An inactive object is left out of the group, so its material must be the same before
            // and after the swap.
            off.SetActive(false);
        }, levels: false);
        var debug = f.Debug;
        // Long enough for both timed stages to finish, first the renderers and then their
        // materials. A swap before the second stage would have nothing saved to return to.
        f.Host.RunFor(4.2f);
        Assert.Equal([crate, lid], debug.assetRenderers);
        // One flat list for the whole group: the crate's three slots come first, then the lid's
        // one. Reverting deals them out in the same order, so entry 3 goes to the lid.
        Assert.Equal([a, b, c, d], debug.assetMaterials);
        Assert.Contains("Material lists initialized : [Crate]", DebugFixture.Events());
        Assert.Empty(debug.backgroundRenderers);

        debug.ToggleAssetMaterial();
        Assert.True(debug.assetToggle);
        // Each slot takes the same replacement and the number of slots stays at three, so
        // submeshes keep their places.
        Assert.Equal([debug.assetMat!, debug.assetMat!, debug.assetMat!], crate.SharedMaterials);
        Assert.Same(debug.assetMat, lid.SharedMaterial);
        Assert.Same(hiddenMat, hidden.SharedMaterial);

        // A new colour shows at once on everything swapped.
        debug.assetColors!.Text = "336699";
        debug.SetAssetMaterialColor();
        // The renderers share the one replacement material, so recolouring it shows in the crate's
        // last slot without another swap.
        Assert.Equal("336699", crate.GetSharedMaterial(2).Color.ToHtmlRgb());

        // The second toggle puts the saved materials back as the same objects, not as copies,
        // which the reference check on the lid proves.
        debug.ToggleAssetMaterial();
        Assert.False(debug.assetToggle);
        Assert.Equal([a, b, c], crate.SharedMaterials);
        Assert.Same(d, lid.SharedMaterial);
        var events = DebugFixture.Events();
        Assert.Contains("Materials changed : Debug Assets", events);
        Assert.Contains("Materials reverted : [Crate, Lid]", events);
    }

    /// <summary>
    /// With the log off at start the groups are never gathered, so the toggle has no renderer to
    /// work on and only its flag changes.
    /// </summary>
    [Fact]
    public void Groups_stay_empty_without_the_log_at_start_and_a_toggle_on_an_empty_group_only_flips()
    {
        MeshRenderer floor = null!;
        var own = Material.FromColor(Color.Gray, "Tiles");
        using var f = new DebugFixture(_ =>
        {
            floor = new GameObject("Ground") { Layer = DebugControl.FloorLayer }.AddComponent<MeshRenderer>();
            floor.SharedMaterial = own;
        }, logOn: false, levels: false);
        var debug = f.Debug;
        // The same wait that fills the lists when the log is on, so finding them empty is not a
        // matter of looking too early.
        f.Host.RunFor(4.2f);
        Assert.Empty(debug.floorRenderers);
        debug.ToggleFloorMaterial();
        Assert.True(debug.floorToggle);
        Assert.Same(own, floor.SharedMaterial);
        debug.ToggleFloorMaterial();
        Assert.False(debug.floorToggle);
    }

    /// <summary>
    /// Presses the toggle in the gap between the two timed stages, when the renderers are known but
    /// their own materials are not yet saved.
    /// </summary>
    [Fact]
    public void A_swap_pressed_before_the_saved_materials_exist_changes_nothing_back_wrongly()
    {
        var own = Material.FromColor(Color.Gray, "Tiles");
        MeshRenderer floor = null!;
        using var f = new DebugFixture(_ =>
        {
            floor = new GameObject("Ground") { Layer = DebugControl.FloorLayer }.AddComponent<MeshRenderer>();
            floor.SharedMaterial = own;
        }, levels: false);
        var debug = f.Debug;
        // Renderers are in after about 2 s, their materials a second later.
        f.Host.RunUntil(() => debug.floorRenderers.Count > 0);
        Assert.Empty(debug.floorMaterials);
        debug.ToggleFloorMaterial();
        Assert.Same(debug.floorMat, floor.SharedMaterial);
        // There is no saved material to put back, so the floor stays on the replacement and the
        // revert leaves the slot as it is.
        debug.ToggleFloorMaterial();
        Assert.Same(debug.floorMat, floor.SharedMaterial);
    }

    /// <summary>
    /// The panel keeps a flag of its own, apart from the one in the settings. It begins as false in
    /// both rows, so the first press writes true to the settings even when the log was already on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_panels_log_switch_starts_off_so_the_first_press_turns_the_log_on(bool logAtStart)
    {
        using var f = new DebugFixture(logOn: logAtStart);
        var debug = f.Debug;
        Assert.False(debug.debugEnabled);
        DevLog.Clear();

        debug.ToggleDebug();
        Assert.True(f.Settings.debugEnabled);
        Assert.Equal("ON", debug.debugEnabledText!.Value);
        Assert.Equal(["Debug Event : Debug Toggle = True"], DebugFixture.Events());

        debug.ToggleDebug();
        Assert.False(f.Settings.debugEnabled);
        Assert.Equal("OFF", debug.debugEnabledText.Value);
        // Switching off is silent: the log is already closed when the line comes.
        Assert.Single(DebugFixture.Events());
        // Adding money writes a line when the log is on; with it off the count must stay at the
        // single line from switching it on.
        debug.AddMoney();
        Assert.Single(DebugFixture.Events());
    }

    /// <summary>
    /// Runs the switches one after another on one scene, then compares the whole event list, so a
    /// missing, doubled or misplaced line fails as well.
    /// </summary>
    [Fact]
    public void Switches_show_and_hide_the_monitor_and_the_hud_and_money_adds_each_press()
    {
        using var f = new DebugFixture();
        var debug = f.Debug;
        Assert.NotNull(debug.fpsMonitor);
        Assert.False(debug.fpsMonitor!.GameObject.ActiveSelf);
        DevLog.Clear();

        debug.ToggleFPS();
        Assert.True(debug.fpsMonitor.GameObject.ActiveSelf);
        Assert.Equal("ON", debug.fpsEnabledText!.Value);
        // The monitor gets 40 frames to take its readings first. The two texts must agree with
        // each other: 1000 / 60 = 16.7 ms.
        f.Host.Step(40);
        Assert.Equal("60 FPS", debug.fpsMonitor.fpsText!.Value);
        Assert.StartsWith("16.7 ms", debug.fpsMonitor.frameTimeText!.Value);
        Assert.Contains("MB", debug.fpsMonitor.memoryText!.Value);
        debug.ToggleFPS();
        Assert.False(debug.fpsMonitor.GameObject.ActiveSelf);

        debug.ToggleUI();
        Assert.False(f.UI.inGamePanel!.ActiveSelf);
        // This button appears when the HUD goes and disappears when it returns, so the two are
        // never on screen together.
        Assert.True(debug.noUIDebugButton!.ActiveSelf);
        Assert.Equal("OFF", debug.uiEnabledText!.Value);
        // Closing the panel keeps the HUD hidden while the switch is off.
        f.UI.OpenDebugger();
        f.UI.ReturnToGame();
        Assert.False(f.UI.inGamePanel.ActiveSelf);
        debug.ToggleUI();
        Assert.True(f.UI.inGamePanel.ActiveSelf);
        Assert.False(debug.noUIDebugButton.ActiveSelf);

        double money = f.Game.playerMoney;
        debug.AddMoney();
        debug.AddMoney();
        // Two presses of 100000 each, counted from the money held just before them.
        Assert.Equal(money + 200000, f.Game.playerMoney);

        Assert.Equal(
        [
            "Debug Event : FPS Toggle = True",
            "Debug Event : FPS Toggle = False",
            "Debug Event : UI Toggle = False",
            "UI Event : Debugger Opened",
            "UI Event : Debugger Closed",
            "Debug Event : UI Toggle = True",
            "Added 100K to player",
            "Added 100K to player",
        ], DebugFixture.Events());
    }

    /// <summary>
    /// The play time is saved to prefs while the game runs. The panel is never opened here, so the
    /// count can't depend on it.
    /// </summary>
    [Fact]
    public void Play_time_is_kept_in_game_seconds_whether_or_not_the_panel_is_open()
    {
        using var f = new DebugFixture();
        var debug = f.Debug;
        f.Host.RunFor(2.5f);
        float played = PrefsStore.GetFloat(DebugControl.GameTimeKey);
        // The upper bound leaves room for the frames that the fixture itself ran before the 2.5
        // seconds began.
        Assert.InRange(played, 2.45f, 2.6f);
        // The text shows whole seconds, cut and not rounded, so about 2.5 seconds reads as 0:02.
        Assert.Equal("0:02", debug.totalGameTimeText!.Value);
        // At a time scale of 0 frames still run but no game time passes, so 30 of them must leave
        // the saved value exactly as it was.
        Time.TimeScale = 0f;
        f.Host.Step(30);
        Assert.Equal(played, PrefsStore.GetFloat(DebugControl.GameTimeKey));
    }

    [Fact]
    public void The_log_view_collects_event_lines_and_clearing_empties_it()
    {
        using var f = new DebugFixture();
        var debug = f.Debug;
        Assert.Contains("System Event : Debugger Set", debug.logsText!.Value);
        // Each event is added after a line break, which is why the expected text starts with one,
        // even as the first line of an emptied log.
        f.Settings.CustomDebug("Game Event : Something");
        Assert.EndsWith("\nGame Event : Something", debug.logsText.Value);
        debug.ClearLogs();
        // The clear itself is the first line of the fresh log.
        Assert.Equal("\nDebug Event : Cleared Logs", debug.logsText.Value);
    }

    /// <summary>
    /// The expected values come from the running application and the loaded level where they can,
    /// so a new version or level name doesn't break the test.
    /// </summary>
    [Fact]
    public void The_general_texts_show_the_build_and_the_level()
    {
        using var f = new DebugFixture();
        var debug = f.Debug;
        var app = Runtime.Current.Services.Application;
        Assert.Equal("v" + app.Version, debug.versionText!.Value);
        Assert.Equal(app.Platform, debug.platformText!.Value);
        Assert.Equal(app.ProductName, debug.gameNameText!.Value);
        Assert.Equal(app.SystemLanguage, debug.systemLanguageText!.Value);
        Assert.Equal(f.Game.levels[f.Game.levelIndex].levelName, debug.loadedLevelText!.Value);
        Assert.Equal("3", debug.totalLevelText!.Value);
        Assert.Equal("False", debug.isRatingShownText!.Value);
        // At this point the text is a plain True; the ToggleDebug button later writes ON or OFF in
        // its place.
        Assert.Equal("True", debug.debugEnabledText!.Value);
    }
}

/// <summary>
/// Goes through the shipped game's own screens, so a button that is missing, covered or wired to
/// the wrong method fails here even when the panel's methods work.
/// </summary>
public sealed class ShippedDebugPanelTests
{
    /// <summary>
    /// The centre of a widget's rectangle on screen, which is where a tap lands. The widget has to
    /// be laid out already, so the tests step frames before the first tap.
    /// </summary>
    private static Vector2 At(GameObject widget) => UIElement.RectOf(widget).ScreenRect.Center;

    [Fact]
    public void A_tester_opens_the_panel_from_pause_adds_money_and_wipes_the_save_into_a_fresh_start()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(2);
        var game = host.Find<GameControl>();
        double startMoney = game.playerMoney;
        // Plants progress that a fresh game doesn't have, level 2 and 5000 earned, so that the
        // wipe has something visible to remove.
        PrefsStore.SetInt(GameControl.LevelNumberKey, 2);
        PrefsStore.SetFloat("TotalEarned", 5000f);

        // The debug button is reached through the pause menu, so the two taps must come in this
        // order.
        host.Tap(At(host.FindObject("PauseButton")));
        host.Tap(At(host.FindObject("DebugButton")));
        var debug = host.Find<DebugControl>();
        Assert.True(debug.debuggerActive);
        Assert.True(host.Find<UIControl>().debugPanel!.ActiveSelf);
        host.Tap(At(host.FindObject("GENERALTab")));
        Assert.True(debug.generalPanel!.ActiveSelf);
        Assert.False(debug.statsPanel!.ActiveSelf);
        host.Tap(At(host.FindObject("AddMoneyButton")));
        Assert.Equal(startMoney + 100000, game.playerMoney);
        // The money reaches prefs only as frames run. It is stored as a float while the game holds
        // a double, hence the cast in the comparison.
        host.Step(3);
        Assert.Equal((float)(startMoney + 100000), PrefsStore.GetFloat(GameControl.MoneyKey));

        // The press lands early in a frame whose updates still write the money and the play time.
        host.Tap(At(host.FindObject("ClearSaveButton")));
        host.Step(2);
        // Wiping the save loads the scene again, so the old GameControl is no longer the live one
        // and has to be looked up anew.
        var fresh = host.Find<GameControl>();
        Assert.NotSame(game, fresh);
        Assert.Equal(startMoney, fresh.playerMoney);
        // The fresh scene saves its own zero at its first checkpoint; nothing of the old run comes back.
        Assert.Equal(0f, PrefsStore.GetFloat("TotalEarned", 0f));
        // Level 2 was planted above; 1 shows that the new run did not read it.
        Assert.Equal(1, fresh.levelNumber);
        // Two frames of the new run come to far less than a tenth of a second, so more than that
        // would be time left from the old run.
        Assert.True(PrefsStore.GetFloat(DebugControl.GameTimeKey) < 0.1f);
        Assert.False(host.Find<DebugControl>().debuggerActive);

        // Starts the game once more from what is stored, which shows that the wipe reached the
        // save and not just the running scene.
        host.Restart();
        host.Step(2);
        Assert.Equal(startMoney, host.Find<GameControl>().playerMoney);
        Assert.Equal(1, host.Find<GameControl>().levelNumber);
    }

    /// <summary>
    /// The material swaps find their objects by layer, so a piece of the level on the wrong layer
    /// would change with the wrong group.
    /// </summary>
    [Fact]
    public void The_shipped_level_puts_floors_walls_and_stations_on_the_debug_layers()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step();
        var floors = DebugControl.FindLayers(DebugControl.FloorLayer)!;
        var walls = DebugControl.FindLayers(DebugControl.BackgroundLayer)!;
        var assets = DebugControl.FindLayers(DebugControl.AssetLayer)!;
        // The shop floor and its mats; the walls and the ground outside; the stations and the zones' pieces.
        Assert.Contains(floors, g => g.Name == "Floor");
        // Assert.All passes on an empty list, so the next line also asks for at least one wall.
        Assert.All(walls, w => Assert.True(w.Tag == "Wall" || w.Name == "Ground", w.Name));
        Assert.Contains(walls, w => w.Tag == "Wall");
        Assert.Contains(assets, a => a.Transform.Parent!.Name == "Stations");
        Assert.DoesNotContain(assets, a => a.Tag == "Wall" || a.Name == "Floor");
        // The testers' HUD button stays hidden without the tuning switch.
        Assert.False(host.FindObject("TesterDebugButton").ActiveSelf);
    }
}
