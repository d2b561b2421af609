using Varnel.Content;
using Varnel.Modes.Clicker;
using Varnel.Shell;

namespace Varnel.Tests.Modes;

/// <summary>The mine's economy with the patient bot tapping the boards: the pace of the first minutes, and seeded runs replaying.</summary>
public sealed class ClickerEconomyTests
{
    private static (double Money, int[] Levels, int[] Open, float SilverAt) Play(float seconds, int seed)
    {
        var scenes = GameScenes.Create().WithAfterBuild(_ => new GameObject("Mine Bot").AddComponent<Varnel.Bot.MineBot>(), GameScenes.Clicker);
        using var host = new HeadlessHost(scenes, seed: seed, frameTime: 1f / 30f);
        host.Runtime.ScreenWidth = 540;
        host.Runtime.ScreenHeight = 960;
        host.Load(GameScenes.Clicker);
        var tiles = host.FindAll<ClickerTile>().OrderBy(t => t.purchasePrice).ToArray();
        float silverAt = float.NaN;
        while (host.Seconds < seconds)
        {
            host.Step();
            if (float.IsNaN(silverAt) && tiles[1].isPurchased >= 1) silverAt = host.Seconds;
        }
        var game = GameSingleton.Shell.Game!;
        return (game.playerMoney, tiles.Select(t => t.currentLevel).ToArray(), tiles.Select(t => t.isPurchased).ToArray(), silverAt);
    }

    [Fact]
    public void The_first_plot_pays_for_the_second_within_two_minutes_without_a_tap_on_the_ore()
    {
        var run = Play(150f, 7);
        Assert.InRange(run.SilverAt, 30f, 120f);
        // The first plot has been upgraded along the way, and the third is still a goal.
        Assert.True(run.Levels[0] >= 5, $"copper level {run.Levels[0]}");
        Assert.Equal(0, run.Open[2]);
    }

    [Fact]
    public void A_seeded_run_of_the_mine_replays_exactly()
    {
        var a = Play(200f, 3);
        var b = Play(200f, 3);
        Assert.Equal(a.Money, b.Money);
        Assert.Equal(a.Levels, b.Levels);
        Assert.Equal(a.SilverAt, b.SilverAt);
    }
}
