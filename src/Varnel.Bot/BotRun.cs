using Varnel.Content;
using Varnel.Platform.Host;

namespace Varnel.Bot;

/// <summary>Plays the shipped game headless with the bot from a fresh save, for the tests and the simulate command.</summary>
public static class BotRun
{
    /// <summary>A headless game on the shipped scenes with the bot playing; the caller steps it.</summary>
    public static HeadlessHost Start(BotJournal journal, int seed = 7, float frameTime = 1f / 30f, bool rethrow = true, bool slow = false)
    {
        var host = new HeadlessHost(ShopBot.Wrap(GameScenes.Create(), journal, slow), seed: seed, frameTime: frameTime, rethrow: rethrow);
        host.Load(GameScenes.ArcadeIdle);
        return host;
    }

    /// <summary>Runs <paramref name="seconds"/> of game time, stopping early once <paramref name="stop"/> holds.</summary>
    public static void Play(HeadlessHost host, float seconds, Func<bool>? stop = null)
    {
        int frames = (int)MathF.Ceiling(seconds / host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            if (stop != null && i % 30 == 0 && stop()) return;
        }
    }
}
