using Varnel.Content;

namespace Varnel.Tests.Kit;

/// <summary>The shipped game started the way the desktop starts it: the shop scene loaded and its start-up run.</summary>
internal static class Shipped
{
    public static HeadlessHost Start(IPrefsBackend? prefs = null, int seed = 1, float frameTime = 1f / 60f, int steps = 2)
    {
        var host = new HeadlessHost(GameScenes.Create(), prefs, seed, frameTime);
        host.Load(GameScenes.ArcadeIdle);
        host.Step(steps);
        return host;
    }
}
