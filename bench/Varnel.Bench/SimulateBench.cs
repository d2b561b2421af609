/*
 * Plays the game twice in sequence with the same seed and time limit, once at the bot's pace and
 * once slowed, so the two sets of milestones can be compared. Play gives each run its own host and
 * journal and prints its report. The journal outlives the host, because its milestones come from
 * recorded values and not from the scene.
 */
using Varnel.Platform.Log;
using System.Globalization;
using Varnel.Bot;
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

    public bool TiersUpAtOnce => true;

    public string Description => "bot plays N game minutes headless (simulate [minutes] [seed]); prints unlock times, money and XP for the bot and a slower player, the same for the same seed";

    public void Run(IReadOnlyList<string> args)
    {
        float minutes = args.Count > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 30f;
        int seed = args.Count > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7;
        var clock = Stopwatch.StartNew();
        var bot = Play("the bot", minutes, seed, slow: false);
        var person = Play("a slower player (half walking speed, a third of the trips wasted)", minutes, seed, slow: true);
        Console.WriteLine("pace of the bot:            " + bot.Milestones());
        Console.WriteLine("pace of the slower player:  " + person.Milestones());
        // The wall time goes to the error stream: the output itself replays byte for byte.
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "simulated in {0:0.0} s", clock.Elapsed.TotalSeconds));
    }

    private static BotJournal Play(string who, float minutes, int seed, bool slow)
    {
        int errors = 0;
        // The sink is shared by the whole process, so each run installs its own and counts only
        // its own errors. No line is printed from here, which keeps log text out of the report.
        DevLog.Sink = line =>
        {
            if (line.Level == LogLevel.Error) errors++;
        };
        var journal = new BotJournal { SampleEvery = 60f };
        using (var host = BotRun.Start(journal, seed, 1f / 30f, rethrow: false, slow: slow))
        {
            // The limit is in game seconds, 1800 for the default 30 minutes. A won game ends
            // sooner, once more than 5 seconds have passed since the win: won at 1200, it stops
            // after 1205.
            BotRun.Play(host, minutes * 60f, () => journal.WonAt != null && journal.Time > journal.WonAt + 5f);
            // The journal looks at purchases once per game second and samples every 60, so a last
            // look and sample catch what came after. Both read the live scene and must run before
            // the host is disposed.
            journal.Look();
            journal.Samples.Add(journal.Take());
            Console.WriteLine("== " + who);
            Console.Write(journal.Report());
            var stats = GameObject.FindFirstObjectByType<Varnel.Progression.StatsManager>(true);
            var game = GameObject.FindWithTag("Settings")?.GetComponent<GameControl>();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "played {0} of game time; earned {1:0}, served {2:0}, frustrated {3:0}, achievements {4}, money left {5:0}, error lines {6}",
                BotJournal.Clock(journal.Time), stats?.totalEarned ?? 0, stats?.satisfiedVisitors ?? 0,
                stats?.frustratedVisitors ?? 0, stats?.unlockedAchievements ?? 0, game?.playerMoney ?? 0, errors));
            Console.WriteLine("milestones: " + journal.Milestones());
            Console.WriteLine();
        }
        return journal;
    }
}
