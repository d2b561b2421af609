using Varnel.Platform.Log;
using System.Globalization;
using Varnel.Content.Bot;
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Bench;

/// <summary>
/// The bot plays the shipped game headless from a fresh save for N minutes of game time (default 30)
/// and prints the economy's milestones: when each price pad and room was bought, money and XP over time.
/// </summary>
public sealed class SimulateBench : IBenchmark
{
    public string Name => "simulate";

    public string Description => "bot plays N game minutes headless (simulate [minutes] [seed]); prints unlock times, money and XP";

    public void Run(IReadOnlyList<string> args)
    {
        float minutes = args.Count > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 30f;
        int seed = args.Count > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7;
        int errors = 0;
        DevLog.Sink = line =>
        {
            if (line.Level == LogLevel.Error) errors++;
        };
        var journal = new BotJournal { SampleEvery = 60f };
        var clock = Stopwatch.StartNew();
        using var host = BotRun.Start(journal, seed, 1f / 30f, rethrow: false);
        BotRun.Play(host, minutes * 60f, () => journal.WonAt != null && journal.Time > journal.WonAt + 5f);
        journal.Samples.Add(journal.Take());
        clock.Stop();
        Console.Write(journal.Report());
        var stats = GameObject.FindFirstObjectByType<Varnel.Progression.StatsManager>(true);
        var game = GameObject.FindWithTag("Settings")?.GetComponent<GameControl>();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "played {0} of game time in {1:0.0} s; earned {2:0}, served {3:0}, frustrated {4:0}, achievements {5}, money left {6:0}, error lines {7}",
            BotJournal.Clock(journal.Time), clock.Elapsed.TotalSeconds, stats?.totalEarned ?? 0, stats?.satisfiedVisitors ?? 0,
            stats?.frustratedVisitors ?? 0, stats?.unlockedAchievements ?? 0, game?.playerMoney ?? 0, errors));
    }
}
