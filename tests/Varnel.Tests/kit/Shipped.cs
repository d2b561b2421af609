using Varnel.Content;

namespace Varnel.Tests.Kit;

/// <summary>
/// The shipped game started the way the desktop starts it: the scene registry the desktop uses, the
/// shop scene (or <paramref name="scene"/>) loaded and its start-up run for <paramref name="steps"/> frames.
/// </summary>
internal static class Shipped
{
    public static HeadlessHost Start(IPrefsBackend? prefs = null, int seed = 1, float frameTime = 1f / 60f, bool rethrow = true,
        int steps = 2, int width = 0, int height = 0, int scene = GameScenes.ArcadeIdle, Action<PrefsData>? saved = null)
    {
        var host = new HeadlessHost(GameScenes.Create(), prefs, seed, frameTime, rethrow);
        if (width > 0) host.Runtime.ScreenWidth = width;
        if (height > 0) host.Runtime.ScreenHeight = height;
        // What an earlier session left in the save, written before the scene reads it.
        saved?.Invoke(host.Prefs);
        host.Load(scene);
        host.Step(steps);
        return host;
    }
}
