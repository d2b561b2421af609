/*
 * Checks the takings pile, the back room's costume and the market stall's goods in the shipped
 * shop. Each test forces the state it needs by writing fields such as the player's money or a
 * price already paid, then steps the host so that the game's own logic reacts. The stall test runs
 * two hosts in turn over one preferences store, which makes the second a restart of the first.
 */
using Varnel.Actors;
using Varnel.Content;
using Varnel.Shell;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Content;

/// <summary>The pieces of the shipped shop a player meets besides the stations: the takings pile by the door, the roastery's apron.</summary>
public class ShopExtrasTests
{
    private static HeadlessHost Shop()
    {
        var host = Shipped.Start(steps: 0);
        host.Step(3);
        return host;
    }

    /// <summary>
    /// The cases fit money / 400 rounded down: 600 / 400 is 1.5 and gives one note, 4000 gives ten,
    /// and 150 gives none.
    /// </summary>
    [Theory]
    [InlineData(600, 1)]
    [InlineData(4000, 10)]
    [InlineData(150, 0)]
    public void ThePileByTheDoorShowsANoteForEveryFourHundredThePlayerHolds(double money, int notes)
    {
        using var host = Shop();
        host.Find<GameControl>().playerMoney = money;
        host.Step(30);
        var pile = host.Find<DynamicMoneyStack>();
        Assert.Equal(notes, pile.moneyList.Count);
        Assert.All(pile.moneyList, n => Assert.True(n.ActiveInHierarchy && n.GetComponentInChildren<MeshRenderer>() is { Enabled: true }));
    }

    [Fact]
    public void WalkingIntoTheOpenedBackRoomPutsTheBaristaApronOn()
    {
        using var host = Shop();
        var player = host.FindObject("Player");
        var apron = player.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.GameObject.Name == RoomVisibility.CostumePart);
        var before = apron.Material.Color;
        var zone = host.FindAll<PurchaseZone>().Single(z => z.objectID.EndsWith(ZonesContent.BackRoomId, StringComparison.Ordinal));
        // Setting the paid amount to the full price buys the room without walking the player there
        // with money.
        zone.investedPrice = zone.purchasePrice;
        host.Step(3);
        var room = host.Find<RoomControl>();
        var inside = room.Transform.Find("Enter")!.Position;
        player.GetComponent<Rigidbody>()!.Position = inside with { Y = 0f };
        host.Step(5);
        Assert.NotEqual(before, apron.Material.Color);
        Assert.Equal(room.costume!.Color, apron.Material.Color);
    }

    // Sales move the stall up-market: 25 on fruit, then drinks, bread after 50, coffee from 100 on; a restart keeps its goods.
    [Fact]
    public void TheMarketStallMovesUpMarketAsItSellsAndKeepsItsGoodsOverARestart()
    {
        var save = new MemoryPrefsBackend();
        using (var host = Shipped.Start(save, steps: 3))
        {
            var stall = host.FindAll<StationIdentity>().Single(s => s.stationName == "Shop1-Stall");
            var level = stall.GetComponent<LevelLogic>()!;
            stall.purchaseLogic!.investedPrice = stall.purchasePrice;
            host.Step(3);
            Assert.Equal(ItemModels.FruitCrate, stall.itemType);
            var seen = new List<int>();
            for (int sale = 1; sale <= 100; sale++)
            {
                level.CheckLevel();
                // A type is noted only when it differs from the last, so the list is the order of
                // changes, and a fall back to earlier goods would show as an extra entry.
                if (seen.Count == 0 || seen[^1] != stall.itemType) seen.Add(stall.itemType);
            }
            Assert.Equal([ItemModels.FruitCrate, ItemModels.DrinkBottle, ItemModels.BreadLoaf, ItemModels.CoffeeBag], seen);
            level.transactions = 60;
            level.RefreshLevel();
            // Bread runs from 50 sales to 100, so 60 sales fill (60 - 50) / 50 = 0.2 of the bar.
            Assert.Equal(0.2f, level.stationLevelHUD!.FillAmount, 3);
            GameSingleton.isGameClosed = true;
            host.Step();
            // The flag is static and outlives this host, so it is lowered again before the second
            // one starts.
            GameSingleton.isGameClosed = false;
        }
        using (var host = Shipped.Start(save, steps: 3))
        {
            var stall = host.FindAll<StationIdentity>().Single(s => s.stationName == "Shop1-Stall");
            Assert.Equal(ItemModels.BreadLoaf, stall.itemType);
        }
    }
}
