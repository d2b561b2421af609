/*
 * Sets up the host the progression tests share: the test shell without its HUD, the progression
 * panels and a few known values. Start passes Build to the host as scene set-up, and Saved
 * prepares a store to hand to Start. The extension methods look their component up on each call,
 * so they also find the new one after a restart.
 */
using Varnel.Content;
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Progression;

/// <summary>
/// The real shell (<see cref="TestShell"/>) with the progression panels, run by the shipped start-up and game loop.
/// </summary>
internal static class ProgressionFixture
{
    public static HeadlessHost Start(IPrefsBackend? prefs = null, Action<Scene>? extra = null)
        => HeadlessHost.With(scene =>
        {
            Build(scene);
            // Runs after Build, so a test can change what Build has made.
            extra?.Invoke(scene);
        }, prefs);

    /// <summary>A save as a previous run left it.</summary>
    public static MemoryPrefsBackend Saved(params (string Key, PrefValue Value)[] values)
    {
        var prefs = new MemoryPrefsBackend();
        // A key given twice makes ToDictionary throw.
        prefs.Write(values.ToDictionary(v => v.Key, v => v.Value));
        return prefs;
    }

    public static void Build(Scene scene)
    {
        var shell = TestShell.Build(scene, hud: false);
        shell.Player.Transform.Position = new Vector3(3f, 0f, 4f);
        shell.SettingsControl.debugEnabled = true;
        shell.SettingsControl.subtle = HapticClip.Pulse("subtle", 0.3f, 0.5f, 0.05f);
        ProgressionContent.Build(shell);
    }

    public static LevelControl Level(this HeadlessHost host) => host.Find<LevelControl>();

    public static StatsManager Stats(this HeadlessHost host) => host.Find<StatsManager>();

    public static AchievementsControl Achievements(this HeadlessHost host) => host.Find<AchievementsControl>();
}
