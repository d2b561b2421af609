/*
 * Loads the runner and practice scenes on a headless host, drives them with keys, taps, pointer
 * moves and a gamepad, and checks game state and screen rectangles. Tests that carry progress or
 * settings across sessions hand one MemoryPrefsBackend to several hosts in turn. After a scene
 * change they look components up again, so that they read the scene now loaded. Layout checks work
 * in screen pixels, which makes the width and height given at load part of each case.
 */
using Varnel.Content;
using Varnel.Control;
using Varnel.Modes.Pickups;
using Varnel.Modes.Runner;
using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Tests.Modes;

/// <summary>The shipped runner scenes: levels, the steering choice, the practice track, the camera.</summary>
public sealed class RunnerShippedTests
{
    /// <summary>
    /// Goes by screen position rather than calling the button directly, so the object must already
    /// be laid out where a finger could reach it.
    /// </summary>
    private static void TapOn(HeadlessHost host, GameObject go) => host.Tap(UIElement.RectOf(go).ScreenRect.Center);

    /// <summary>
    /// Finds the first live object of that name, optionally only at or below one ancestor, which
    /// matters because the win and lose cards use the same names for their parts. Throws instead of
    /// returning null, so a missing object fails with its name.
    /// </summary>
    private static GameObject Named(HeadlessHost host, string name, GameObject? under = null)
    {
        GameObject? found = null;
        host.Scene.Walk(go =>
        {
            // The walk carries on after a match, so this guard keeps the first one from being
            // overwritten.
            if (found != null || go.Name != name || go.IsDestroyed) return;
            for (var t = go.Transform; t != null; t = t.Parent)
            {
                // Climbs from the object through its parents. With no ancestor given, the first
                // pass already matches; otherwise an object whose climb ends without meeting the
                // ancestor is ignored.
                if (under == null || t.GameObject == under)
                {
                    found = go;
                    return;
                }
            }
        });
        return found ?? throw new InvalidOperationException("no " + name);
    }

    /// <summary>
    /// Pins the rules of RunnerLevel.For without loading a scene: the level number sets length,
    /// speed and seed, and the layout argument decides whether the areas come in order.
    /// </summary>
    [Fact]
    public void Levels_grow_longer_and_faster_and_the_first_is_laid_out_in_order()
    {
        var first = RunnerLevel.For(1, 12, RunnerLayout.ByLevel);
        var second = RunnerLevel.For(2, 12, RunnerLayout.ByLevel);
        Assert.True(first.Ordered);
        Assert.False(second.Ordered);
        Assert.Equal(12, first.Areas);
        Assert.True(second.Areas > first.Areas && second.CharacterSpeed > first.CharacterSpeed);
        // Level 30 would grow past the cap, so its area count has to equal MaxAreas exactly.
        Assert.Equal(RunnerLevel.MaxAreas, RunnerLevel.For(30, 12, RunnerLayout.ByLevel).Areas);
        // Asking twice for the same level must give the same seed, or a retry would face a
        // different track.
        Assert.Equal(second.Seed, RunnerLevel.For(2, 12, RunnerLayout.ByLevel).Seed);
        // An explicit layout outranks the level number: Ordered holds even at level 5, and
        // Weighted draws even level 1, which ByLevel would lay out in order.
        Assert.True(RunnerLevel.For(5, 12, RunnerLayout.Ordered).Ordered);
        Assert.False(RunnerLevel.For(1, 12, RunnerLayout.Weighted).Ordered);
    }

    [Fact]
    public void Next_after_a_win_loads_the_next_runner_level_under_the_runner_keys_only()
    {
        var prefs = new MemoryPrefsBackend();
        using var host = ModeHost.Load(GameScenes.Runner, prefs);
        var runner = host.Find<RunnerPlayer>();
        // Finishing by direct call skips the run itself. The win panel is not up at once, hence
        // the 1.5 seconds before it is checked.
        host.Find<RunnerFinish>().Finish(runner);
        host.RunFor(1.5f);
        var ui = host.Find<UIControl>();
        Assert.True(ui.winPanel!.ActiveSelf);
        TapOn(host, Named(host, "ActionButton", ui.winPanel));
        // Gives the tap a few frames to take effect and the next level to load before anything is
        // looked up.
        host.Step(3);

        Assert.Equal(2, host.Find<GameControl>().levelNumber);
        Assert.Equal(2, host.Prefs.GetInt("Runner_currentLevelNumber"));
        // Runner progress lives under a "Runner_" prefix. A value under the bare key would mean
        // the mode had written over progress that is not its own.
        Assert.False(host.Prefs.HasKey("currentLevelNumber"));
        var spawner = host.Find<SpawnCollectibles>();
        // The spawned track and the runner's speed are compared with the level 2 plan, which
        // proves that the new number reached the scene and not just the preferences.
        Assert.Equal(RunnerLevel.For(2, 12, RunnerLayout.ByLevel).Areas, spawner.spawnedPickupAreas.Count);
        Assert.Equal(RunnerLevel.For(2, 12, RunnerLayout.ByLevel).CharacterSpeed, host.Find<RunnerPlayer>().characterSpeed);
    }

    [Theory]
    [InlineData(true, 540, 960)]
    [InlineData(false, 540, 960)]
    [InlineData(true, 1280, 720)]
    [InlineData(false, 1280, 720)]
    public void The_win_and_lose_cards_hold_a_way_back_to_the_shop_clear_of_their_main_button(bool win, int width, int height)
    {
        using var host = ModeHost.Load(GameScenes.Runner, width: width, height: height);
        var ui = host.Find<UIControl>();
        // Both outcomes are forced directly, so the case tests the cards without depending on how
        // a run goes.
        if (win) host.Find<RunnerFinish>().Finish(host.Find<RunnerPlayer>());
        else ui.Lose();
        host.RunFor(1.5f);
        var panel = win ? ui.winPanel! : ui.losePanel!;
        Assert.True(panel.ActiveSelf);

        var card = UIElement.RectOf(Named(host, "Card", panel)).ScreenRect;
        var line = UIElement.RectOf(Named(host, "Line", panel)).ScreenRect;
        var action = UIElement.RectOf(Named(host, "ActionButton", panel)).ScreenRect;
        var shop = UIElement.RectOf(Named(host, "ShopButton", panel)).ScreenRect;
        foreach (var part in new[] { line, action, shop })
        {
            // Rectangles are axis-aligned, so a part lies wholly inside the card when its Min and
            // Max corners both do.
            Assert.True(card.Contains(part.Min) && card.Contains(part.Max), part + " inside " + card);
        }
        Assert.False(shop.Overlaps(action));
        Assert.False(action.Overlaps(line));
        Assert.True(card.Y >= 0f && card.YMax <= height, "card on screen: " + card);

        host.Tap(shop.Center);
        host.Step(3);
        // Following the tap to the active scene shows that the button works as well as being
        // visible.
        Assert.Equal(GameModes.ShopIndex, SceneManager.GetActiveScene().BuildIndex);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_runner_hud_its_end_cards_and_the_modes_panel_draw_no_text_too_small_to_read(int width, int height)
    {
        using var host = ModeHost.Load(GameScenes.Runner, width: width, height: height);
        var ui = host.Find<UIControl>();
        // Collects each offending text before asserting, so one failure lists them all with their
        // sizes.
        var small = new List<string>();
        foreach (var root in new[] { Named(host, "PointsPanel"), ui.winPanel!, ui.losePanel!, Named(host, "ModesPanel") })
        {
            // The true argument includes inactive children, which is needed because the end cards
            // are still hidden at this point.
            foreach (var text in root.GetComponentsInChildren<Text>(true))
            {
                if (text.Value.Length == 0) continue;
                // Font size is in canvas units, so it is multiplied by the canvas scale to get
                // pixels. A size of 20 at scale 0.8 gives 16 px, which just passes because the
                // limit itself is allowed.
                float px = text.FontSize * text.GetComponentInParent<Canvas>()!.ScaleFactor;
                if (px < MinReadablePixels) small.Add(text.Value + " " + px + " px");
            }
        }
        Assert.Empty(small);
    }

    /// <summary>The smallest type a phone player reads at arm's length.</summary>
    private const float MinReadablePixels = 16f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2400, 1080)]
    public void The_runner_hud_keeps_clear_of_itself_and_of_the_track_ahead(int width, int height)
    {
        using var host = ModeHost.Load(GameScenes.Runner, width: width, height: height);
        // Starts the run first, so the HUD is measured as it stands during play and not with the
        // start hint up.
        host.PressKey(Key.Space);
        host.Step();
        host.ReleaseKey(Key.Space);
        host.RunFor(1f);
        var parts = new[] { "Money", "PointsPanel", "RunnerPanel", "PauseButton" }
            .Select(n => (Name: n, Rect: UIElement.RectOf(Named(host, n)).ScreenRect)).ToArray();
        foreach (var a in parts)
        {
            Assert.True(a.Rect.X >= 0f && a.Rect.XMax <= width && a.Rect.Y >= 0f, a.Name + " on screen: " + a.Rect);
            foreach (var b in parts)
            {
                // The ordinal comparison takes each pair once and never pairs a part with itself:
                // four names give six checks.
                if (string.CompareOrdinal(a.Name, b.Name) < 0) Assert.False(a.Rect.Overlaps(b.Rect), a.Name + " " + a.Rect + " overlaps " + b.Name + " " + b.Rect);
            }
        }
        // What lies 60 units ahead, a little over two seconds at the first levels' pace, is not behind the HUD.
        var runner = host.Find<RunnerPlayer>();
        // Projects a point one unit above the runner's base height and 60 units ahead; its screen
        // position must fall outside each HUD rectangle.
        var ahead = Camera.Main!.WorldToScreenPoint(runner.Transform.Position + new Vector3(0f, 1f, 60f));
        var seen = new Vector2(ahead.X, ahead.Y);
        foreach (var part in parts) Assert.False(part.Rect.Contains(seen), part.Name + " " + part.Rect + " covers the track at " + seen);
    }

    // Before the first touch the start hint says what to do; on a wide screen it covered the runner's legs.
    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(false, 1280, 720)]
    [InlineData(false, 1024, 768)]
    [InlineData(true, 540, 960)]
    [InlineData(true, 1280, 720)]
    [InlineData(true, 1920, 1080)]
    public void The_start_hint_leaves_the_waiting_runner_in_view(bool practice, int width, int height)
    {
        using var host = ModeHost.Load(practice ? GameScenes.RunnerPractice : GameScenes.Runner, width: width, height: height);
        // No input is sent before the checks, because the first press would start the game and the
        // hint belongs to the wait before it.
        host.Step(5);
        var hint = Named(host, practice ? "PracticeHint" : "StartHint");
        Assert.True(hint.ActiveInHierarchy);
        var pill = UIElement.RectOf(Named(host, "Pill", hint)).ScreenRect;
        Assert.True(pill.X >= 0f && pill.XMax <= width && pill.Y >= 0f && pill.YMax <= height, $"hint {pill} off the screen");
        var cam = Camera.Main!;
        // Starting from the opposite extremes lets the first projected corner set both bounds.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in host.Find<RunnerPlayer>().GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.Bounds;
            // The three low bits of i choose Min or Max on X, Y and Z, so 0 to 7 visit all eight
            // corners of the box. For i = 5 (binary 101) that is Max X, Min Y, Max Z.
            for (int i = 0; i < 8; i++)
            {
                var p = cam.WorldToScreenPoint(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z));
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        // Encloses the projected corners of all the meshes, so it is usually a little larger than
        // the visible figure and the overlap check errs on the strict side.
        var figure = Rect.FromMinMax(min, max);
        Assert.False(pill.Overlaps(figure), $"the hint {pill} covers the runner {figure} on {width}x{height}");
        // The RUN button is looked up only in the practice case, where the hint must also leave it
        // free to press.
        if (practice) Assert.False(pill.Overlaps(UIElement.RectOf(Named(host, "RunButton")).ScreenRect), "the hint covers the RUN button");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enter_or_the_pads_south_button_runs_the_practice_track(bool pad)
    {
        using var host = ModeHost.Load(GameScenes.RunnerPractice);
        var runner = host.Find<RunnerPlayer>();
        host.Step(5);
        // Confirms that the runner is still held before the input; otherwise the later checks
        // could pass without the button doing anything.
        Assert.True(runner.waitForGo);
        if (pad)
        {
            host.Input.GamepadConnected = true;
            host.Input.GamepadButtons = GamepadButton.South;
        }
        else host.PressKey(Key.Enter);
        host.Step();
        // Lets go after one frame, so a single press has to be enough to start the run.
        host.Input.GamepadButtons = 0;
        if (!pad) host.ReleaseKey(Key.Enter);
        host.RunFor(1f);
        Assert.False(runner.waitForGo);
        Assert.False(host.FindObject("RunButton").ActiveSelf);
        // The practice runner waits at z = 0, so more than 5 units after a second means it is
        // really running and not merely released.
        Assert.True(runner.Transform.Position.Z > 5f, "z = " + runner.Transform.Position.Z);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void Esc_or_enter_on_the_lose_card_retries_and_on_the_win_card_goes_on(Key key)
    {
        using var host = ModeHost.Load(GameScenes.Runner);
        var ui = host.Find<UIControl>();
        // Two halves in one host: the lose card first, where the key must repeat level 1, then the
        // win card, where the same key must lead to level 2.
        ui.Lose();
        host.Step();
        host.PressKey(key);
        host.Step();
        host.ReleaseKey(key);
        host.Step(3);
        // Fetched again after the retry, so the checks read the UIControl now in the scene and not
        // the one that showed the lose card.
        ui = host.Find<UIControl>();
        Assert.False(ui.losePanel!.ActiveInHierarchy);
        Assert.False(ModeHost.Game(host).isGameFinished);
        // Losing must not advance the level, so the number is still 1 before the win half begins.
        Assert.Equal(1, ModeHost.Game(host).levelNumber);

        host.Find<RunnerFinish>().Finish(host.Find<RunnerPlayer>());
        host.RunFor(1.5f);
        Assert.True(ui.winPanel!.ActiveInHierarchy);
        host.PressKey(key);
        host.Step(3);
        Assert.Equal(2, host.Find<GameControl>().levelNumber);
        Assert.False(host.Find<UIControl>().winPanel!.ActiveInHierarchy);
    }

    [Fact]
    public void A_finish_above_the_best_run_is_kept_and_announced_only_when_it_beats_an_earlier_one()
    {
        var prefs = new MemoryPrefsBackend();
        // Each call is a session of its own: a new host on the shared preferences, with money and
        // points set by hand, so only the saved best links one call to the next.
        void Finish(float money, float points, bool announced)
        {
            using var host = ModeHost.Load(GameScenes.Runner, prefs);
            var runner = host.Find<RunnerPlayer>();
            runner.runMoney = money;
            runner.pointValue = points;
            host.Find<RunnerFinish>().Finish(runner);
            host.Step();
            Assert.Equal(announced, ModeHost.Messages(host).Any(m => m.Text.StartsWith("NEW BEST RUN", StringComparison.Ordinal)));
            // The save and the extra step come before the host is disposed, so that the next host
            // on the same backend can read the result.
            host.Prefs.Save();
            host.Step();
        }

        // The products are 30, 10 and 80. The first has no earlier best to beat, the second falls
        // short of 30, and only the third is announced.
        Finish(10f, 3f, announced: false);
        Finish(5f, 2f, announced: false);
        Finish(20f, 4f, announced: true);
        using var after = new HeadlessHost(GameScenes.Create(), prefs);
        // The stored best is money times points, 20 x 4 = 80, read back by a fresh host without
        // loading a scene.
        Assert.Equal(80f, after.Prefs.GetFloat("Runner_" + RunnerFinish.BestKey));
    }

    [Fact]
    public void The_debug_panel_switches_the_layout_and_lays_the_level_out_again()
    {
        using var host = new HeadlessHost(GameScenes.Create());
        host.Runtime.ScreenWidth = 540;
        host.Runtime.ScreenHeight = 960;
        // Has to be set before the scene loads, since the level is laid out during loading. Level
        // 3 is drawn by weight under the default layout, which makes the switch to Ordered
        // visible.
        host.Prefs.SetInt("Runner_currentLevelNumber", 3);
        host.Load(GameScenes.Runner);
        host.Step();
        string Names() => string.Join(",", host.Find<SpawnCollectibles>().spawnedPickupAreas.Select(a => a.Name));
        string drawn = Names();
        // Area 10 is absent from the drawn track, while the ordered one below must include the
        // templates in sequence, so the two layouts can't be mistaken for each other.
        Assert.DoesNotContain("Area 10", drawn);

        TapOn(host, host.FindObject("PauseButton"));
        TapOn(host, host.FindObject("DebugButton"));
        TapOn(host, Named(host, "LayoutButton"));
        host.Step(3);
        // Ordered: every template once, in list order.
        Assert.Equal(RunnerLayout.Ordered, RunnerLevel.StoredLayout());
        var ordered = host.Find<SpawnCollectibles>().spawnedPickupAreas;
        // Takes the number out of names such as "Area 7" and compares it with the position in the
        // list. A missing, repeated or swapped area breaks the match.
        Assert.Equal(ordered.Select((_, i) => i), ordered.Select(a => int.Parse(a.Name.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture)));
        // Laying the level out again must not move the player to another level.
        Assert.Equal(3, host.Find<GameControl>().levelNumber);
    }

    [Fact]
    public void The_longest_level_lays_out_forty_areas_and_puts_the_finish_one_area_past_them()
    {
        using var host = new HeadlessHost(GameScenes.Create());
        // Level 11 is long enough to reach 40 areas from the 12 of level 1.
        host.Prefs.SetInt("Runner_currentLevelNumber", 11);
        host.Load(GameScenes.Runner);
        host.Step();
        var spawner = host.Find<SpawnCollectibles>();
        Assert.Equal(40, spawner.spawnedPickupAreas.Count);
        // The 40th area sits at 40 area depths, so the finish at 41 depths follows it directly
        // with neither a gap nor an overlap.
        Assert.Equal(40f * RunnerLevel.AreaDepth, spawner.spawnedPickupAreas[^1].Transform.Position.Z);
        Assert.Equal(41f * RunnerLevel.AreaDepth, host.Find<RunnerFinish>().Transform.Position.Z);
        // Drawn by weight from the first ten templates, every cell filled.
        Assert.All(spawner.spawnedPickupAreas, a => Assert.DoesNotContain("Area 10", a.Name));
        Assert.All(spawner.spawnedPickupAreas, a => Assert.DoesNotContain("Area 11", a.Name));
        foreach (var area in spawner.spawnedPickupAreas)
        {
            // Only the first three children of an area are treated as rows of cells.
            foreach (var row in area.Transform.Children.Take(3))
            {
                foreach (var cell in row.Children)
                {
                    // A cell tagged as benefit or detriment must hold exactly one spawned child:
                    // none means it was skipped, two means it was filled twice. Cells with other
                    // tags are not checked.
                    if (cell.GameObject.Tag is SpawnCollectibles.BenefitTag or SpawnCollectibles.DetrimentTag) Assert.Single(cell.Children);
                }
            }
        }
    }

    [Fact]
    public void The_pause_panel_switches_the_runner_to_swerve_which_steers_by_the_finger_and_is_kept_for_the_next_run()
    {
        var prefs = new MemoryPrefsBackend();
        using (var host = ModeHost.Load(GameScenes.Runner, prefs))
        {
            var ui = host.Find<UIControl>();
            // Held from before the switch, so the same object can be checked once the swerve
            // scheme has turned it off.
            var joystick = GameObject.FindWithTag("Joystick")!;
            Assert.True(joystick.ActiveSelf);
            TapOn(host, host.FindObject("PauseButton"));
            var controls = Named(host, "ControlsButton", ui.pausePanel);
            // Gives the opened panel a frame before the label is read.
            host.Step();
            Assert.Equal("STEER: STICK", controls.GetComponentInChildren<Text>(true)!.Value);
            TapOn(host, controls);
            host.Step();
            Assert.Equal("STEER: SWERVE", controls.GetComponentInChildren<Text>(true)!.Value);
            Assert.True(host.Find<SwerveControl>().Enabled);
            Assert.False(joystick.ActiveSelf);
            Assert.Equal(1, host.Prefs.GetInt(RunnerControls.SwerveKey));
            // Saved and stepped before the host goes away, because the second half reads the
            // choice from the same backend in a new session.
            host.Prefs.Save();
            host.Step();
        }

        using var again = ModeHost.Load(GameScenes.Runner, prefs);
        var settings = again.Find<SettingsControl>();
        var runner = again.Find<RunnerPlayer>();
        Assert.True(settings.swerve);
        Assert.True(again.Find<SwerveControl>().Enabled);
        // A finger drawn to the right moves the runner right while it runs on.
        var at = new Vector2(270f, 300f);
        // No key is pressed in this session, so the touch itself has to start the run as well as
        // begin the swerve.
        again.PointerDown(at);
        again.Step(5);
        for (int i = 1; i <= 20; i++)
        {
            // Moves 6 pixels a frame for 20 frames, 120 in all, so the finger ends at x = 390. The
            // release below uses that same point and adds no movement of its own.
            again.PointerMove(at + new Vector2(i * 6f, 0f));
            again.Step();
        }
        Assert.True(runner.Transform.Position.X > 1f, "x = " + runner.Transform.Position.X);
        Assert.True(runner.Transform.Position.Z > 5f);
        again.PointerUp(at + new Vector2(120f, 0f));
        again.Step(3);
        // Sideways speed must fall to zero after the release while the forward speed stays, which
        // separates the end of steering from the end of the run.
        Assert.Equal(0f, runner.GetComponent<Rigidbody>()!.Velocity.X, 3);
        Assert.True(runner.GetComponent<Rigidbody>()!.Velocity.Z > 10f, "the release stops the swerve, not the run");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gamepad_stick_starts_the_run_and_steers_it_with_either_scheme(bool swerve)
    {
        var prefs = new MemoryPrefsBackend();
        // Written to the backend before loading, so the scene comes up with the scheme already
        // chosen.
        prefs.Write(new() { [RunnerControls.SwerveKey] = PrefValue.Of(swerve ? 1 : 0) });
        using var host = ModeHost.Load(GameScenes.Runner, prefs);
        var runner = host.Find<RunnerPlayer>();
        Assert.Equal(swerve, host.Find<SettingsControl>().swerve);
        host.Input.GamepadConnected = true;
        // The stick is the only input given, so it must both start the game and steer.
        host.Input.GamepadStick = new Vector2(1f, 0f);
        host.Step(20);
        Assert.True(ModeHost.Game(host).isGameStarted);
        Assert.True(runner.Transform.Position.X > 1f, "right: x = " + runner.Transform.Position.X);
        float right = runner.Transform.Position.X;
        host.Input.GamepadStick = new Vector2(-1f, 0f);
        host.Step(20);
        // Measured from where the right turn ended and not from the centre: after 20 frames to the
        // left the runner must have come back by more than one unit.
        Assert.True(runner.Transform.Position.X < right - 1f, "left: x = " + runner.Transform.Position.X);
        Assert.True(runner.Transform.Position.Z > 5f);
    }

    [Fact]
    public void On_the_practice_track_the_player_drags_the_barrier_out_of_the_lane_then_runs_it_to_the_finish()
    {
        using var host = ModeHost.Load(GameScenes.RunnerPractice);
        var runner = host.Find<RunnerPlayer>();
        var drag = host.Find<DragDropControl>();
        Assert.True(drag.Enabled);
        // The X test picks the barrier in the middle lane, and Single fails if there is none or
        // more than one.
        var barrier = host.FindAll<BreakableObstacle>().Single(b => b.Name == "Barrier" && b.Transform.Position.X == 0f);
        var cam = Camera.Main!;
        Vector2 Screen(Vector3 w)
        {
            var p = cam.WorldToScreenPoint(w);
            return new Vector2(p.X, p.Y);
        }

        // Pressing starts the game, but the runner waits for RUN.
        host.PointerDown(Screen(barrier.Transform.Position + new Vector3(0f, 0.6f, 0f)));
        host.Step();
        Assert.Same(barrier.GameObject, drag.selectedObject);
        var target = new Vector3(-2.6f, 0f, 18f);
        for (int i = 1; i <= 10; i++)
        {
            // Each step starts from where the barrier is now, not from where it was picked up, so
            // the path is uneven. The last step has a factor of 1 and lands on the target whatever
            // came before.
            host.PointerMove(Screen(Vector3.Lerp(barrier.Transform.Position with { Y = 0f }, target, i / 10f)));
            host.Step();
        }
        // The barrier is carried 1.2 units up while held and must return to 0 when dropped; a
        // barrier left in the air would not stand on the track.
        Assert.Equal(1.2f, barrier.Transform.Position.Y, 3);
        host.PointerUp(Screen(target));
        host.Step();
        Assert.Equal(0f, barrier.Transform.Position.Y, 3);
        // The drop need not hit -2.6 exactly; what counts is that the barrier has left the middle
        // lane, where the runner will pass.
        Assert.True(barrier.Transform.Position.X < -1.5f, "barrier at " + barrier.Transform.Position);
        // Dragging took several frames with the game started, yet the runner must not have moved
        // before RUN.
        Assert.Equal(0f, runner.Transform.Position.Z, 3);

        TapOn(host, host.FindObject("RunButton"));
        Assert.False(drag.Enabled);
        // Stops on either outcome, so a death is reported with its position below instead of as a
        // timeout.
        host.RunUntil(() => runner.isFinished || runner.isDead, 1200, "the end of the practice run");
        Assert.True(runner.isFinished, "died at " + runner.Transform.Position);
        // The middle lane holds +5 and +10: 1 + 5 + 10.
        Assert.Equal(16f, runner.pointValue);
        // No next level here: the card offers the track again.
        var win = host.Find<UIControl>().winPanel!;
        Assert.Equal("AGAIN", Named(host, "ActionButton", win).GetComponentInChildren<Text>(true)!.Value);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_camera_keeps_the_runner_low_on_screen_with_the_track_ahead_in_view(int width, int height)
    {
        using var host = ModeHost.Load(GameScenes.Runner, width: width, height: height);
        var runner = host.Find<RunnerPlayer>();
        host.PressKey(Key.Space);
        host.Step();
        host.ReleaseKey(Key.Space);
        // Keeps D down for the whole second, so the camera is tested with the runner off to one
        // side and not only in the centre.
        host.PressKey(Key.D);
        host.RunFor(1f);
        var cam = Camera.Main!;
        var body = cam.WorldToScreenPoint(runner.Transform.Position + new Vector3(0f, 1f, 0f));
        // At 540 x 960 the runner must be between 108 and 432 across and between 96 and 480 up,
        // which is the lower half because screen Y grows upwards.
        Assert.InRange(body.X, width * 0.2f, width * 0.8f);
        Assert.InRange(body.Y, height * 0.1f, height * 0.5f);
        // Both track edges a stretch ahead are on screen, and the track far ahead lies above the runner.
        foreach (float x in new[] { -RunnerAreas.HalfWidth, RunnerAreas.HalfWidth })
        {
            var edge = cam.WorldToScreenPoint(new Vector3(x, 0f, runner.Transform.Position.Z + 20f));
            Assert.InRange(edge.X, 0f, width);
        }
        var far = cam.WorldToScreenPoint(new Vector3(0f, 0f, runner.Transform.Position.Z + 60f));
        // The point 60 units ahead must lie between the runner's height on screen and the top
        // edge, so the view shows the coming track.
        Assert.InRange(far.Y, body.Y, height);
    }
}
