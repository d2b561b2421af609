/*
 * Lets a bot play the shipped shop for minutes of game time and holds the result to limits on
 * progress, income, served customers and errors. BotRun starts the host with a seed and a fixed
 * frame time, BotRun.Play advances it, and the BotJournal records unlocks, samples and milestones
 * that the checks read afterwards. Two further tests use no bot: they set money and purchases by
 * hand to check the guide arrow and the win panel.
 */
using System.Globalization;
using System.Text;
using Varnel.Content;
using Varnel.Bot;
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;
using Varnel.Tests.Kit;
using Xunit.Abstractions;

namespace Varnel.Tests.Content;

public sealed class BotPlayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Looked up again on every call, because a restart loads the scene anew and a kept reference
    /// would point at the old object.
    /// </summary>
    private static GameControl Game() => GameObject.FindWithTag("Settings")!.GetComponent<GameControl>()!;

    private static StatsManager Stats() => GameObject.FindFirstObjectByType<StatsManager>(true)!;

    /// <summary>
    /// Maps each station or zone key to its purchase state, so that the state before a restart can
    /// be compared with the one after it. Stations count only while active, but zones are listed
    /// even when inactive.
    /// </summary>
    private static Dictionary<string, int> Purchases()
    {
        var d = new Dictionary<string, int>();
        foreach (var s in GameObject.FindObjectsByType<StationIdentity>(true))
        {
            if (s.purchaseLogic != null && s.GameObject.ActiveInHierarchy) d[s.stationID] = s.purchaseLogic.isPurchased;
        }
        foreach (var z in GameObject.FindObjectsByType<PurchaseZone>(true)) d[z.Key] = z.isPurchased;
        return d;
    }

    [Fact]
    public void The_bot_plays_the_opening_minutes_from_a_fresh_save_through_the_keys_and_a_restart_keeps_its_progress()
    {
        var errors = new List<string>();
        // The previous sink is kept and put back at the end, because the sink is shared with other
        // tests.
        var sink = DevLog.Sink;
        DevLog.Sink = line =>
        {
            if (line.Level == LogLevel.Error) errors.Add(line.Text);
        };
        try
        {
            var journal = new BotJournal { SampleEvery = 30f };
            using var host = BotRun.Start(journal, seed: 7, frameTime: 1f / 30f);
            double startMoney = Game().playerMoney;
            BotRun.Play(host, 240f);

            // Half-way: quit and relaunch; the save brings back money, purchases and the tutorial's end.
            double money = Game().playerMoney;
            var bought = Purchases();
            float served = Stats().satisfiedVisitors;
            host.Restart(GameScenes.ArcadeIdle);
            host.Step(2);
            // Money is compared after rounding to whole units, so a lost fraction does not fail
            // the test.
            Assert.Equal(money, Game().playerMoney, 0);
            // Only keys known before the restart are compared; a pad that shows up later is no
            // loss of progress.
            Assert.Equal(bought, Purchases().Where(p => bought.ContainsKey(p.Key)).ToDictionary(p => p.Key, p => p.Value));
            Assert.Equal(served, Stats().satisfiedVisitors);

            // Twenty slices of 15 seconds add 300 to the first 240. The slices change nothing in
            // the checks but leave a trail of what the bot was doing, which helps when a limit is
            // missed.
            for (int i = 0; i < 20; i++)
            {
                BotRun.Play(host, 15f);
                output.WriteLine(host.Find<ShopBot>().Doing + " at " + GameObject.FindWithTag("Player")!.Transform.Position);
            }
            output.WriteLine(journal.Report());

            Assert.Empty(GameObject.FindObjectsByType<TutorialLogic>(true));
            Assert.NotEmpty(journal.Unlocks);
            Assert.True(journal.Unlocks[0].Time < 60f, "first purchase within a minute");
            // The second room within about ten minutes of play.
            Assert.True(journal.UnlockTime("BackRoom") < 600f, journal.Report());
            Assert.True(journal.Unlocks.Count >= 4, journal.Report());
            var stats = Stats();
            Assert.True(stats.totalEarned > 300f, $"earned {stats.totalEarned}");
            Assert.True(journal.Spent > startMoney, $"spent {journal.Spent}");
            Assert.True(stats.satisfiedVisitors >= 100f, $"served {stats.satisfiedVisitors}");
            // One frustrated visitor is allowed for every five served, so 100 served permit at
            // most 20.
            Assert.True(stats.frustratedVisitors <= stats.satisfiedVisitors / 5f, $"frustrated {stats.frustratedVisitors} of {stats.satisfiedVisitors}");
            var xp = journal.Samples.Select(s => s.Xp).ToArray();
            // The second sample must already show some experience and the last one must show more.
            Assert.True(xp[^1] > xp[1] && xp[1] > 0, string.Join(",", xp));
            Assert.True(stats.unlockedAchievements >= 2, $"achievements {stats.unlockedAchievements}");
            Assert.Empty(errors);
        }
        finally
        {
            DevLog.Sink = sink;
        }
    }

    /// <summary>What a run leaves behind: the journal and where every object stands, to the last bit.</summary>
    private static string SeededRun()
    {
        var journal = new BotJournal { SampleEvery = 10f };
        using var host = BotRun.Start(journal, seed: 7, frameTime: 1f / 30f);
        BotRun.Play(host, 150f);
        var sb = new StringBuilder(journal.Report());
        host.Scene.Walk(go =>
        {
            // The R format writes each number so that it reads back exactly, so even the smallest
            // drift between two runs changes the text.
            if (go.ActiveInHierarchy) sb.Append(go.Name).Append(' ').AppendLine(go.Transform.Position.ToString("R", CultureInfo.InvariantCulture));
        });
        return sb.ToString();
    }

    [Fact]
    public void A_seeded_run_replays_exactly()
    {
        // Both runs share one process, so static state left over from the first would also show up
        // as a difference.
        string first = SeededRun();
        Assert.Equal(first, SeededRun());
    }

    // The pace a first-time player should feel, held by a player slower than the bot: half its walking
    // speed and a third of its trips wasted. Game minutes, at the shipped prices.
    [Fact]
    public void A_slower_player_reaches_each_milestone_in_time()
    {
        var journal = new BotJournal { SampleEvery = 60f };
        using var host = BotRun.Start(journal, seed: 7, frameTime: 1f / 30f, slow: true);
        // Play stops at the win or after 25 * 60 = 1500 seconds, whichever comes first.
        BotRun.Play(host, 25f * 60f, () => journal.WonAt != null);
        output.WriteLine(journal.Milestones());
        output.WriteLine(journal.Report());
        Assert.True(journal.Unlocks.Count > 0 && journal.Unlocks[0].Time < 60f, journal.Milestones());
        Assert.True(journal.TutorialDoneAt < 180f, journal.Milestones());
        Assert.True(journal.UnlockTime("BackRoom") < 8f * 60f, journal.Milestones());
        // WonAt stays null when the shop is not won, and comparing null with a number gives false,
        // so an unfinished run fails here.
        Assert.True(journal.WonAt < 25f * 60f, journal.Milestones());
    }

    [Fact]
    public void The_guide_points_at_the_tutorial_first_and_then_at_the_cheapest_pad_the_player_can_pay()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(3);
        var guide = host.Find<GuideArrow>();
        guide.Choose();
        Assert.Equal(GuideArrow.Goal.Tutorial, guide.goal);

        // With the tutorial steps removed the arrow has no lesson to show, and the next choice
        // falls to the purchases.
        foreach (var step in GameObject.FindObjectsByType<TutorialLogic>(true)) EngineObject.Destroy(step.GameObject);
        host.Step(2);
        guide.Choose();
        Assert.Equal(GuideArrow.Goal.Purchase, guide.goal);
        Assert.Equal("Shop1-Drinks", Assert.IsType<PurchaseLogic>(guide.targetComponent).stationIdentity!.stationName);

        // Ten is less than any open pad costs, so the arrow must not point at a purchase.
        Game().playerMoney = 10;
        guide.Choose();
        Assert.NotEqual(GuideArrow.Goal.Purchase, guide.goal);
    }

    [Fact]
    public void Buying_everything_in_the_shop_shows_the_win_panel()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(2);
        var shop = host.Find<ShopCompletion>();
        var ui = host.Find<Varnel.Presentation.UIControl>();
        // Only active pads are found, and buying one can bring up others. Each round pays for what
        // the round before uncovered, and three rounds reach everything.
        for (int round = 0; round < 3; round++)
        {
            foreach (var p in GameObject.FindObjectsByType<PurchaseLogic>(false)) p.investedPrice = p.purchasePrice;
            foreach (var z in GameObject.FindObjectsByType<PurchaseZone>(false)) z.investedPrice = z.purchasePrice;
            host.Step(3);
        }
        Assert.Equal(shop.Progress().Total, shop.Progress().Bought);
        // The win panel does not have to appear at once, so the host runs on for two seconds
        // before it is checked.
        host.RunFor(2f);
        Assert.True(shop.isComplete);
        Assert.True(ui.winPanel!.ActiveSelf);
    }
}
