using System.Globalization;
using System.Text;
using Varnel.Bot;
using Varnel.Content;
using Varnel.Modes.Clicker;
using Varnel.Shell;

namespace Varnel.Bench;

/// <summary>
/// The patient mine bot (<see cref="MineBot"/>) works the mine headless from a fresh save for N minutes
/// of game time (default 25), tapping the boards' buttons: every miner a plot can take, then always the
/// cheapest plot or upgrade it can afford, never the ore itself. Prints when each plot opens and each level is bought,
/// and the money and income every minute. With a fixed seed the output is the same every run.
/// </summary>
public sealed class ClickerBench : IBenchmark
{
    public string Name => "clicker";

    public string Description => "bot works the mine N game minutes headless (clicker [minutes] [seed]); prints unlocks, levels and money";

    public void Run(IReadOnlyList<string> args)
    {
        float minutes = args.Count > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 25f;
        int seed = args.Count > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7;
        int errors = 0;
        DevLog.Sink = line =>
        {
            if (line.Level == LogLevel.Error) errors++;
        };
        var clock = Stopwatch.StartNew();
        var report = Play(minutes * 60f, seed);
        clock.Stop();
        Console.Write(report);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "simulated in {0:0.0} s, error lines {1}", clock.Elapsed.TotalSeconds, errors));
    }

    /// <summary>Plays <paramref name="seconds"/> of the mine and returns the milestone report.</summary>
    public static string Play(float seconds, int seed, float frameTime = 1f / 30f)
    {
        var inv = CultureInfo.InvariantCulture;
        var log = new StringBuilder();
        var scenes = GameScenes.Create().WithAfterBuild(_ => new GameObject("Mine Bot").AddComponent<MineBot>(), GameScenes.Clicker);
        using var host = new HeadlessHost(scenes, seed: seed, frameTime: frameTime, rethrow: false);
        host.Runtime.ScreenWidth = 540;
        host.Runtime.ScreenHeight = 960;
        host.Load(GameScenes.Clicker);
        host.Step(2);
        var game = GameObject.FindWithTag("Settings")!.GetComponent<GameControl>()!;
        var tiles = host.FindAll<ClickerTile>().OrderBy(t => t.purchasePrice).ToArray();
        var levels = tiles.Select(t => t.currentLevel).ToArray();
        var open = tiles.Select(t => t.isPurchased >= 1).ToArray();
        double earned = 0, lastMoney = game.playerMoney;
        float nextSample = 60f;
        double lastEarned = 0;
        int frames = (int)MathF.Ceiling(seconds / frameTime);
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            float now = host.Seconds;
            // What the mine paid since the last frame (spending is taken back out below).
            if (game.playerMoney > lastMoney) earned += game.playerMoney - lastMoney;
            for (int i = 0; i < tiles.Length; i++)
            {
                var t = tiles[i];
                if (!open[i] && t.isPurchased >= 1)
                {
                    open[i] = true;
                    log.AppendLine(string.Format(inv, "{0}  opened {1} for {2}", Clock(now), t.tileType, VarnelTools.CrunchNumbers(t.purchasePrice)));
                }
                if (t.currentLevel != levels[i])
                {
                    levels[i] = t.currentLevel;
                    log.AppendLine(string.Format(inv, "{0}  {1} level {2}{3}", Clock(now), t.tileType, t.currentLevel, t.AtMaxLevel() ? " (max)" : ""));
                }
            }
            if (now >= nextSample)
            {
                nextSample += 60f;
                double perMinute = earned - lastEarned;
                lastEarned = earned;
                log.AppendLine(string.Format(inv, "{0}  -- money {1}, earned {2} this minute, levels {3}", Clock(now), VarnelTools.CrunchNumbers(game.playerMoney), VarnelTools.CrunchNumbers(perMinute), string.Join(" ", tiles.Select(t => t.isPurchased >= 1 ? t.currentLevel.ToString(inv) : "-"))));
            }
            lastMoney = game.playerMoney;
        }
        log.AppendLine(string.Format(inv, "after {0}: earned {1}, money {2}, miners {3}", Clock(host.Seconds), VarnelTools.CrunchNumbers(earned), VarnelTools.CrunchNumbers(game.playerMoney), tiles.Sum(t => t.GetComponent<ClickerSpawner>()!.currentWorkers.Count)));
        return log.ToString();
    }

    private static string Clock(float seconds) => string.Format(CultureInfo.InvariantCulture, "{0,2}:{1:00}", (int)seconds / 60, (int)seconds % 60);
}
