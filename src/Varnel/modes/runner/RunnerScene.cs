/*
 * Builds the runner's two scenes, the levelled track and the practice track, on top of the shell
 * that ArcadeIdleScene.BuildShell returns. Both public entries go through one private Build, which
 * adjusts the shell's settings, makes the runner, the world, the finish and the track, and wires
 * them together through public fields. The practice flag chooses between a spawner that is given
 * area templates and a fixed set of draggable pieces. The interface comes last: Hud adapts panels
 * already made, finding their parts by name, and PracticeHud then changes what Hud set up. Where a
 * named part is missing, the step that needs it is skipped without an error.
 */
using Varnel.Content;
using Varnel.Control;
using Varnel.Modes.Pickups;
using Varnel.Presentation;
using Varnel.Shell;
using static Varnel.Presentation.UiKit;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Modes.Runner;

/// <summary>
/// The runner's scenes on the shared shell: the track laid out from the level, and the practice
/// track whose blocks and gates the player arranges before running it.
/// </summary>
public static class RunnerScene
{
    private static readonly Color Grass = StationParts.Hex("#8fd16a");
    private static readonly Color StartFloor = StationParts.Hex("#cfd8e6");
    private static readonly Color Check = StationParts.Hex("#2a2f3a");
    private static readonly Color Cloud = new(1f, 1f, 1f, 0.92f);

    /// <summary>Interface units from the bottom edge to a start hint's middle on a wide screen: over the track just past the start line.</summary>
    public const float HintOverTrack = 390f;
    /// <summary>
    /// Longer than the longest levelled track: RunnerLevel.MaxAreas times AreaDepth is 40 * 16 =
    /// 640. The ground is centred at 1100 / 2 - 30 = 520, so it runs from z -30, behind the start,
    /// to z 1070. Raising either of those limits means checking this length too.
    /// </summary>
    private const float WorldLength = 1100f;

    public static void Build(Scene scene) => Build(scene, practice: false);

    public static void BuildPractice(Scene scene) => Build(scene, practice: true);

    /// <summary>
    /// The order matters. HudContent.Build and DebugContent.Build come before Hud, which looks up
    /// panels and the debug section to extend. The runner, the finish and the kinds exist before
    /// the track and its pieces refer to them. PracticeHud follows Hud because it rewrites the hint
    /// and the level label, and clears ui.tutorial, which Hud still reads.
    /// </summary>
    private static void Build(Scene scene, bool practice)
    {
        var shell = ArcadeIdleScene.BuildShell(scene);
        var settings = shell.SettingsControl;
        settings.isArcadeIdle = false;
        settings.swerveSideways = 650f;
        settings.swerveForward = 0f;
        // Half a unit inside the track's edge. The side walls' inner faces stand 0.1 outside that
        // edge, so this limit is 0.6 short of them.
        settings.clampValue = RunnerAreas.HalfWidth - 0.5f;
        settings.planeSwerve = false;
        settings.dragDropYOffset = 1.2f;
        // The two layer settings are bit masks while RunnerLayers holds layer numbers, hence the
        // shift: layer 13 becomes 8192 and layer 14 becomes 16384. Assigning the plain number
        // would select other layers.
        settings.draggableLayer = 1 << RunnerLayers.Draggable;
        settings.groundLayer = 1 << RunnerLayers.Ground;
        settings.subtle = HapticClip.Pulse("subtle", 0.3f, 0.5f, 0.05f);
        settings.winHaptic = HapticClip.Pulse("win", 0.7f, 0.6f, 0.25f);
        settings.loseHaptic = HapticClip.Pulse("lose", 1f, 0.2f, 0.35f);
        // The shell's own levels are dropped first, so that the list holds just the three runner
        // looks.
        shell.Levels.Clear();
        AddLooks(shell.Levels);

        // Its list of hidden interface parts is filled later, in Hud, once those parts can be
        // found.
        var setup = shell.Settings.AddComponent<RunnerSetup>();
        setup.practice = practice;
        var swerve = shell.Settings.AddComponent<SwerveControl>();
        // Both touch schemes start switched off. While swerve is disabled, RunnerPlayer takes its
        // sideways speed from SteerInput alone; it reads the swerve's speed only when the
        // component is enabled and initialised and no other steering is held.
        swerve.Enabled = false;
        var drag = shell.Settings.AddComponent<DragDropControl>();
        drag.Enabled = false;
        shell.Settings.AddComponent<ControlSchemeDriver>();

        HudContent.Build(shell);
        DebugContent.Build(shell);
        // The widget is made only if no object carries the joystick tag yet, so a shell that
        // already has one does not end up with two.
        if (GameObject.FindWithTag(Tags.Joystick) == null) PlayerContent.JoystickWidget();

        var runner = RunnerCharacter.Build(shell.Player, Vector3.Zero);
        runner.swerve = swerve;
        // One set of kinds serves the whole scene: the popup goes to the runner's collisions, and
        // the benefits, detriments and coins go to the spawner's areas or to the practice pieces.
        var kinds = RunnerKinds.Build();
        runner.GetComponent<RunnerCollisions>()!.popupPrefab = kinds.Popup;

        World();
        // Built at the origin with its parts as children, then handed to the track by its
        // transform: moving that one transform carries the line, trigger, arch and confetti
        // together. Parts added later should stay under it for the same reason.
        var finish = Finish();
        var trackObject = new GameObject("Track");
        var track = trackObject.AddComponent<RunnerTrack>();
        track.runner = runner;
        track.finish = finish.Transform;
        if (practice)
        {
            // Practice sets a fixed length and gives the track no spawner; the levelled branch
            // does the reverse. The pieces are placed here while the scene is built, so they do
            // not depend on a level number.
            track.fixedLength = PracticeLength;
            PracticePieces(trackObject, kinds);
        }
        else
        {
            var spawner = trackObject.AddComponent<SpawnCollectibles>();
            spawner.benefits = kinds.Benefits;
            spawner.detriments = kinds.Detriments;
            spawner.pickupAreas = RunnerAreas.Build(kinds);
            track.spawner = spawner;
        }

        var camera = shell.CameraRig.AddComponent<RunnerCamera>();
        camera.follower = shell.CameraRig.GetComponent<CameraFollower>();

        var hud = Hud(shell, runner, track, setup);
        if (practice) PracticeHud(shell, runner, drag, hud);
        shell.Settings.AddComponent<PauseKey>();
    }

    private static void AddLooks(List<Level> levels)
    {
        levels.Add(Look("Runner Morning", new Color(0.70f, 0.86f, 1.00f), new Color(0.80f, 0.90f, 1.00f)));
        levels.Add(Look("Runner Noon", new Color(0.62f, 0.82f, 1.00f), new Color(0.76f, 0.88f, 0.98f)));
        levels.Add(Look("Runner Dusk", new Color(1.00f, 0.80f, 0.68f), new Color(0.98f, 0.84f, 0.74f)));
    }

    /// <summary>
    /// The looks differ only in name, sky and fog colour. Field of view, fog switch and colour
    /// grading are shared, so a change here affects all three.
    /// </summary>
    private static Level Look(string name, Color sky, Color fog) => new()
    {
        levelName = name,
        skyboxColor = sky,
        fogColor = fog,
        isFogEnabled = true,
        fov = 58f,
        postProcessEnabled = true,
        saturation = 10f,
        contrast = 5f,
    };

    private static void World()
    {
        RenderSettings.SkyTopColor = new Color(0.50f, 0.72f, 1f);
        RenderSettings.SkyBottomColor = Color.White;
        // Linear fog is absent up to 45 units from the camera and complete at 140, so it is half
        // strength at 92.5. It hides the far end of a long track.
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 45f;
        RenderSettings.FogEndDistance = 140f;
        RenderSettings.AmbientSkyColor = new Color(0.55f, 0.58f, 0.64f);
        RenderSettings.AmbientGroundColor = new Color(0.42f, 0.40f, 0.38f);

        var world = new GameObject("World");
        // One long ground under every track length: what the ragdoll lands on and a drag is projected onto.
        var ground = world.CreateChild("Ground");
        ground.Layer = RunnerLayers.Ground;
        // The box is 1 high and centred at -0.5, which puts its top at y 0, the height at which
        // the practice pieces and coins are placed.
        ground.Transform.Position = new Vector3(0f, -0.5f, WorldLength * 0.5f - 30f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(RunnerAreas.HalfWidth * 2f, 1f, WorldLength);
        // The top of the grass is at -0.1, below the track's floor at 0, so the two surfaces do
        // not flicker where they overlap.
        StationParts.Flat(world, "Grass", Shape.Box, Grass, new Vector3(0f, -0.15f, WorldLength * 0.5f - 60f), new Vector3(240f, 0.1f, WorldLength));
        // Side walls keep the runner on the track; they are no obstacle.
        for (int side = -1; side <= 1; side += 2)
        {
            // Each wall is 0.4 thick and centred 0.3 beyond the track's edge, which leaves its
            // inner face 0.1 outside the floor. It has a collider and no visible part.
            var wall = world.CreateChild(side < 0 ? "WallL" : "WallR");
            wall.Transform.Position = new Vector3(side * (RunnerAreas.HalfWidth + 0.3f), 1f, WorldLength * 0.5f - 30f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 2f, WorldLength);
        }
        // The start pad behind the first area.
        StationParts.Flat(world, "StartFloor", Shape.Box, StartFloor, new Vector3(0f, -0.05f, -8f), new Vector3(RunnerAreas.HalfWidth * 2f, 0.1f, 32f));
        for (int i = 0; i < 8; i++)
        {
            StationParts.Flat(world, "StartLine" + i, Shape.Box, i % 2 == 0 ? White : Check, new Vector3(-3.675f + i * 1.05f, 0.01f, 3f), new Vector3(1.05f, 0.02f, 0.6f));
        }
        // Clouds drifting over the track.
        for (int i = 0; i < 14; i++)
        {
            var cloud = world.CreateChild("Cloud" + i);
            float side = i % 2 == 0 ? -1f : 1f;
            // The remainders scatter the clouds without a random source, so the sky is the same on
            // each build. Cloud 5 gets side 1, x 18 + 25 % 23 = 20, y 16 + 35 % 9 = 24 and z 190.
            // The last one stands at z 494.
            cloud.Transform.Position = new Vector3(side * (18f + i * 5 % 23), 16f + i * 7 % 9, i * 38f);
            StationParts.Flat(cloud, "Puff", Shape.Sphere, Cloud, Vector3.Zero, new Vector3(7f, 2.2f, 4f));
            StationParts.Flat(cloud, "Puff2", Shape.Sphere, Cloud, new Vector3(2.4f, 0.6f, 0.4f), new Vector3(4.5f, 2.4f, 3.4f));
            var drift = cloud.AddComponent<FloatObject>();
            drift.floatRate = 0.6f;
            // Opposite in sign to the side the cloud starts on, so the direction points across the
            // track and not away from it.
            drift.direction = new Vector3(-side, 0f, 0f);
        }
    }

    /// <summary>The finish: a chequered line under an arch, the trigger that pays out the points, and the run-out beyond.</summary>
    private static GameObject Finish()
    {
        var finish = new GameObject("Finish");
        var trigger = finish.AddComponent<BoxCollider>();
        // The trigger covers the full width from z 0 to 1 and from the floor to height 3, so the
        // runner cannot pass beside it within the walls.
        trigger.Center = new Vector3(0f, 1.5f, 0.5f);
        trigger.Size = new Vector3(RunnerAreas.HalfWidth * 2f, 3f, 1f);
        trigger.IsTrigger = true;
        var control = finish.AddComponent<RunnerFinish>();
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < 8; i++)
            {
                bool dark = (i + row) % 2 == 0;
                StationParts.Flat(finish, "Check" + row + i, Shape.Box, dark ? Check : White, new Vector3(-3.675f + i * 1.05f, 0.01f, row * 1.05f), new Vector3(1.05f, 0.02f, 1.05f));
            }
        }
        // Starts 6 before the line and ends 40 beyond it, leaving room for the slowdown in
        // RunnerPlayer. Its top is at -0.01, just under the start pad's height, so it does not
        // fight with a floor it overlaps.
        StationParts.Flat(finish, "RunOut", Shape.Box, StartFloor, new Vector3(0f, -0.06f, 17f), new Vector3(RunnerAreas.HalfWidth * 2f, 0.1f, 46f));
        var arch = finish.CreateChild("Arch");
        StationParts.Part(arch, "PillarL", Shape.Box, Red, new Vector3(-RunnerAreas.HalfWidth - 0.3f, 2f, 0.5f), new Vector3(0.5f, 4f, 0.5f));
        StationParts.Part(arch, "PillarR", Shape.Box, Red, new Vector3(RunnerAreas.HalfWidth + 0.3f, 2f, 0.5f), new Vector3(0.5f, 4f, 0.5f));
        // The extra 1.1 reaches the pillars' outer faces: each is centred 0.3 past the edge and is
        // 0.25 thick from its centre, so 2 * 0.55. Change the pillars and this must follow.
        StationParts.Part(arch, "Beam", Shape.Box, Red, new Vector3(0f, 4.3f, 0.5f), new Vector3(RunnerAreas.HalfWidth * 2f + 1.1f, 1f, 0.5f));
        var label = UIElement.CreateWorldCanvas("Banner", Vector3.Zero, new Vector2(600f, 90f), 0.01f, arch.Transform);
        // The beam's near face is at z 0.25, so at 0.2 the banner sits just in front of it on the
        // side the runner comes from. At a scale of 0.01 its 600 by 90 canvas measures 6 by 0.9,
        // inside the beam's height of 1.
        label.Transform.LocalPosition = new Vector3(0f, 4.3f, 0.2f);
        label.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        var text = label.GameObject.AddText("Text", "FINISH", 80f, White);
        text.Bold = true;

        var confetti = finish.CreateChild("Confetti");
        confetti.Transform.LocalPosition = new Vector3(0f, 4.5f, 1f);
        var ps = confetti.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.Looping = false;
        ps.Duration = 1.5f;
        ps.RateOverTime = 60f;
        ps.Bursts = [new ParticleBurst(0f, 120)];
        ps.StartLifetime = new FloatRange(1.2f, 2f);
        ps.StartSpeed = new FloatRange(4f, 8f);
        ps.StartSize = new FloatRange(0.12f, 0.24f);
        ps.StartColor = Gold;
        ps.StartColorAlt = Blue;
        ps.GravityModifier = 0.6f;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 40f;
        ps.ShapeRadius = 3f;
        // Left inactive with PlayOnAwake set, so activating the object is what starts the burst.
        // RunnerFinish receives the object on the next line.
        confetti.SetActive(false);
        control.confetti = confetti;
        return finish;
    }

    /// <summary>
    /// With the finish at z 94, its run-out begins at 88, exactly where the last practice floor
    /// ends.
    /// </summary>
    private const float PracticeLength = 94f;

    /// <summary>The practice track: a plain floor with blocks and gates in default places, all of them draggable.</summary>
    private static void PracticePieces(GameObject track, RunnerKinds kinds)
    {
        // Floors are centred at 16 * (i + 1), and the condition tests the far edge, half an area
        // further on. For i = 4 that is 88 and fits; for i = 5 it is 104 and does not. Five floors
        // result, from z 8, where the start pad ends, to 88.
        for (int i = 0; RunnerLevel.AreaDepth * (i + 1.5f) <= PracticeLength; i++)
        {
            var floor = RunnerAreas.Area(i, "Practice", ["...", "...", "..."]);
            var area = EngineObject.Instantiate(floor, new Vector3(0f, 0f, RunnerLevel.AreaDepth * (i + 1)), Quaternion.Identity, track.Transform);
            area.Name = "Practice Floor " + i;
        }
        (GameObject Kind, float X, float Z)[] pieces =
        [
            (kinds.Detriments[0], 0f, 20f),
            (kinds.Benefits[0], -2.6f, 30f),
            (kinds.Detriments[2], 2.6f, 30f),
            (kinds.Detriments[1], -2.6f, 42f),
            (kinds.Benefits[1], 0f, 52f),
            (kinds.Detriments[3], 2.6f, 52f),
            (kinds.Detriments[0], 2.6f, 64f),
            (kinds.Benefits[2], 0f, 72f),
        ];
        foreach (var (kind, x, z) in pieces)
        {
            var piece = EngineObject.Instantiate(kind, new Vector3(x, 0f, z), Quaternion.Identity, track.Transform);
            // Only pieces put on this layer match the draggable mask set in Build. The floors and
            // the coins are not moved to it here.
            piece.Layer = RunnerLayers.Draggable;
        }
        for (int i = 0; i < 12; i++)
        {
            float z = 10f + i * 6f;
            // Integer division gives each lane a run of four coins: i 0 to 3 take lane 0 at z 10
            // to 28, 4 to 7 take lane 1 at z 34 to 52, and 8 to 11 take lane 2 at z 58 to 76.
            var coin = EngineObject.Instantiate(kinds.Coin, new Vector3(RunnerAreas.Lanes[i / 4 % 3], 0f, z), Quaternion.Identity, track.Transform);
            coin.Name = "Coin";
        }
    }

    /// <summary>
    /// Needs ui.inGamePanel and its parent to exist. The OrientationLayout on that parent is
    /// optional: without it the elements keep their portrait places.
    /// </summary>
    private static RunnerHud Hud(ShellObjects shell, RunnerPlayer runner, RunnerTrack track, RunnerSetup setup)
    {
        var ui = shell.UI;
        var hud = ui.inGamePanel!.Transform;
        var layout = hud.Parent!.GameObject.GetComponent<OrientationLayout>();

        // The point value, where the shop shows its experience bar.
        var pill = Drop(Box(hud, "PointsPanel", new Vector2(0.5f, 1f), new Vector2(0f, -208f), new Vector2(320f, 104f), HudShade, 52f), 5f, 0.18f);
        pill.RaycastTarget = false;
        var star = Edge(Circle(pill.Transform, "PointsIcon", new Vector2(0f, 0.5f), new Vector2(52f, 0f), 88f, Blue), White, 4f);
        star.RaycastTarget = false;
        LabelAt(star.Transform, "Star", "★", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(80f, 80f), 48f, White);
        var points = LabelAt(pill.Transform, "PointsText", "1", new Vector2(0f, 0.5f), new Vector2(185f, 2f), new Vector2(170f, 96f), 60f, White, TextAnchor.MiddleLeft);
        LabelAt(pill.Transform, "PointsCaption", "POINTS", new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(124f, 44f), 32f, new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleRight);
        // A wide screen shows little track ahead, and a bar under the top row would hide the part of it
        // the runner meets next: landscape puts the progress bar in the top row, the points beside it.
        layout?.Add(pill.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -208f), new Vector2(LandscapePointsX, -88f));
        if (ui.runnerPanel != null)
        {
            var bar = UIElement.RectOf(ui.runnerPanel);
            // Narrow enough to sit between the money and the points on a 4:3 screen.
            foreach (var part in new[] { ui.runnerPanel, Find(bar.Transform, "Progress"), Find(bar.Transform, "LevelLabel") })
            {
                if (part == null) continue;
                var rect = UIElement.RectOf(part);
                // Only narrows: a part 700 wide becomes 560, one of 400 keeps its width. In
                // landscape the centred bar then ends at 280, and the points pill, 320 wide around
                // 520, starts at 360, which leaves 80 between them.
                rect.SizeDelta = rect.SizeDelta with { X = MathF.Min(rect.SizeDelta.X, RunnerBarWidth) };
            }
            // The bar's present position is recorded as its portrait place, so this must run
            // before anything else moves it.
            layout?.Add(bar, new Vector2(0.5f, 1f), bar.AnchoredPosition, new Vector2(0f, -88f));
        }
        var bump = pill.GameObject.AddComponent<UIBump>();

        var hudControl = shell.Settings.AddComponent<RunnerHud>();
        hudControl.runner = runner;
        hudControl.track = track;
        hudControl.pointsText = points;
        hudControl.pointsBump = bump;

        var hidden = new List<GameObject>();
        if (ui.playerXpInGame != null) hidden.Add(ui.playerXpInGame);
        // The close-up has no runner view, and the gems are the shop's.
        foreach (var name in new[] { "CloseUpButton", "Gems" })
        {
            var part = Find(hud, name);
            if (part != null) hidden.Add(part);
        }
        setup.hiddenInRunner = [.. hidden];

        var hint = Find(ui.tutorial?.Transform, "Text")?.GetComponent<Text>();
        if (hint != null) hint.Value = "DRAG LEFT & RIGHT";
        // On a wide screen the runner stands at the bottom edge, where the hint covered its legs: there it
        // floats over the empty stretch of track between the runner and the first coins.
        if (ui.tutorial != null)
            ui.inGamePanel?.GetComponentInParent<OrientationLayout>()?.Add(UIElement.RectOf(ui.tutorial), new Vector2(0.5f, 0f), new Vector2(0f, HudContent.StartHintRaisePortrait), new Vector2(0f, HintOverTrack));
        if (ui.winPanel != null) SetLine(ui.winPanel, "Line", "Run again, further and faster!");
        if (ui.losePanel != null) SetLine(ui.losePanel, "Line", "Steer round the blocks and spikes!");
        ShopButton(shell, ui.winPanel);
        ShopButton(shell, ui.losePanel);
        shell.Settings.AddComponent<RunnerEndKeys>().ui = ui;

        PauseControls(shell, runner);
        DebugRows(shell, runner);
        return hudControl;
    }

    /// <summary>The steering choice on the pause panel, beside the debug button.</summary>
    private static void PauseControls(ShellObjects shell, RunnerPlayer runner)
    {
        // Without a pause card there is nowhere to put the button, and the method leaves the panel
        // as it was.
        var card = Find(shell.UI.pausePanel?.Transform, "Card");
        if (card == null) return;
        var debug = Find(card.Transform, "DebugButton");
        if (debug != null) UIElement.RectOf(debug).AnchoredPosition = new Vector2(195f, -765f);
        var settings = shell.SettingsControl;
        var button = Button(card.Transform, "ControlsButton", "STICK", new Vector2(0.5f, 1f), new Vector2(-195f, -765f), new Vector2(360f, 110f), Green, GreenDeep, null, 46f);
        var caption = button.GetComponentInChildren<Text>(true)!;
        var view = button.GameObject.AddComponent<SchemeCaption>();
        view.settings = settings;
        view.caption = caption;
        button.OnClick.AddListener(() =>
        {
            // The flag is read at the click, so each press chooses the opposite scheme. No caption
            // is set here: SchemeCaption picks up the new value in its next LateUpdate.
            RunnerControls.Choose(settings, runner, !settings.swerve);
            settings.uIControl?.Feedbacks(settings.game?.audioControl?.buttonSFX, settings.subtle);
        });
    }

    /// <summary>Testers switch the steering and the layout on the debug panel's first section.</summary>
    private static void DebugRows(ShellObjects shell, RunnerPlayer runner)
    {
        // The search includes inactive objects, because the debug panel may be closed while the
        // scene is built.
        var section = shell.Settings.GetComponentInChildren<Varnel.Debugging.DebugControl>(true)?.statsPanel;
        if (section == null) return;
        var s = section.Transform;
        var settings = shell.SettingsControl;
        LabelAt(s, "Heading Runner", "RUNNER", new Vector2(0f, 1f), new Vector2(450f, -968f), new Vector2(900f, 70f), 36f, InkSoft, TextAnchor.MiddleLeft);
        var swerve = Button(s, "SwerveCheckButton", "SWERVE: OFF", new Vector2(0.5f, 1f), new Vector2(-230f, -1065f), new Vector2(420f, 110f), Blue, BlueDeep, null, 40f);
        var swerveCaption = swerve.GetComponentInChildren<Text>(true)!;
        var swerveView = swerve.GameObject.AddComponent<SchemeCaption>();
        swerveView.settings = settings;
        swerveView.caption = swerveCaption;
        // SchemeCaption compares against this exact text, trailing space included, to choose ON or
        // OFF wording. Change it in both places or the button shows the steering caption instead.
        swerveView.prefix = "SWERVE: ";
        swerve.OnClick.AddListener(() => RunnerControls.Choose(settings, runner, !settings.swerve));

        var layout = Button(s, "LayoutButton", "LAYOUT", new Vector2(0.5f, 1f), new Vector2(230f, -1065f), new Vector2(420f, 110f), Purple, PurpleDeep, null, 40f);
        var layoutCaption = layout.GetComponentInChildren<Text>(true)!;
        layoutCaption.Value = LayoutCaption(RunnerLevel.StoredLayout());
        layout.OnClick.AddListener(() =>
        {
            // Steps through 0, 1, 2 and back to 0. A stored number outside that range reads as
            // ByLevel, so the next press gives Ordered.
            var next = (RunnerLayout)(((int)RunnerLevel.StoredLayout() + 1) % 3);
            // Stored before the level is loaded again, since StoredLayout reads the choice from
            // the preferences. The caption is set by hand because this button has no SchemeCaption
            // to refresh it.
            PrefsStore.SetInt(RunnerLevel.LayoutKey, (int)next);
            PrefsStore.Save();
            layoutCaption.Value = LayoutCaption(next);
            settings.CustomDebug("Debug Event : Runner Layout = " + next);
            // The track is laid out as the level loads: load it again to see the change.
            settings.SelectLevel(settings.game.levelNumber);
        });
    }

    /// <summary>
    /// Weighted is shown as RANDOM, yet its draw has a seed made from the level number, 7919 * 2 +
    /// 1 = 15839 for level 2, so a retry repeats the track. ByLevel and undefined values share the
    /// last arm.
    /// </summary>
    public static string LayoutCaption(RunnerLayout layout) => layout switch
    {
        RunnerLayout.Ordered => "LAYOUT: ORDERED",
        RunnerLayout.Weighted => "LAYOUT: RANDOM",
        _ => "LAYOUT: BY LEVEL",
    };

    /// <summary>
    /// Works on what Hud has left behind and must run after it, once per scene.
    /// </summary>
    private static void PracticeHud(ShellObjects shell, RunnerPlayer runner, DragDropControl drag, RunnerHud hud)
    {
        var ui = shell.UI;
        var hint = ui.tutorial;
        var hintText = Find(hint?.Transform, "Text")?.GetComponent<Text>();
        if (hintText != null) hintText.Value = "MOVE BLOCKS & GATES";
        // The practice track has no levels: its bar says what it is.
        var levelLabel = Find(ui.runnerPanel?.Transform, "LevelLabel")?.GetComponent<Text>();
        if (levelLabel != null)
        {
            // Taken out of the shell's list before it gets its fixed text, so that code writing
            // the level through that list does not overwrite it.
            ui.levelVariables = [.. ui.levelVariables.Where(t => t != levelLabel)];
            levelLabel.Value = "Practice track";
        }
        // Its win reloads the same track to arrange again: there is no next level to go on to.
        var next = Find(ui.winPanel?.Transform, "ActionButton");
        if (next != null) SetLine(next, "Caption", "AGAIN");
        // Created before the button, whose click is bound to this instance's Run. Its fields are
        // filled in below, all before the player can press anything.
        var practice = shell.Settings.AddComponent<PracticeTrack>();
        var run = Button(ui.inGamePanel!.Transform, "RunButton", "RUN!", new Vector2(0.5f, 0f), new Vector2(0f, 340f), new Vector2(520f, 170f), Green, GreenDeep, practice.Run, 80f);
        // Landscape: beside the hint, clear of the runner in the middle of the screen.
        var layout = ui.inGamePanel.Transform.Parent!.GameObject.GetComponent<OrientationLayout>();
        // In landscape the button spans x 390 to 910 around y 150, while the hint sits at y 390,
        // so the two do not meet. In portrait it stands above the hint, at y 340 against 150.
        layout?.Add(UIElement.RectOf(run.GameObject), new Vector2(0.5f, 0f), new Vector2(0f, 340f), new Vector2(650f, 150f));
        practice.runner = runner;
        practice.runButton = run.GameObject;
        practice.drag = drag;
        practice.settings = shell.SettingsControl;
        // The hint stays up while the track is arranged; the shell hides it at the first touch otherwise.
        if (hint != null)
        {
            // A separate copy of the hint, owned by PracticeTrack. The shell's own hint is
            // switched off and ui.tutorial cleared, so shell code going through that field no
            // longer reaches a hint.
            var keep = Rect(ui.inGamePanel.Transform, "PracticeHint", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(900f, 120f));
            var pill = Drop(Box(keep.Transform, "Pill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 110f), HudShade, 55f), 5f, 0.18f);
            pill.RaycastTarget = false;
            LabelAt(pill.Transform, "Text", "DRAG BLOCKS & GATES, THEN RUN", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 100f), 44f, White).RaycastTarget = false;
            practice.hint = keep.GameObject;
            layout?.Add(keep, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(0f, HintOverTrack));
            hint.SetActive(false);
            ui.tutorial = null;
        }
        _ = hud;
    }

    /// <summary>
    /// The end cards hide the pause button, so each gets its own way back to the shop under its
    /// main button; the card grows to hold it.
    /// </summary>
    private static void ShopButton(ShellObjects shell, GameObject? panel)
    {
        var card = Find(panel?.Transform, "Card");
        if (card == null) return;
        var cardRect = UIElement.RectOf(card);
        // The card gets 150 taller and the main button moves up by the same amount, which frees
        // the strip for the new button, 120 high around y 100. Both changes add to current values,
        // so calling this twice on one panel would grow it twice.
        cardRect.SizeDelta += new Vector2(0f, EndCardGrowth);
        var action = Find(card.Transform, "ActionButton");
        if (action != null) UIElement.RectOf(action).AnchoredPosition += new Vector2(0f, EndCardGrowth);
        var settings = shell.SettingsControl;
        Button(card.Transform, "ShopButton", "BACK TO SHOP", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(480f, 120f), Slate, SlateDeep, () =>
        {
            settings.uIControl?.Feedbacks(settings.game?.audioControl?.buttonSFX, settings.subtle);
            settings.LoadMode(GameModes.Shop);
        }, 46f);
    }

    private const float EndCardGrowth = 150f;

    /// <summary>The points pill's centre in landscape, right of the progress bar in the top row.</summary>
    private const float LandscapePointsX = 520f;

    private const float RunnerBarWidth = 560f;

    /// <summary>
    /// Changes each text of that name under the panel, including those on inactive objects, since
    /// the end panels are set up while hidden. No match changes nothing.
    /// </summary>
    private static void SetLine(GameObject panel, string name, string text)
    {
        foreach (var label in panel.GetComponentsInChildren<Text>(true))
        {
            if (label.Name == name) label.Value = text;
        }
    }

    /// <summary>
    /// Searches depth first and returns the first match: a child is tested, then its whole subtree,
    /// then its next sibling. A deep match under an early child therefore wins over a direct child
    /// further on. The root itself is not tested, and a null root gives null, which lets callers
    /// pass a lookup that found nothing.
    /// </summary>
    private static GameObject? Find(Transform? root, string name)
    {
        if (root == null) return null;
        foreach (var child in root.Children)
        {
            if (child.GameObject.Name == name) return child.GameObject;
            var deeper = Find(child, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>Shows the steering scheme in force on its button's caption.</summary>
    public sealed class SchemeCaption : Component
    {
        public SettingsControl? settings;
        public Text? caption;
        public string prefix = "STEER: ";

        /// <summary>
        /// Polls the setting each frame, so the captions on the pause and debug panels agree
        /// whichever button changed the scheme. The text is assigned only when it differs.
        /// </summary>
        protected override void LateUpdate()
        {
            if (settings == null || caption == null) return;
            string shown = prefix == "SWERVE: " ? prefix + (settings.swerve ? "ON" : "OFF") : prefix + RunnerControls.Caption(settings.swerve);
            if (caption.Value != shown) caption.Value = shown;
        }
    }
}
