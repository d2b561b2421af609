/*
 * Checks ShopCompletion.Progress against an independent count made by walking the shop's
 * hierarchy. The same comparison is repeated at the start, after two rounds of purchases and after
 * objects are destroyed, so a stale cached list shows up as a mismatch.
 */
using Varnel.Shell;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Shell;

/// <summary>The shop's purchase count, kept from lists gathered once, against a fresh walk of the shop.</summary>
public sealed class ShopCompletionTests
{
    /// <summary>
    /// The reference count. It includes inactive children, so purchases not yet revealed are part
    /// of the total.
    /// </summary>
    private static (int Bought, int Total) Walked(ShopCompletion shop)
    {
        int bought = 0, total = 0;
        foreach (var station in shop.GetComponentsInChildren<StationIdentity>(true))
        {
            var purchase = station.GetComponent<PurchaseLogic>();
            // A station counts only with a PurchaseLogic and a price above zero; one priced at 0
            // is left out of both numbers. Zones below have no such price test.
            if (purchase == null || station.purchasePrice <= 0f) continue;
            total++;
            if (purchase.isPurchased == PurchaseState.Open) bought++;
        }
        foreach (var zone in shop.GetComponentsInChildren<PurchaseZone>(true))
        {
            total++;
            if (zone.isPurchased == PurchaseState.Open) bought++;
        }
        return (bought, total);
    }

    [Fact]
    public void The_count_follows_purchases_reveals_and_destroyed_stations_and_zones()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(2);
        var shop = host.Find<ShopCompletion>();
        var start = shop.Progress();
        Assert.Equal(Walked(shop), start);
        // Guards the rest of the test: with everything bought at the start, the later check that
        // the count rises could not succeed.
        Assert.True(start.Total > 3 && start.Bought < start.Total);

        // The first pads bought reveal more behind them; the count must see the hidden ones from the start.
        for (int round = 0; round < 2; round++)
        {
            // Only stations are paid for here, not zones.
            foreach (var p in GameObject.FindObjectsByType<PurchaseLogic>(false)) p.investedPrice = p.purchasePrice;
            host.Step(3);
            Assert.Equal(Walked(shop), shop.Progress());
        }
        Assert.True(shop.Progress().Bought > start.Bought);
        Assert.Equal(start.Total, shop.Progress().Total);

        // A bought station is chosen so that its destruction must lower both the bought count and
        // the total.
        var bought = shop.GetComponentsInChildren<StationIdentity>(true)
            .First(s => s.purchasePrice > 0f && s.GetComponent<PurchaseLogic>()?.isPurchased == PurchaseState.Open);
        EngineObject.Destroy(bought.GameObject);
        EngineObject.Destroy(shop.GetComponentsInChildren<PurchaseZone>(true).First().GameObject);
        // Destruction takes effect with the step, so the counts are compared only after it.
        host.Step();
        Assert.Equal(Walked(shop), shop.Progress());
        Assert.True(shop.Progress().Total < start.Total);
    }
}
