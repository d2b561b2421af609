using Varnel.Content;
using Varnel.Shell;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Stations;

public sealed class ShippedShopTests
{
    [Fact]
    public void The_shipped_shop_stocks_its_stations_and_brings_back_piles_displays_and_unlocks_after_a_restart()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(2);
        Assert.NotNull(ItemControl.Instance);
        var stations = host.FindAll<StationIdentity>();
        // The six of the shop floor (the market stall among them); the back room adds its pantry and roaster behind its doors.
        Assert.Equal(6, stations.Count(s => s.Transform.Parent?.Name == "Stations"));
        Assert.Equal(8, stations.Length);
        Assert.All(stations, s => Assert.StartsWith("Shop1-", s.stationID));
        var fruit = stations.Single(s => s.stationName == "Shop1-Fruit");
        var drinks = stations.Single(s => s.stationName == "Shop1-Drinks");
        var juice = stations.Single(s => s.stationName == "Shop1-JuiceBar");
        // The fruit shelf opens the loop for free (the checkout too, once the tutorial has the shelf stocked); the juice bar waits for its price.
        Assert.Equal(2, fruit.purchaseLogic!.isPurchased);
        Assert.Equal(0f, stations.Single(s => s.stationName == "Shop1-Checkout").purchasePrice);
        Assert.Equal(0, juice.purchaseLogic!.isPurchased);
        juice.purchaseLogic.investedPrice = juice.purchasePrice;
        host.Step(2);
        Assert.Equal(2, juice.purchaseLogic.isPurchased);

        fruit.moneyLogic!.AddMoney();
        fruit.moneyLogic.AddMoney();
        fruit.itemLogic!.AddCollectible();
        drinks.purchaseLogic!.investedPrice = 40f;
        host.RunReal(0.3f);
        Assert.Equal(3, fruit.itemLogic.filledItems.Count);

        host.Restart();
        host.Step(2);
        fruit = host.FindAll<StationIdentity>().Single(s => s.stationName == "Shop1-Fruit");
        drinks = host.FindAll<StationIdentity>().Single(s => s.stationName == "Shop1-Drinks");
        Assert.Equal(2, fruit.moneyLogic!.spawnedCash.Count);
        Assert.Equal(3, fruit.itemLogic!.filledItems.Count);
        juice = host.FindAll<StationIdentity>().Single(s => s.stationName == "Shop1-JuiceBar");
        Assert.Equal(2, juice.purchaseLogic!.isPurchased);
        Assert.Equal(40f, drinks.purchaseLogic!.investedPrice);
        Assert.Equal("110", drinks.purchaseLogic.RemainingText);
        Assert.False(GameSingleton.isGameClosed);
    }
}
