/*
 * Exercises the purchase, waiting, filling and level modules of a station. Most tests build one
 * station through StationFixture, step once, then write module fields such as investedPrice
 * directly and count frames until the state changes. A purchase moves from 0 (locked) through 1
 * (paid) to 2 (unlocked), and the frame on which each change lands is part of what is checked. The
 * level bands are tested on a bare LevelLogic without a scene.
 */
using Varnel.Progression;
using Varnel.Stations;

namespace Varnel.Tests.Stations;

public sealed class StationModulesTests
{
    /// <summary>
    /// The station carries 80 experience in either case; the big flag alone decides whether the
    /// unlock grants it.
    /// </summary>
    private static HeadlessHost Locked(float price, bool big = false, IPrefsBackend? prefs = null) => StationFixture.Host(_ =>
    {
        var station = StationFixture.Station("Deli", purchase: true, money: true);
        station.purchasePrice = price;
        station.xpAmount = 80f;
        station.GetComponent<PurchaseLogic>()!.bigPurchase = big;
    }, prefs);

    [Fact]
    public void Paying_the_price_marks_the_station_paid_that_frame_and_unlocks_it_on_the_next()
    {
        using var host = Locked(500f);
        host.Step();
        var purchase = host.Find("Deli").purchaseLogic!;
        Assert.False(purchase.unlockables!.ActiveSelf);
        Assert.True(purchase.purchaseZone!.ActiveSelf);
        Assert.Equal("500", purchase.RemainingText);

        // Leaves 500 - 120 = 380 to pay and fills 120 / 500 = 0.24 of the pad.
        purchase.investedPrice = 120f;
        host.Step();
        Assert.Equal("380", purchase.RemainingText);
        Assert.Equal(120f / 500f, purchase.FillAmount, 4);

        purchase.investedPrice = 503f; // pay-in steps before the check may overshoot
        host.Step();
        Assert.Equal(1, purchase.isPurchased);
        Assert.False(purchase.unlockables.ActiveSelf);
        // The remainder is 500 - 503 and is not clamped at zero. The overpaid 503 also stays
        // invested after the unlock.
        Assert.Equal("-3", purchase.RemainingText);
        host.Step();
        Assert.Equal(2, purchase.isPurchased);
        Assert.True(purchase.unlockables.ActiveSelf);
        Assert.False(purchase.purchaseZone.ActiveSelf);
        Assert.Equal(503f, purchase.investedPrice);
        Assert.Equal(1f, host.Stats().stationsPurchased);
        // This station is not a big purchase, so its 80 experience is not granted.
        Assert.Equal(0d, host.Find<LevelControl>().cumulativeXP);
        // Further frames in state 2 must not count the purchase again.
        host.Step(3);
        Assert.Equal(1f, host.Stats().stationsPurchased);
    }

    [Fact]
    public void A_big_purchase_grants_the_stations_experience_once()
    {
        using var host = Locked(100f, big: true);
        host.Step();
        host.Find("Deli").purchaseLogic!.investedPrice = 100f;
        // Five frames run well past the unlock, so a grant repeated per frame would show as 160 or
        // more.
        host.Step(5);
        Assert.Equal(80d, host.Find<LevelControl>().cumulativeXP);
    }

    [Fact]
    public void A_free_station_unlocks_on_its_second_frame_with_a_full_filler()
    {
        // Nothing invested already covers a price of zero, so the first frame reaches state 1. The
        // fill has to be 1 here, where a plain 0 / 0 would give NaN.
        using var host = Locked(0f);
        host.Step();
        var purchase = host.Find("Deli").purchaseLogic!;
        Assert.Equal(1, purchase.isPurchased);
        Assert.Equal(1f, purchase.FillAmount);
        host.Step();
        Assert.Equal(2, purchase.isPurchased);
    }

    /// <summary>
    /// Both prices end in state 2, so the difference in the counter and the achievement comes from
    /// the price and not from the unlock itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)] // the free starter shelf
    [InlineData(300f, 1f, true)]
    public void Only_a_paid_unlock_counts_as_a_station_purchase(float price, float purchases, bool firstStationAchievement)
    {
        using var host = StationFixture.Host(_ =>
        {
            // The callback runs after the controllers are built, so the tagged object already
            // exists.
            GameObject.FindWithTag("Settings")!.CreateChild("Achievements").AddComponent<AchievementsControl>();
            StationFixture.Station("Deli", purchase: true).purchasePrice = price;
        });
        host.Step();
        host.Find("Deli").purchaseLogic!.investedPrice = price;
        host.Step(3);
        Assert.Equal(2, host.Find("Deli").purchaseLogic!.isPurchased);
        Assert.Equal(purchases, host.Stats().stationsPurchased);
        // Single throws unless exactly one rule has this number. A reached achievement is read
        // back as 1 under the rule's key, with 0 standing for a missing one.
        var rule = AchievementRules.All.Single(r => r.Number == 301);
        Assert.Equal(firstStationAchievement, PrefsStore.GetInt(rule.Key, 0) == 1);
    }

    [Fact]
    public void A_station_saved_as_paid_announces_its_unlock_on_its_first_frame()
    {
        var prefs = new MemoryPrefsBackend();
        // State 1 is the one-frame gap between paid and unlocked. A save made there has to finish
        // the unlock on loading, including the experience, or the player would lose the reward.
        prefs.Write(new Dictionary<string, PrefValue> { ["Deli_Shelf_purchased"] = PrefValue.Of(1), ["Deli_Shelf_invested"] = PrefValue.Of(300f) });
        using var host = Locked(300f, big: true, prefs);
        host.Step();
        var purchase = host.Find("Deli").purchaseLogic!;
        Assert.Equal(2, purchase.isPurchased);
        Assert.True(purchase.unlockables!.ActiveSelf);
        Assert.Equal(80d, host.Find<LevelControl>().cumulativeXP);
        Assert.Equal(300f, purchase.investedPrice);
    }

    [Fact]
    public void Waiting_progresses_only_while_a_customer_is_on_the_point()
    {
        using var host = StationFixture.Host(_ => StationFixture.Station("Till", items: false, waiting: true));
        host.Step();
        var wait = host.Find("Till").waitingLogic!;
        wait.waitTime = 1f;
        // At 0.02 s a frame the 200 frames make 4 s, four times the wait, and still nothing may
        // accumulate without a customer.
        host.FrameTime = 0.02f;
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            wait.CheckIsOnPoint();
        }
        Assert.Equal(0f, wait.elapsedTime);
        Assert.Equal(0, wait.filled);

        wait.isOnPoint = true;
        // 25 frames of 0.02 s are 0.5 s, half of the 1 s wait.
        for (int i = 0; i < 25; i++)
        {
            host.Step();
            wait.CheckIsOnPoint();
        }
        Assert.Equal(0.5f, wait.FillAmount, 2);
        Assert.Equal(0, wait.filled);
        // The loop stops on the frame that sets filled, so the zeros below show that completion
        // resets the timer at once. The cap of 30 frames keeps a broken timer from looping on.
        for (int i = 0; i < 30 && wait.filled == 0; i++)
        {
            host.Step();
            wait.CheckIsOnPoint();
        }
        Assert.Equal(1, wait.filled);
        Assert.Equal(0f, wait.elapsedTime);
        Assert.Equal(0f, wait.FillAmount);
    }

    [Fact]
    public void A_filled_station_serves_exactly_its_items_then_needs_filling_and_forgets_the_count_on_reload()
    {
        using var host = StationFixture.Host(_ => StationFixture.Station("Tap", items: false, filling: true));
        host.Step();
        var fill = host.Find("Tap").fillingLogic!;
        // An unfilled station serves nobody, so the call leaves the count at 0.
        fill.CheckFilled();
        Assert.Equal(0, fill.currCustomerCount);

        fill.CompleteFill();
        fill.CheckFilled();
        fill.CheckFilled();
        Assert.Equal(new[] { false, false, true }, fill.items.Select(i => i.ActiveSelf).ToArray());
        Assert.Equal(1, fill.filled);

        // The filled flag is stored but the number already served is not, so the reloaded station
        // has all three portions to give again. The third call empties it and sets the count back
        // to 0.
        host.Restart();
        host.Step();
        fill = host.Find("Tap").fillingLogic!;
        Assert.Equal(1, fill.filled);
        Assert.Equal(0, fill.currCustomerCount);
        for (int i = 0; i < 3; i++) fill.CheckFilled();
        Assert.Equal(0, fill.filled);
        Assert.All(fill.items, i => Assert.False(i.ActiveSelf));
        fill.CheckFilled();
        Assert.Equal(0, fill.currCustomerCount);
    }

    /// <summary>
    /// Each row is a transaction count after the call. The fill is the share of the current band:
    /// 49 lies 24 into the 25 wide band that starts at 25, and 75 lies halfway between 50 and 100.
    /// From 250 on the level stays at 6 and the bar stays full.
    /// </summary>
    [Theory]
    [InlineData(24, 0, 24f / 25f)]
    [InlineData(25, 1, 0f)]
    [InlineData(49, 1, 24f / 25f)]
    [InlineData(75, 2, 0.5f)]
    [InlineData(100, 3, 0f)]
    [InlineData(249, 5, 49f / 50f)]
    [InlineData(250, 6, 1f)]
    [InlineData(900, 6, 1f)]
    public void Transactions_fall_into_level_bands(int transactions, int level, float fill)
    {
        // CheckLevel adds one transaction itself, so the count starts one short.
        var logic = new LevelLogic { transactions = transactions - 1 };
        logic.CheckLevel();
        Assert.Equal(transactions, logic.transactions);
        Assert.Equal(level, logic.stationLevel);
        Assert.Equal(fill, logic.HudFill, 4);
    }

    [Fact]
    public void A_levelled_station_counts_each_display_and_switches_its_item_type_within_its_templates()
    {
        using var host = StationFixture.Host(_ => StationFixture.Station("Bakery", slots: 1, level: true));
        host.Step();
        var station = host.Find("Bakery");
        station.levelLogic!.transactions = 24;
        // The item enters the reserve and moves to the free slot within the next 0.1 s. That
        // display is transaction 25, which reaches level 1 and switches the station to item type
        // 1.
        station.itemLogic!.AddCollectible();
        host.RunReal(0.1f);
        Assert.Equal(25, station.levelLogic.transactions);
        Assert.Equal(1, station.itemType);
        Assert.Equal("Apple", ItemControl.Instance!.items[station.itemType].Name);

        station.levelLogic.transactions = 400;
        station.levelLogic.RefreshLevel();
        Assert.Equal(2, station.itemType); // level 6, but the last template is type 2
    }
}
