using Varnel.Content;
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;

namespace Varnel.Tests.Progression;

/// <summary>
/// The "Settings" object with the progression controllers, a player and the two panels, driven by
/// a small stand-in for the game loop: load the experience on creation, refresh the bars each frame.
/// </summary>
internal static class ProgressionFixture
{
    public static HeadlessHost Start(IPrefsBackend? prefs = null, Action<Scene>? extra = null)
        => HeadlessHost.With(scene =>
        {
            Build(scene);
            extra?.Invoke(scene);
        }, prefs);

    /// <summary>A save as a previous run left it.</summary>
    public static MemoryPrefsBackend Saved(params (string Key, PrefValue Value)[] values)
    {
        var prefs = new MemoryPrefsBackend();
        prefs.Write(values.ToDictionary(v => v.Key, v => v.Value));
        return prefs;
    }

    public static void Build(Scene scene)
    {
        new GameObject("Locator").AddComponent<GameSingleton>();
        var player = new GameObject("Player") { Tag = "Player" };
        player.Transform.Position = new Vector3(3f, 0f, 4f);

        var settings = new GameObject("Settings") { Tag = "Settings" };
        var settingsControl = settings.AddComponent<SettingsControl>();
        settingsControl.debugEnabled = true;
        settingsControl.subtle = HapticClip.Pulse("subtle", 0.3f, 0.5f, 0.05f);
        var ui = settings.AddComponent<UIControl>();
        ui.settings = settingsControl;
        var audio = settings.CreateChild("Audio").AddComponent<AudioControl>();
        audio.levelUp = AudioClip.Silent("levelUp", 0.5f);
        var sfx = settings.CreateChild("SFX");
        sfx.Tag = "SFX";
        audio.sourceSFX.Add(sfx.AddComponent<AudioSource>());
        var level = settings.AddComponent<LevelControl>();
        level.levelTitles = [.. ProgressionContent.LevelTitles];
        level.levelUpParticles = ProgressionContent.CreateLevelUpParticles();
        settings.AddComponent<LoopStandIn>();
        ProgressionContent.Build(settings);
    }

    public static LevelControl Level(this HeadlessHost host) => host.Find<LevelControl>();

    public static StatsManager Stats(this HeadlessHost host) => host.Find<StatsManager>();

    public static AchievementsControl Achievements(this HeadlessHost host) => host.Find<AchievementsControl>();

    /// <summary>What the shell does for the experience: load on creation, refresh every frame.</summary>
    private sealed class LoopStandIn : Component
    {
        protected override void Awake() => GetComponent<LevelControl>()!.LoadData();

        protected override void Update() => GetComponent<LevelControl>()!.UpdateXPBars();
    }
}
