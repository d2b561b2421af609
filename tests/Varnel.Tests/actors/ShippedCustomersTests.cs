using Varnel.Actors;
using Varnel.Content;
using Varnel.Progression;
using Varnel.Stations;

namespace Varnel.Tests.Actors;

public sealed class ShippedCustomersTests
{
    [Fact]
    public void Left_alone_with_a_stocked_first_shelf_the_shipped_shop_serves_customers_and_piles_up_cash()
    {
        using var host = new HeadlessHost(GameScenes.Create());
        host.Load(GameScenes.ArcadeIdle);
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
}
