/*
 * Buys out the shipped shop, taps NEXT on the win panel and checks what crosses into the following
 * level. Known values for money, XP and visitors are planted just before the tap and compared
 * after the load, while completion and the win panel must be reset. A log sink installed before
 * the host starts gathers messages above or outside Info level for the whole run, and the test
 * ends by requiring that there were none.
 */
using Varnel.Content;
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Shell;

/// <summary>The win panel's NEXT button of the shipped scene, tapped where it is drawn, in both orientations.</summary>
public sealed class ShippedWinFlowTests
{
    /// <summary>
    /// The lookup runs on each call, so a call made after NEXT reads the component of the newly
    /// loaded scene.
    /// </summary>
    private static GameControl Game() => GameObject.FindWithTag("Settings")!.GetComponent<GameControl>()!;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Next_on_the_win_panel_loads_the_next_shop_keeping_money_xp_and_stats(int width, int height)
    {
        var problems = new List<string>();
        // The sink is static and would outlive the test, so the old one is kept here and put back
        // in the finally block even when an assertion fails.
        var sink = DevLog.Sink;
        DevLog.Sink = l => { if (l.Level != LogLevel.Info) problems.Add(l.Text); };
        try
        {
            using var host = Shipped.Start(frameTime: 0.02f, width: width, height: height, steps: 0);
            host.Step();
            host.Tap(new Vector2(width / 2f, height * 0.3f));
            for (int round = 0; round < 3; round++)
            {
                // Setting the invested sum to the price makes a purchase fully paid. Purchases can
                // reveal further ones, which a later round picks up.
                foreach (var p in GameObject.FindObjectsByType<PurchaseLogic>(false)) p.investedPrice = p.purchasePrice;
                foreach (var z in GameObject.FindObjectsByType<PurchaseZone>(false)) z.investedPrice = z.purchasePrice;
                host.Step(3);
            }
            host.RunFor(2f);
            var ui = host.Find<UIControl>();
            Assert.True(ui.winPanel!.ActiveSelf);

            Game().playerMoney = 4321.0;
            host.Find<LevelControl>().AddXP(30);
            host.Find<StatsManager>().satisfiedVisitors = 17f;
            host.Step();
            // XP is read back rather than taken as 30, since AddXP adds to whatever was already
            // earned.
            double xp = host.Find<LevelControl>().cumulativeXP;
            int level = Game().levelNumber;

            host.Tap(UIElement.RectOf(ui.winPanel.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == "ActionButton").GameObject).ScreenRect.Center);
            host.Step(3);

            Assert.Equal(level + 1, Game().levelNumber);
            Assert.False(host.Find<ShopCompletion>().isComplete);
            Assert.False(host.Find<UIControl>().winPanel!.ActiveSelf);
            Assert.Equal(4321.0, Game().playerMoney, 0);
            Assert.Equal(xp, host.Find<LevelControl>().cumulativeXP, 0);
            Assert.Equal(17f, host.Find<StatsManager>().satisfiedVisitors);
            // The save pulse of the load is over: nothing writes every frame again.
            Assert.False(GameSingleton.isGameClosed);
            host.RunFor(1f);
            Assert.Empty(problems);
        }
        finally
        {
            DevLog.Sink = sink;
        }
    }
}
