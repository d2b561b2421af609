using Varnel.Content;
using Varnel.Progression;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Progression;

/// <summary>The progression pieces as the shipped scene wires them with the real game loop.</summary>
public sealed class ShippedProgressionTests
{
    [Fact]
    public void The_shipped_scene_levels_up_counts_and_keeps_it_all_over_a_relaunch()
    {
        using var host = Shipped.Start(steps: 0);
        host.Tap(new Vector2(10f, 10f)); // the first input starts the game, and with it the XP bars
        var lc = host.Find<LevelControl>();
        Assert.Equal(ProgressionContent.LevelTitles, lc.levelTitles);
        Assert.Equal(125d, lc.nextLevelXP);
        Assert.Equal(54, host.Find<AchievementsControl>().achievements.Count);

        lc.AddXP(130);
        var sm = host.Find<StatsManager>();
        sm.satisfiedVisitors += 1;
        sm.CheckAchievements();
        host.Step(3);

        host.Restart(GameScenes.ArcadeIdle);
        host.Step();
        lc = host.Find<LevelControl>();
        Assert.Equal((2, 5d, 250d), (lc.currentLevel, lc.currentXP, lc.nextLevelXP));
        Assert.Equal(1f, host.Find<StatsManager>().satisfiedVisitors);
        Assert.True(host.Find<AchievementsControl>().achievements.Single(a => a.Name == "101").isDone);
        Assert.True(host.Find<StatsManager>().unlockedAchievements >= 1);
    }
}
