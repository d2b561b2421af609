using Varnel.Control;
using Varnel.Debugging;
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;

namespace Varnel.Content;

/// <summary>The objects every subsystem's content hangs off, handed to each content builder.</summary>
public sealed class ShellObjects
{
    public required Scene Scene { get; init; }
    public required GameObject Settings { get; init; }
    public required GameControl Game { get; init; }
    public required SettingsControl SettingsControl { get; init; }
    public required UIControl UI { get; init; }
    public required LevelControl LevelControl { get; init; }
    public required GameObject CameraRig { get; init; }
    public required GameObject MainCamera { get; init; }
    public required GameObject Light { get; init; }
    public required GameObject Player { get; init; }

    /// <summary>The level records; the loaded one is "currentLevelNumber" modulo the count.</summary>
    public List<Level> Levels => Game.levels;
}

/// <summary>
/// The shipped arcade idle scene. The shell builds the "Settings" object with its controllers,
/// the locator, camera rig, light, player and the level records; each subsystem then adds its
/// own content with one line in <see cref="Build"/>.
/// </summary>
public static class ArcadeIdleScene
{
    public static void Build(Scene scene)
    {
        var shell = BuildShell(scene);
        // Subsystem content: one line each.
        ProgressionContent.Build(shell);
        _ = shell;
        StationsContent.Build(shell);
        Scenery.Build(shell);
        HudContent.Build(shell);
        MinimapContent.Build(shell);
        UpgradeContent.Build(shell);
        PlayerContent.Build(shell);
        GuideContent.Build(shell);
        CameraContent.Build(shell);
        TutorialContent.Build(shell);
        RoomsContent.Build(shell);
        DebugContent.Build(shell);
        shell.Settings.AddComponent<PauseKey>();
    }

    public static ShellObjects BuildShell(Scene scene)
    {
        var settings = new GameObject("Settings") { Tag = Tags.Settings };
        var game = settings.AddComponent<GameControl>();
        var settingsControl = settings.AddComponent<SettingsControl>();
        var ui = settings.AddComponent<UIControl>();
        var levelControl = settings.AddComponent<LevelControl>();
        settingsControl.desktop = true;
        settingsControl.joystick = true;
        settingsControl.audioEnabled = true;
        settingsControl.haptics = true;
        // Every scene feels its taps, wins, losses and refusals; a mode may author its own.
        settingsControl.subtle = HapticClip.Pulse("subtle", 0.3f, 0.5f, 0.05f);
        settingsControl.winHaptic = HapticClip.Pulse("win", 0.7f, 0.6f, 0.25f);
        settingsControl.loseHaptic = HapticClip.Pulse("lose", 1f, 0.2f, 0.35f);
        settingsControl.errorClip = HapticClip.Pulse("error", 0.8f, 0.2f, 0.2f);
        // Testers start with the event log on through VARNEL_DEBUG=1; the debug panel toggles it later.
        settingsControl.debugEnabled = Environment.GetEnvironmentVariable("VARNEL_DEBUG") == "1";
        DevLog.ShowDetail = settingsControl.debugEnabled;

        HudContent.BuildAudio(settings.CreateChild("Audio").AddComponent<AudioControl>());
        settings.CreateChild("Debug").AddComponent<DebugControl>();
        settings.CreateChild("Remote").AddComponent<RemoteControl>();
        settings.CreateChild("Ads").AddComponent<AdsControl>();
        settings.CreateChild("Stats").AddComponent<StatsManager>();
        settings.CreateChild("Achievements").AddComponent<AchievementsControl>();

        new GameObject("GameSingleton").AddComponent<GameSingleton>();

        var rig = new GameObject("Camera Rig");
        rig.AddComponent<CameraFollower>();
        var cam = rig.CreateChild("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.LocalPosition = new Vector3(0f, 14f, -12f);
        cam.Transform.LocalRotation = Rotations.Euler(50f, 0f, 0f);
        cam.AddComponent<Camera>().FieldOfView = 50f;
        var profile = new PostProcessProfile { Name = "Shop Grading" };
        profile.AddSettings<ColorGrading>();
        profile.AddSettings<Vignette>();
        cam.AddComponent<PostProcessVolume>().Profile = profile;
        cam.AddComponent<PostProcessLayer>();
        cam.AddComponent<CameraShakeReciever>();
        CameraContent.Rig(rig, cam);

        var light = new GameObject("Directional Light");
        light.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
        light.AddComponent<Light>();

        var player = new GameObject("Player") { Tag = Tags.Player };

        AddLevels(game.levels);
        settings.AddComponent<LevelLook>();
        settings.AddComponent<ControlSchemes>();

        return new ShellObjects
        {
            Scene = scene,
            Settings = settings,
            Game = game,
            SettingsControl = settingsControl,
            UI = ui,
            LevelControl = levelControl,
            CameraRig = rig,
            MainCamera = cam,
            Light = light,
            Player = player,
        };
    }

    // Level number 1 (a new player) loads element 1, so the shops are placed in the order they are
    // played: element 1 first, element 2 next, element 0 at every third level.
    private static void AddLevels(List<Level> levels)
    {
        levels.Add(MakeLevel("Shop 3", ShopEconomy.BuildThird, sky: new Color(0.98f, 0.82f, 0.70f), fog: new Color(0.95f, 0.80f, 0.72f), fov: 55f, hue: -6f, saturation: 8f, contrast: 6f));
        levels.Add(MakeLevel("Shop 1", ShopEconomy.BuildFirst, sky: new Color(0.70f, 0.86f, 1.00f), fog: new Color(0.78f, 0.88f, 0.98f), fov: 50f, hue: 0f, saturation: 10f, contrast: 5f));
        levels.Add(MakeLevel("Shop 2", ShopEconomy.BuildSecond, sky: new Color(0.80f, 0.95f, 0.82f), fog: new Color(0.84f, 0.94f, 0.86f), fov: 52f, hue: 8f, saturation: 12f, contrast: 4f));
    }

    private static Level MakeLevel(string name, Action<Transform> layout, Color sky, Color fog, float fov, float hue, float saturation, float contrast)
    {
        var template = GameObject.CreateTemplate(name);
        layout(template.Transform);
        return new Level
        {
            levelPrefab = template,
            levelName = name,
            skyboxColor = sky,
            fogColor = fog,
            isFogEnabled = true,
            fov = fov,
            postProcessEnabled = true,
            hue = hue,
            saturation = saturation,
            contrast = contrast,
        };
    }
}
