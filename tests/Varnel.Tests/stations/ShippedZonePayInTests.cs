using Varnel.Content;
using Varnel.Shell;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Stations;

public sealed class ShippedZonePayInTests
{
    /// <summary>
    /// The shipped price pads of the back room and the staff desk sit beside their zone, not under
    /// it; standing on them must still pay the zone in and open it.
    /// </summary>
    [Theory]
    [InlineData("BackRoom0")]
    [InlineData("Helper0")]
    public void Standing_still_on_a_shipped_zone_pad_pays_its_price_and_opens_it(string zoneSuffix)
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(3);
        var game = host.Find<GameControl>();
        game.playerMoney = 5000;
        var zone = host.FindAll<PurchaseZone>().Single(z => z.Key.EndsWith(zoneSuffix));
        var trigger = zone.purchaseObj!.GetComponentsInChildren<BoxCollider>(true).Single(c => c.GameObject.Tag == "Purchase_Zone");
        Assert.Same(zone, PlayerLogic.ZoneOf(trigger.GameObject));

        var pad = trigger.Transform.Position;
        host.FindObject("Player").Transform.Position = new Vector3(pad.X, 0f, pad.Z);
        host.RunUntil(() => zone.isPurchased == 2, maxFrames: 60 * 20, what: "zone opened");

        Assert.Equal(zone.purchasePrice, zone.investedPrice);
        Assert.Equal(5000 - zone.purchasePrice, game.playerMoney, 3);
        Assert.True(zone.design!.ActiveSelf);
    }
}
