using Varnel.Actors;
using Varnel.Content;
using Varnel.Progression;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Actors;

public sealed class ShippedCustomersTests
{
    [Fact]
    public void Left_alone_with_a_stocked_first_shelf_the_shipped_shop_serves_customers_and_piles_up_cash()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(2);
        var spawners = host.FindAll<CustomerSpawner>();
        Assert.Equal(2, spawners.Length);
        var fruit = host.FindAll<StationIdentity>().Single(s => s.stationName == "Shop1-Fruit");
        fruit.purchaseLogic!.investedPrice = fruit.purchasePrice;
        host.Step(2);
        for (int i = 0; i < 6; i++) fruit.itemLogic!.AddCollectible();

        var stats = host.Find<StatsManager>();
        host.RunUntil(() => stats.satisfiedVisitors >= 2f, maxFrames: 60 * 90, what: "two served customers");
        Assert.True(fruit.moneyLogic!.spawnedCash.Count >= 1);
        Assert.Equal(0f, stats.frustratedVisitors);
    }

    [Fact]
    public void A_clerk_hired_at_the_staff_desk_keeps_the_shelves_stocked_on_its_own()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(2);
        var clerk = host.FindAll<HelperLogic>().Single();
        Assert.False(clerk.GameObject.ActiveInHierarchy);
        var desk = host.FindAll<PurchaseZone>().Single(z => z.objectID.EndsWith("Helper", StringComparison.Ordinal));
        desk.investedPrice = desk.purchasePrice;
        host.Step(3);
        Assert.True(clerk.GameObject.ActiveInHierarchy);
        Assert.NotNull(clerk.spawner);
        Assert.NotNull(clerk.trashPoint);

        var stats = host.Find<StatsManager>();
        host.RunUntil(() => stats.totalRefilled >= 3f, 60 * 60, "the clerk stocking");
        var fruit = host.FindAll<StationIdentity>().Single(s => s.stationName == "Shop1-Fruit");
        Assert.True(fruit.itemLogic!.filledItems.Count + fruit.itemLogic.collectibles.Count >= 3);
    }
}
