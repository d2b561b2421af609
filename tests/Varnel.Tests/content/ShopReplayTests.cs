using Varnel.Content;
using Varnel.Presentation;
using Varnel.Shell;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Content;

public sealed class ShopReplayTests
{
    private static void BuyEverything(HeadlessHost host)
    {
        for (int round = 0; round < 3; round++)
        {
            foreach (var p in GameObject.FindObjectsByType<PurchaseLogic>(false)) p.investedPrice = p.purchasePrice;
            foreach (var z in GameObject.FindObjectsByType<PurchaseZone>(false)) z.investedPrice = z.purchasePrice;
            host.Step(3);
        }
    }

    [Fact]
    public void A_shop_finished_on_an_earlier_level_stays_playable_but_one_quit_before_its_win_still_wins()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(2);
        BuyEverything(host);
        // Quit before the celebration delay is over: the win is still owed on the next start.
        host.Restart();
        host.RunFor(3f);
        Assert.True(host.Find<UIControl>().winPanel!.ActiveSelf);

        // Three shops later the same shop comes round again, already bought: no win panel again.
        int level = host.Find<GameControl>().levelNumber;
        PrefsStore.SetInt("currentLevelNumber", level + 3);
        host.Restart();
        Assert.Equal(level + 3, host.Find<GameControl>().levelNumber);
        host.RunFor(3f);
        Assert.False(host.Find<UIControl>().winPanel!.ActiveSelf);
        Assert.True(host.Find<UIControl>().inGamePanel!.ActiveSelf);
    }
}
