/*
 * Tests how a station's items move from reserve to display slots, through processing and into cash
 * piles. Small scenes come from StationFixture, and fillAtStart sets how many slots are stocked at
 * the start. AddCollectible feeds the reserve (collectibles), a timed sequence moves it into the
 * slots (filledItems), and canRefill and helperRefill report the station's state. The first step
 * must run before a station's modules are used, and RunReal is used where real time drives the
 * result.
 */
using Varnel.Stations;

namespace Varnel.Tests.Stations;

public sealed class ItemModulesTests
{
    /// <summary>
    /// The setup callback runs while the scene is being built, so its settings are in place before
    /// the first step.
    /// </summary>
    private static HeadlessHost OneStation(Action<StationIdentity> setup)
        => StationFixture.Host(_ => setup(StationFixture.Station("Shelf", slots: 5, money: true, processing: false)));

    [Fact]
    public void Factory_places_items_with_their_rotation_and_takes_piles_from_the_top()
    {
        using var host = OneStation(_ => { });
        host.Step();
        var factory = ItemControl.Instance!;
        var anchor = host.FindObject("Reserve").Transform;
        var item = factory.SpawnedItem(1, anchor, false);
        Assert.Same(anchor, item.Transform.Parent);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
        Assert.True(Vector3.Distance(new Vector3(0f, 90f, 0f), item.Transform.LocalEulerAngles) < 1e-3f);

        var money = host.Find("Shelf").moneyLogic!;
        money.rewardAmount = 25f;
        for (int i = 0; i < 3; i++) money.AddMoney();
        Assert.Equal(75f, host.Stats().totalEarned);
        // A copy is needed because RemoveMoney shortens the original list. Objects 0 and 2 lie two
        // spacings apart, so 0.2 means 0.1 per bundle.
        var pile = money.spawnedCash.ToList();
        Assert.True(MathF.Abs(pile[2].Transform.Position.Y - pile[0].Transform.Position.Y - 0.2f) < 1e-4f, "cash stacks by its spacing");
        money.RemoveMoney();
        host.Step();
        Assert.True(pile[2] == null, "the top object goes");
        Assert.True(pile[0] != null && pile[1] != null);
        Assert.Equal(2, money.spawnedCash.Count);
    }

    [Fact]
    public void The_fill_sequence_stocks_one_slot_per_refill_interval_of_real_time_while_the_reserve_lasts()
    {
        using var host = OneStation(s => s.fillAtStart = 0);
        host.Step();
        var logic = host.Find("Shelf").itemLogic!;
        logic.refillTimer = 0.05f;
        for (int i = 0; i < 3; i++) logic.AddCollectible();
        Assert.Equal(3, logic.collectibles.Count);
        // Refills are counted when they enter the reserve; no step has run yet, so no slot has
        // been filled by then.
        Assert.Equal(3f, host.Stats().totalRefilled);

        var filledAt = new double?[5];
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            for (int s = 0; s < 5; s++)
            {
                // Notes the real time of the first frame in which a slot is seen to hold an item;
                // later frames leave it alone.
                if (filledAt[s] == null && logic.itemSpawnPos[s].ChildCount > 0) filledAt[s] = host.Runtime.Time.RealtimeAsDouble;
            }
        }
        Assert.NotNull(filledAt[0]);
        for (int s = 1; s < 3; s++)
        {
            double gap = filledAt[s]!.Value - filledAt[s - 1]!.Value;
            // Slots are filled on frame boundaries, so a gap may exceed the 0.05 second interval
            // by up to one frame, but may not fall short of it.
            Assert.InRange(gap, 0.05 - 1e-6, 0.05 + host.FrameTime + 1e-6);
        }
        Assert.Null(filledAt[3]);
        Assert.Null(filledAt[4]);
        Assert.Empty(logic.collectibles);
        Assert.Equal(3, logic.filledItems.Count);
        Assert.False(logic.canRefill);
        // Two slots are still free and the reserve is empty: the station cannot refill itself, so
        // it asks for a helper.
        Assert.True(logic.helperRefill);
    }

    [Fact]
    public void The_fill_sequence_runs_in_real_time_even_while_the_game_is_slowed()
    {
        using var host = OneStation(s => s.fillAtStart = 0);
        host.Step();
        var logic = host.Find("Shelf").itemLogic!;
        for (int i = 0; i < 2; i++) logic.AddCollectible();
        Time.TimeScale = 0.1f;
        // At a time scale of 0.1 this is only 0.02 seconds of game time.
        host.RunReal(0.2f);
        Assert.Equal(2, logic.filledItems.Count);
    }

    /// <summary>
    /// An item is accepted while reserve * modifier is below the limit: 1 * 2 &lt; 3 passes, 2 * 3
    /// &lt; 6 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 3, true)]   // a modifier of 0 passes whatever the reserve holds
    [InlineData(0, 0, 0, false)]  // unless the limit is 0
    [InlineData(1, 3, 2, true)]
    [InlineData(1, 3, 3, false)]
    [InlineData(2, 6, 3, false)]
    public void Add_collectible_tests_the_reserve_times_the_modifier_against_the_limit(int modifier, int limit, int reserve, bool accepted)
    {
        // All five slots start full, so added items stay in the reserve and its size is known.
        using var host = OneStation(s => s.fillAtStart = 5);
        host.Step();
        var logic = host.Find("Shelf").itemLogic!;
        // The limit is raised while the reserve is stocked; the values under test are set only
        // afterwards, so they affect just the last call.
        logic.collectibleLimit = 100;
        for (int i = 0; i < reserve; i++) logic.AddCollectible();
        logic.refillModifier = modifier;
        logic.collectibleLimit = limit;
        logic.AddCollectible();
        Assert.Equal(reserve + (accepted ? 1 : 0), logic.collectibles.Count);
    }

    [Fact]
    public void A_station_that_does_not_hoard_takes_one_while_a_slot_is_free_and_none_while_full()
    {
        using var host = StationFixture.Host(_ => StationFixture.Station("Shelf", slots: 2).fillAtStart = 1);
        host.Step();
        var logic = host.Find("Shelf").itemLogic!;
        logic.canHoard = false;
        // The limit is worked out anew during a step: one free slot gives 1, and once both slots
        // are full it becomes 0.
        host.Step();
        Assert.Equal(1, logic.collectibleLimit);
        Assert.True(logic.helperRefill);
        logic.AddCollectible();
        host.RunReal(0.1f);
        Assert.Equal(2, logic.filledItems.Count);
        Assert.Equal(0, logic.collectibleLimit);
        Assert.False(logic.helperRefill);
        Assert.False(logic.canRefill);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void Restoring_the_display_fills_slots_in_order_and_a_full_display_cannot_refill(int restored, bool canRefill)
    {
        using var host = StationFixture.Host(_ => StationFixture.Station("Shelf", slots: 3).fillAtStart = restored);
        host.Step();
        var logic = host.Find("Shelf").itemLogic!;
        Assert.Equal(restored, logic.filledItems.Count);
        // With 2 restored, the slots hold 1, 1 and 0 items.
        for (int i = 0; i < 3; i++) Assert.Equal(i < restored ? 1 : 0, logic.itemSpawnPos[i].ChildCount);
        Assert.Equal(canRefill, logic.canRefill);
    }

    /// <summary>
    /// With no slot to fill, neither the station nor a helper has anything to do.
    /// </summary>
    [Fact]
    public void A_station_without_slots_counts_as_full()
    {
        using var host = StationFixture.Host(_ => StationFixture.Station("Bare", slots: 0));
        host.Step(2);
        var logic = host.Find("Bare").itemLogic!;
        Assert.False(logic.canRefill);
        Assert.False(logic.helperRefill);
    }

    [Fact]
    public void Processing_takes_a_displayed_item_runs_its_timer_shows_the_product_and_blocks_refills_until_taken()
    {
        using var host = StationFixture.Host(_ => StationFixture.Station("Oven", slots: 2, processing: true).fillAtStart = 2);
        host.Step();
        var station = host.Find("Oven");
        var process = station.processLogic!;
        var logic = station.itemLogic!;
        Assert.True(process.processing);
        Assert.True(process.timerCanvas!.ActiveSelf);
        // The oven starts with two items and the first step takes one into processing, which
        // leaves one on display.
        Assert.Single(logic.filledItems);
        logic.AddCollectible();

        host.RunFor(0.5f);
        // Half a second fills about half the timer, so the job lasts roughly one second and the
        // next 0.6 seconds must finish it.
        Assert.InRange(process.TimerFill, 0.4f, 0.6f);
        Assert.Null(process.processedItem);
        host.RunFor(0.6f);
        Assert.True(process.processed);
        Assert.NotNull(process.processedItem);
        Assert.Equal("Bread product", process.processedItem!.Name);
        Assert.False(process.timerCanvas.ActiveSelf);
        // The product waits among the displayed items, where a customer takes it.
        Assert.Equal(2, logic.filledItems.Count);
        Assert.Same(process.processedItem, logic.filledItems[^1]);
        Assert.False(logic.canRefill);

        host.RunFor(1.5f);
        Assert.Equal(2, logic.filledItems.Count); // the second item waits, its slot stays empty, the reserve stays put
        Assert.Single(logic.collectibles);

        var product = process.processedItem;
        // Remove takes the last item in the list, which is the product. That frees the oven, and
        // the remaining item goes into the next job, so the display ends up empty.
        ItemControl.Instance!.Remove(logic.filledItems);
        host.Step();
        Assert.True(product == null);
        Assert.True(process.processing, "the next job starts at once");
        Assert.Empty(logic.filledItems);
        host.RunReal(0.2f);
        Assert.Single(logic.collectibles); // blocked again by the new job
    }
}
