/*
 * Drives the player through tagged trigger pads and checks what standing, walking or stopping on
 * them does: paying for a room, collecting, restocking, picking up cash, emptying the stack,
 * opening the upgrade panel and filling a station. PlayerFixture.Host builds the player and adds
 * the pads a test asks for; the test then holds or releases W, which moves the player along +X,
 * and steps time. The last tests cover what survives a restart. Static state such as
 * GameSingleton.isGameClosed outlives a host step, so a test that sets it must put it back.
 */
using Varnel.Shell;
using Varnel.Stations;
using Varnel.Tests.Control;

namespace Varnel.Tests.Stations;

/// <summary>
/// The SpendStep rows round the share down and never pay less than one: with 405 left a tenth is
/// 40.5 and 40 is paid, and money of 15 gives 1.5 and pays 1.
/// </summary>
public sealed class PlayerLogicTests
{
    // R = 10: while the money is small against the rest, a tenth of the money; while large, a
    // tenth of what is left; the last ten units and any money below ten go one at a time.
    [Theory]
    [InlineData(1000.0, 500f, 0f, 100.0)]
    [InlineData(900.0, 500f, 100f, 90.0)]
    [InlineData(810.0, 500f, 190f, 81.0)]
    [InlineData(10000.0, 500f, 0f, 50.0)]
    [InlineData(9950.0, 500f, 50f, 45.0)]
    [InlineData(9905.0, 500f, 95f, 40.0)]
    [InlineData(10000.0, 500f, 490f, 1.0)]
    [InlineData(10000.0, 500f, 495.5f, 1.0)]
    [InlineData(5.0, 500f, 0f, 1.0)]
    [InlineData(9.99, 500f, 0f, 1.0)]
    [InlineData(15.0, 500f, 0f, 1.0)]
    public void A_pay_in_step_pays_the_share_of_the_spend_rate(double money, float price, float invested, double paid)
        => Assert.Equal(paid, PlayerLogic.SpendStep(money, 10f, price, invested));

    /// <summary>
    /// The box is 2 units wide and centred on the given point, so a pad at x = 3 covers x from 2 to
    /// 4. The tag tells the player logic what the pad does, so its spelling matters.
    /// </summary>
    private static GameObject Pad(string tag, Vector3 at)
    {
        var t = new GameObject(tag + " pad") { Tag = tag };
        t.Transform.Position = at;
        var box = t.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, 2f);
        return t;
    }

    /// <summary>
    /// The zone needs both objects wired: the design is shown once the price is paid, and the pad
    /// is hidden at the same moment.
    /// </summary>
    private static PurchaseZone Zone(float price, Vector3 at)
    {
        var root = new GameObject("Room");
        var zone = root.AddComponent<PurchaseZone>();
        zone.objectID = "Room";
        zone.objectIndex = "1";
        zone.purchasePrice = price;
        zone.design = root.CreateChild("Design");
        var pad = Pad("Purchase_Zone", at);
        pad.Transform.SetParent(root.Transform, true);
        zone.purchaseObj = pad;
        return zone;
    }

    [Fact]
    public void Standing_still_on_a_zone_pad_pays_it_in_and_never_past_its_price()
    {
        using var host = PlayerFixture.Host(_ => Zone(500f, Vector3.Zero));
        var game = host.Game();
        game.playerMoney = 1000.0;
        var zone = host.Find<PurchaseZone>();
        host.Step();
        // One step pays a tenth of 1000. The next ones pay 90 and 81, as in the SpendStep rows,
        // until the price caps the total; what the zone gains is exactly what the player loses, so
        // 500 remains.
        Assert.Equal(100f, zone.investedPrice);
        Assert.Equal(900.0, game.playerMoney);
        host.RunUntil(() => zone.isPurchased == 2, 400);
        Assert.Equal(500f, zone.investedPrice);
        Assert.Equal(500.0, game.playerMoney);
        Assert.True(zone.design!.ActiveSelf);
        Assert.False(zone.purchaseObj!.ActiveSelf);
    }

    /// <summary>
    /// 0.5 cannot cover a one-unit payment and is left untouched, while 5 goes in five payments and
    /// stops at zero. Twenty steps leave room for extra payments to show up.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.5, 0f)]
    [InlineData(5.0, 0.0, 5f)]
    public void Small_money_pays_one_unit_a_step_until_below_one(double money, double left, float invested)
    {
        using var host = PlayerFixture.Host(_ => Zone(500f, Vector3.Zero));
        host.Game().playerMoney = money;
        host.Step(20);
        Assert.Equal(left, host.Game().playerMoney, 6);
        Assert.Equal(invested, host.Find<PurchaseZone>().investedPrice);
    }

    [Fact]
    public void Walking_across_a_pad_pays_nothing()
    {
        using var host = PlayerFixture.Host(_ => Zone(500f, new Vector3(3f, 0f, 0f)));
        host.Game().playerMoney = 1000.0;
        host.PressKey(Key.W);
        // The player starts at the origin and ends beyond x = 5, so it has crossed the whole pad,
        // which spans 2 to 4, without stopping.
        host.RunFor(1.2f);
        Assert.True(host.Player().Transform.Position.X > 5f);
        Assert.Equal(0f, host.Find<PurchaseZone>().investedPrice);
        Assert.Equal(1000.0, host.Game().playerMoney);
    }

    [Fact]
    public void Paying_starts_within_a_step_of_standing_still()
    {
        using var host = PlayerFixture.Host(_ => Zone(500f, new Vector3(1.5f, 0f, 0f)));
        host.Game().playerMoney = 1000.0;
        host.PressKey(Key.W);
        host.Step(6);
        Assert.Equal(0f, host.Find<PurchaseZone>().investedPrice);
        // Releasing the key is the only change between the two checks, so the payment that follows
        // comes from standing still.
        host.ReleaseKey(Key.W);
        host.Step(2);
        Assert.True(host.Find<PurchaseZone>().investedPrice > 0f);
    }

    [Fact]
    public void Standing_in_two_sources_advances_the_shared_collect_timer_twice()
    {
        using var host = PlayerFixture.Host(_ =>
        {
            for (int i = 0; i < 2; i++)
            {
                var go = Pad("Collect", new Vector3(0f, 0f, i * 0.5f));
                var zone = go.AddComponent<CollectibleZone>();
                zone.zoneID = "Z" + i;
                zone.itemType = i;
                zone.canSpawnOnInterval = false;
            }
        });
        var logic = host.Logic();
        // Ten seconds is far beyond this run, so no pickup happens to reset the elapsed time. Each
        // of the two overlapping pads adds 0.02 per step: 5 x 2 x 0.02 = 0.2.
        logic.collectTimer = 10f;
        logic.collectElapsed = 0f;
        host.Step(5);
        Assert.Equal(5 * 2 * 0.02f, logic.collectElapsed, 4);
    }

    [Fact]
    public void Collecting_takes_from_the_top_at_its_pace_until_the_stack_is_full()
    {
        using var host = PlayerFixture.Host(_ =>
        {
            var zone = Pad("Collect", Vector3.Zero).AddComponent<CollectibleZone>();
            zone.itemType = 1;
            zone.canSpawnOnInterval = false;
        });
        var zone = host.Find<CollectibleZone>();
        for (int i = 0; i < 6; i++) zone.AddObject();
        // Kept from before the pickup so that the test can tell which item left the pile: after
        // 0.21 s one item is carried and this one is destroyed.
        var top = zone.collectibles[^1];
        var carry = host.Carry();
        Assert.Equal(3f, carry.carryLimit);
        host.RunFor(0.21f);
        Assert.Single(carry.carriedObjs);
        Assert.True(top == null);
        // Two seconds would be enough to take more, so the three items left in the zone show that
        // the carry limit stopped the collecting.
        host.RunFor(2f);
        Assert.Equal(3, carry.carriedObjs.Count);
        Assert.Equal(3, zone.collectibles.Count);
        Assert.Equal(3, carry.carriedObjCount[1]);
    }

    /// <summary>
    /// The refill pad is parented under the station, which is how a trigger on the pad can be
    /// traced back to the shelf it serves. The station is moved first, so that both sit on the same
    /// point.
    /// </summary>
    private static StationIdentity Shelf(int itemType, Vector3 at)
    {
        var station = StationFixture.Station("Shelf", items: true);
        station.itemType = itemType;
        station.Transform.Position = at;
        var refill = Pad("Refill", at);
        refill.Transform.SetParent(station.Transform, true);
        return station;
    }

    [Fact]
    public void A_stack_without_the_station_type_drops_nothing_and_a_matching_one_drops_one_per_interval()
    {
        using var host = PlayerFixture.Host(_ => Shelf(0, Vector3.Zero));
        var carry = host.Carry();
        carry.AddObject(1);
        carry.AddObject(1);
        var station = host.Find<StationIdentity>();
        // Sums both lists, because a delivered item may lie in the reserve or already be on
        // display.
        int Stocked() => station.itemLogic!.collectibles.Count + station.itemLogic.filledItems.Count;
        host.RunFor(1f);
        Assert.Equal(0, Stocked());
        Assert.Equal(2, carry.carriedObjs.Count);

        // A type 0 item on top of two of type 1 gives the shelf something it accepts. Only that
        // item leaves, and the two others stay carried.
        carry.AddObject(0);
        host.RunFor(0.3f);
        Assert.Equal(1, Stocked());
        Assert.Equal(0, carry.carriedObjCount[0]);
        Assert.Equal(2, carry.carriedObjCount[1]);
    }

    [Fact]
    public void Cash_is_picked_up_one_bundle_per_interval_and_counted_as_earned_once()
    {
        using var host = PlayerFixture.Host(_ =>
        {
            var station = StationFixture.Station("Till", items: false, money: true);
            station.rewardAmount = 25f;
            Pad("Money", Vector3.Zero).Transform.SetParent(station.Transform, true);
        });
        var station = host.Find<StationIdentity>();
        float earned = host.Find<Varnel.Progression.StatsManager>().totalEarned;
        // Earned as the customers pay it onto the pile; picking it up only moves it into the pocket.
        for (int i = 0; i < 3; i++) station.moneyLogic!.AddMoney();
        Assert.Equal(earned + 75f, host.Find<Varnel.Progression.StatsManager>().totalEarned);
        // Zeroed after the bundles are made, so the sums below count only what is picked up: one
        // bundle of 25 after 0.3 s, all three after a further second.
        host.Game().playerMoney = 0.0;
        host.RunFor(0.3f);
        Assert.Equal(2, station.moneyLogic!.spawnedCash.Count);
        Assert.Equal(25.0, host.Game().playerMoney);
        host.RunFor(1f);
        Assert.Empty(station.moneyLogic.spawnedCash);
        Assert.Equal(75.0, host.Game().playerMoney);
        Assert.Equal(earned + 75f, host.Find<Varnel.Progression.StatsManager>().totalEarned);
    }

    [Fact]
    public void Entering_the_trash_empties_the_stack_and_its_counts()
    {
        using var host = PlayerFixture.Host(start: new Vector3(-3f, 0f, 0f), extra: _ => Pad("Destroy_Items", Vector3.Zero));
        var carry = host.Carry();
        carry.AddObject(0);
        carry.AddObject(2);
        // A copy of the list, because the trash empties carriedObjs itself and the test still
        // needs the items to see that they were destroyed.
        var items = carry.carriedObjs.ToList();
        host.PressKey(Key.W);
        host.RunUntil(() => carry.carriedObjs.Count == 0, 200);
        // One more step lets the destruction of the dropped items take effect before they are
        // compared with null.
        host.Step();
        Assert.All(items, i => Assert.True(i == null));
        Assert.All(carry.carriedObjCount, c => Assert.Equal(0, c));
    }

    [Fact]
    public void The_upgrade_pad_opens_the_panel_while_the_player_stands_on_it()
    {
        using var host = PlayerFixture.Host(start: new Vector3(-3f, 0f, 0f), extra: _ => Pad("Upgrade", Vector3.Zero));
        var ui = host.Find<Varnel.Presentation.UIControl>();
        ui.upgradePanel = new GameObject("UpgradePanel");
        ui.upgradePanel.SetActive(false);
        host.PressKey(Key.W);
        host.RunUntil(() => ui.upgradePanel.ActiveSelf, 200);
        // W is still held, so the player walks off the far side. The pad ends at x = 1, which is
        // why the position must be beyond it when the panel closes.
        host.RunUntil(() => !ui.upgradePanel.ActiveSelf, 200);
        Assert.True(host.Player().Transform.Position.X > 1f);
    }

    [Fact]
    public void The_player_is_saved_only_while_closed_and_comes_back_where_it_was_with_an_empty_stack()
    {
        using var host = PlayerFixture.Host();
        host.Carry().carryLimit = 7f;
        host.Carry().AddObject(0);
        // Walking alone writes nothing; the start money set at load was a checkpoint at the start spot.
        var start = host.Player().Transform.Position;
        host.PressKey(Key.W);
        host.RunFor(0.5f);
        host.ReleaseKey(Key.W);
        host.Step(2);
        var at = host.Player().Transform.Position;
        Assert.True(Vector3.Distance(start, at) > 0.5f);
        // The start position is also the fallback, so this holds whether the key is absent or was
        // written at the start spot; it fails only if walking saved a new place.
        Assert.Equal(start.X, host.Prefs.GetFloat(PlayerLogic.CharacterXKey, start.X), 3);
        Assert.Equal(start.Z, host.Prefs.GetFloat(PlayerLogic.CharacterZKey, start.Z), 3);
        // Money changing hands is a checkpoint of its own (see the crash tests); set it while closed.
        host.Game().playerMoney = 1234.56;

        // The flag is static, so it is raised for a single step, in which the save happens, and
        // lowered before the restart.
        GameSingleton.isGameClosed = true;
        host.Step();
        GameSingleton.isGameClosed = false;
        Assert.Equal(at.X, host.Prefs.GetFloat(PlayerLogic.CharacterXKey, 0f), 3);
        // The stack size is stored as 1, yet the stack is empty after the restart below: the count
        // does not bring the items back.
        Assert.Equal(1, host.Prefs.GetInt(PlayerLogic.CarriedObjsKey, 0));

        host.Restart();
        host.Step();
        var player = GameObject.FindWithTag("Player")!;
        Assert.Equal(at.X, player.Transform.Position.X, 3);
        Assert.Equal(at.Z, player.Transform.Position.Z, 3);
        // Money is stored as a float, so the expected value takes the same rounding before it is
        // widened to double.
        Assert.Equal((double)1234.56f, host.Find<GameControl>().playerMoney);
        Assert.Equal(7f, player.GetComponent<CarryObjects>()!.carryLimit);
        Assert.Empty(player.GetComponent<CarryObjects>()!.carriedObjs);
    }

    /// <summary>
    /// In the modifier string the third part is the start capacity and the fourth the collect time.
    /// A stored 3 gives way to the 8, while a stored 5 is kept.
    /// </summary>
    [Theory]
    [InlineData(3, 8f)]
    [InlineData(5, 5f)]
    public void A_stored_limit_of_three_is_replaced_by_the_start_capacity(int stored, float expected)
    {
        using var host = PlayerFixture.Host(playerModifiers: "6-600-8-0.2");
        host.Carry().carryLimit = stored;
        host.Restart();
        host.Step();
        Assert.Equal(expected, GameObject.FindWithTag("Player")!.GetComponent<CarryObjects>()!.carryLimit);
        Assert.Equal(0.2f, GameObject.FindWithTag("Player")!.GetComponent<PlayerLogic>()!.collectTimer);
    }

    [Fact]
    public void Standing_on_a_filling_station_fills_it_after_its_fill_time_whatever_the_speed()
    {
        using var host = PlayerFixture.Host(_ =>
        {
            var station = StationFixture.Station("Juice", items: false, filling: true);
            Pad("Fillable", Vector3.Zero).Transform.SetParent(station.Transform, true);
        });
        var filling = host.Find<StationIdentity>().fillingLogic!;
        filling.fillTime = 1f;
        host.Step();
        Assert.All(filling.items, i => Assert.False(i.ActiveSelf));
        host.RunFor(0.5f);
        Assert.InRange(filling.FillAmount, 0.4f, 0.6f);
        // This passes the one-second fill time by about a tenth of a second. The amount is back at
        // exactly zero, so a full station does not start filling again.
        host.RunFor(0.6f);
        Assert.Equal(1, filling.filled);
        Assert.Equal(0f, filling.FillAmount);
        Assert.All(filling.items, i => Assert.True(i.ActiveSelf));
    }
}
