using Varnel.Content;

namespace Varnel.Tests.Kit;

/// <summary>
/// A hand-made scene on the real shell: <see cref="ArcadeIdleScene.BuildShell"/> makes the "Settings"
/// object with every controller, the audio, the camera rig, the locator and the player, and the
/// shipped start-up wires them; no shop level loads, so a test adds only the
/// objects it is about.
/// </summary>
internal static class TestShell
{
    public static HeadlessHost Start(Action<ShellObjects>? build = null, IPrefsBackend? prefs = null, bool hud = true, int steps = 1)
    {
        var host = HeadlessHost.With(scene =>
        {
            var shell = Build(scene, hud);
            build?.Invoke(shell);
        }, prefs);
        host.Step(steps);
        return host;
    }

    /// <summary>The shell alone, for a scene builder of a test's own.</summary>
    public static ShellObjects Build(Scene scene, bool hud = true)
    {
        var shell = ArcadeIdleScene.BuildShell(scene);
        // As the modes do: no shop level loads; the test adds its own world.
        shell.Levels.Clear();
        if (hud) HudContent.Build(shell);
        return shell;
    }
}
