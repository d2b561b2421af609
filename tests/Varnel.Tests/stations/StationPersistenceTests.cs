/*
 * Checks which station values are stored, under which keys, when they are written and how they
 * come back after a restart. Shop sets up a shelf, a filling station and an oven, which between
 * them cover the money, purchase, item, filling, processing and level modules. Values are keyed by
 * station id, not by object name. After each Restart the tests look their stations up again,
 * because the earlier references belong to the previous run.
 */
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Tests.Stations;

public sealed class StationPersistenceTests
{
    /// <summary>
    /// The shelf starts with two of three slots filled, which leaves one free for the test that
    /// moves an item out of the reserve. The oven has a single slot, so it holds one item or one
    /// product at a time.
    /// </summary>
    private static HeadlessHost Shop(IPrefsBackend? prefs = null) => StationFixture.Host(_ =>
    {
        var shelf = StationFixture.Station("Fruit", slots: 3, money: true, purchase: true);
        shelf.fillAtStart = 2;
        shelf.purchasePrice = 100f;
        shelf.rewardAmount = 30f;
        var fill = StationFixture.Station("Juice", items: false, filling: true);
        fill.fillAtStart = 0;
        var cook = StationFixture.Station("Oven", slots: 1, processing: true, level: true);
        cook.itemType = 0;
    }, prefs);

    [Fact]
    public void A_first_run_restores_the_authored_start_and_keys_follow_the_station_id()
    {
        using var host = Shop();
        host.Step();
        var shelf = host.Find("Fruit");
        // The id joins stationName and stationType with an underscore.
        Assert.Equal("Fruit_Shelf", shelf.stationID);
        Assert.Equal(2, shelf.itemLogic!.filledItems.Count);
        Assert.Empty(shelf.itemLogic.collectibles);
        Assert.Empty(shelf.moneyLogic!.spawnedCash);
        // The station's reward is handed on to its money module.
        Assert.Equal(30f, shelf.moneyLogic.rewardAmount);
        Assert.Equal(0, shelf.purchaseLogic!.isPurchased);
        Assert.Equal(0f, shelf.purchaseLogic.investedPrice);
        Assert.Equal("Fruit_Shelf", shelf.purchaseLogic.purchaseID);
        var juice = host.Find("Juice");
        Assert.True(juice.fillingEnabled);
        Assert.Equal(0, juice.fillingLogic!.filled);
        Assert.All(juice.fillingLogic.items, i => Assert.False(i.ActiveSelf));
    }

    [Fact]
    public void Piles_displays_reserves_unlocks_fills_jobs_and_levels_survive_a_restart()
    {
        using var host = Shop();
        host.Step();
        var shelf = host.Find("Fruit");
        shelf.moneyLogic!.AddMoney();
        shelf.moneyLogic.AddMoney();
        shelf.moneyLogic.AddMoney();
        shelf.purchaseLogic!.investedPrice = 100f;
        // One frame marks the station paid and the next unlocks it.
        host.Step(2);
        Assert.Equal(2, shelf.purchaseLogic.isPurchased);
        shelf.itemLogic!.AddCollectible();
        shelf.itemLogic.AddCollectible();
        host.RunReal(0.2f); // one moves onto the free slot
        Assert.Equal(3, shelf.itemLogic.filledItems.Count);
        Assert.Single(shelf.itemLogic.collectibles);
        host.Find("Juice").fillingLogic!.CompleteFill();
        var oven = host.Find("Oven");
        oven.itemLogic!.AddCollectible();
        // The item must first travel from reserve to slot, so the start of the job is awaited
        // instead of counted in frames.
        host.RunUntil(() => oven.processLogic!.processing);
        // Stops 0.4 s into a 1 s job. After the restart more than 0.3 s must still be on the
        // clock, and one more second is then enough to finish.
        host.RunFor(0.4f);
        Assert.Equal(1, oven.levelLogic!.transactions);
        // Taken before the restart, to show later that rebuilding piles and stock does not pass
        // through the earning and refilling counters.
        float earned = host.Stats().totalEarned, refilled = host.Stats().totalRefilled;

        host.Restart();
        host.Step();
        shelf = host.Find("Fruit");
        Assert.Equal(3, shelf.moneyLogic!.spawnedCash.Count);
        Assert.Equal(3, shelf.itemLogic!.filledItems.Count);
        Assert.Single(shelf.itemLogic.collectibles);
        Assert.Equal(2, shelf.purchaseLogic!.isPurchased);
        Assert.True(shelf.purchaseLogic.unlockables!.ActiveSelf);
        Assert.False(shelf.purchaseLogic.purchaseZone!.ActiveSelf);
        var juice = host.Find("Juice");
        Assert.Equal(1, juice.fillingLogic!.filled);
        Assert.All(juice.fillingLogic.items, i => Assert.True(i.ActiveSelf));
        oven = host.Find("Oven");
        Assert.True(oven.processLogic!.processing, "the job in hand carries on");
        Assert.True(oven.processLogic.processElapsed > 0.3f);
        Assert.Equal(1, oven.levelLogic!.transactions);
        host.RunFor(1f);
        Assert.True(oven.processLogic.processed);
        Assert.NotNull(oven.processLogic.processedItem);

        // A waiting product comes back as the product, not as one more displayed item.
        host.Restart();
        host.Step();
        oven = host.Find("Oven");
        Assert.True(oven.processLogic!.processed);
        Assert.Single(oven.itemLogic!.filledItems);
        Assert.Same(oven.processLogic.processedItem, oven.itemLogic.filledItems[0]);
        // Restoring does not earn money or refill anything a second time (the lifetime counters are stored).
        Assert.Equal(earned, host.Stats().totalEarned);
        Assert.Equal(refilled, host.Stats().totalRefilled);
    }

    [Fact]
    public void Nothing_is_written_while_the_game_has_focus_and_every_frame_once_it_is_closed()
    {
        using var host = Shop();
        host.Step(3);
        var shelf = host.Find("Fruit");
        shelf.moneyLogic!.AddMoney();
        host.Step(3);
        // Three frames have passed since the bundle was added, yet its key does not exist.
        Assert.False(host.Prefs.HasKey("spawnedCashFruit_Shelf"));

        // Losing focus sets the closed flag at once, before the next step; the writing itself
        // happens in the frame that follows.
        host.Runtime.SetFocused(false);
        Assert.True(GameSingleton.isGameClosed);
        host.Step();
        // The default of -1 tells a missing key apart from a stored zero.
        Assert.Equal(1, host.Prefs.GetInt("spawnedCashFruit_Shelf", -1));
        Assert.Equal(1, host.Prefs.GetInt("refillLimit", -1));
        shelf.moneyLogic.AddMoney();
        host.Step();
        Assert.Equal(2, host.Prefs.GetInt("spawnedCashFruit_Shelf", -1));

        host.Runtime.SetFocused(true);
        shelf.moneyLogic.AddMoney();
        host.Step();
        // The pile now holds three bundles, but with focus back nothing is written, so the stored
        // value is still 2.
        Assert.Equal(2, host.Prefs.GetInt("spawnedCashFruit_Shelf", -1));
    }

    [Fact]
    public void Stations_with_one_id_share_their_stored_values()
    {
        var prefs = new MemoryPrefsBackend();
        prefs.Write(new Dictionary<string, PrefValue> { ["spawnedCashTwin_Shelf"] = PrefValue.Of(2), ["Twin_Shelf_purchased"] = PrefValue.Of(2) });
        using var host = StationFixture.Host(_ =>
        {
            // Named changes the object name after the station name is set, so both keep the id
            // Twin_Shelf and read the same two seeded keys.
            StationFixture.Station("Twin", money: true, purchase: true).Named("Twin A");
            StationFixture.Station("Twin", money: true, purchase: true).Named("Twin B");
        }, prefs);
        host.Step();
        foreach (var name in new[] { "Twin A", "Twin B" })
        {
            var station = host.FindObject(name).GetComponent<StationIdentity>()!;
            Assert.Equal(2, station.moneyLogic!.spawnedCash.Count);
            Assert.Equal(2, station.purchaseLogic!.isPurchased);
        }
    }

    [Fact]
    public void A_waiting_or_filling_module_restores_the_stock_but_switches_the_item_module_off()
    {
        // Each station has two slots and starts with one item, so a free slot is there to be
        // filled if the item module were still running.
        using var host = StationFixture.Host(_ =>
        {
            StationFixture.Station("Till", slots: 2, waiting: true).fillAtStart = 1;
            StationFixture.Station("Tap", slots: 2, filling: true).fillAtStart = 1;
        });
        host.Step();
        foreach (var name in new[] { "Till", "Tap" })
        {
            var station = host.Find(name);
            Assert.False(station.itemsEnabled);
            Assert.Single(station.itemLogic!.filledItems);
            station.itemLogic.AddCollectible();
            // 0.3 s is longer than the 0.2 s in which an enabled shelf moves an item, so a count
            // of one means that the reserve is not being emptied.
            host.RunReal(0.3f);
            Assert.Single(station.itemLogic.filledItems);
        }
        // Pausing triggers writing just as losing focus does. The switched-off item module leaves
        // no key of its own, while the filling station stores 1 under its bare id.
        host.Runtime.SetPaused(true);
        host.Step();
        Assert.False(host.Prefs.HasKey("filledItemsTill_Shelf"));
        Assert.Equal(1, host.Prefs.GetInt("Tap_Shelf", -1));
    }
}
