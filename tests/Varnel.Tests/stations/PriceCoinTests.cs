/*
 * Loads the whole game scene without a display and checks the coin drawn on each price pill, for
 * stations and rooms alike. It first checks shape and placement from the laid-out rectangles, then
 * pays half a room's price and expects the coin to be half filled.
 */
using Varnel.Content;
using Varnel.Stations;

namespace Varnel.Tests.Stations;

public sealed class PriceCoinTests
{
    [Fact]
    public void Every_price_pill_shows_a_coin_at_its_left_that_fills_round_as_money_is_paid()
    {
        using var host = new HeadlessHost(GameScenes.Create());
        // The screen size is set before the scene loads, so that the layout measured below is made
        // for this portrait shape.
        host.Runtime.ScreenWidth = 540;
        host.Runtime.ScreenHeight = 960;
        host.Load(GameScenes.ArcadeIdle);
        host.Step(3);
        var fillers = host.FindAll<PurchaseLogic>().Select(p => (p.GameObject.Name, p.filler))
            .Concat(host.FindAll<PurchaseZone>().Select(z => (z.objectID, z.filler))).ToArray();
        // Keeps the loop from passing on an empty or nearly empty list.
        Assert.True(fillers.Length >= 6);
        foreach (var (name, filler) in fillers)
        {
            Assert.NotNull(filler);
            Assert.Equal(FillMethod.Radial360, filler!.FillMethod);
            var coin = filler.Transform.Parent!.GameObject.GetComponent<Image>(); // the grey coin it sits on
            var pill = filler.Transform.Parent!.Parent!.Parent!.GameObject;
            var c = UIElement.RectOf(filler.GameObject);
            var p = UIElement.RectOf(pill);
            Assert.True(MathF.Abs(c.Rect.Width - c.Rect.Height) < 1f, $"{name}: the coin is not round");
            Assert.True(c.ScreenRect.Center.X < p.ScreenRect.X + p.ScreenRect.Width / 3f, $"{name}: the coin is not at the pill's left end");
            Assert.NotNull(coin);
        }

        // Half the price paid in: half the coin is gold.
        var zone = host.FindAll<PurchaseZone>().First();
        // Writing the invested amount directly leaves the player and its money out of it; the two
        // steps let the zone refresh its coin.
        zone.investedPrice = zone.purchasePrice * 0.5f;
        host.Step(2);
        Assert.Equal(0.5f, zone.filler!.FillAmount, 2);
    }
}
