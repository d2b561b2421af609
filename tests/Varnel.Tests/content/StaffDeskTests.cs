/*
 * Checks that paying for the clerk's desk moves the customer spawner from its 2.5 s interval to
 * the hired one, and that the hired interval is back after a restart.
 */
using Varnel.Actors;
using Varnel.Content;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Content;

public sealed class StaffDeskTests
{
    /// <summary>
    /// Looked up afresh on each call, so nothing from before the restart is reused; Single throws
    /// if the name is missing or occurs twice.
    /// </summary>
    private static CustomerSpawner RoomSpawner() => GameObject.FindObjectsByType<CustomerSpawner>(true).Single(s => s.Name == "Shop1-Spawner");

    [Fact]
    public void Hiring_the_clerk_brings_customers_faster_and_a_restart_keeps_the_pace()
    {
        using var host = Shipped.Start(frameTime: 0.02f, steps: 0);
        host.Step(2);
        Assert.Equal(2.5f, RoomSpawner().spawnTimer);

        var desk = host.FindAll<PurchaseZone>().Single(z => z.objectID == "Shop1-Helper");
        desk.investedPrice = desk.purchasePrice;
        host.Step(5);
        Assert.Equal(2, desk.isPurchased);
        Assert.Equal(ShopEconomy.First.HiredSpawnInterval, RoomSpawner().spawnTimer);
        var clerk = host.Find<HelperLogic>();
        Assert.Equal(ShopEconomy.First.HelperCarry, clerk.carryLimit);

        host.Restart(0);
        host.Step(3);
        Assert.Equal(ShopEconomy.First.HiredSpawnInterval, RoomSpawner().spawnTimer);
    }
}
