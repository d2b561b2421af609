/*
 * Checks the stations of the shipped shop: their ids and wiring, the tagged areas that belong to
 * them, buying and running the roaster, and the reach of a refill trigger. Each test starts the
 * game through Shipped.Start and looks stations up by id. Purchases are made by writing
 * investedPrice and stepping until the purchase logic reacts, so no player has to walk or pay.
 */
using Varnel.Content;
using Varnel.Progression;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Stations;

public sealed class ShippedStationsTests
{
    /// <summary>
    /// Single throws when no station or more than one has the id. Call it again after a restart,
    /// because the old reference belongs to the scene that was replaced. An id is the station name
    /// plus its kind, as in Shop1-Fruit_Shelf.
    /// </summary>
    private static StationIdentity Station(HeadlessHost host, string id) => host.FindAll<StationIdentity>().Single(s => s.stationID == id);

    [Fact]
    public void Every_station_has_its_own_id_its_cash_mat_and_stand_point_and_the_factory_makes_the_four_goods()
    {
        using var host = Shipped.Start();
        var stations = host.FindAll<StationIdentity>();
        var ids = stations.Select(s => s.stationID).ToArray();
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Equal(4, ItemControl.Instance!.items.Count);
        // An item's place in the factory list must equal its itemType, so a reordered list fails
        // here.
        for (int i = 0; i < 4; i++) Assert.Equal(i, ItemControl.Instance.items[i].GetComponent<ItemInfo>()!.itemType);
        Assert.All(stations, s =>
        {
            Assert.NotNull(s.purchaseLogic);
            Assert.NotNull(s.moneyLogic);
            Assert.NotNull(s.customerStandPoint);
        });
        Assert.True(Station(host, "Shop1-Checkout_Checkout").waitingEnabled);
        Assert.True(Station(host, "Shop1-JuiceBar_Filling").fillingEnabled);
        Assert.NotNull(Station(host, "Shop1-Roaster_Processing").processLogic);
        // The invariant culture keeps the expected price text the same whatever the machine's
        // regional settings.
        Assert.Equal(ShopEconomy.First.BakeryPrice.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Station(host, "Shop1-Bakery_Shelf").purchaseLogic!.purchaseText!.Value);
    }

    [Theory]
    [InlineData("Refill", "Shop1-Fruit_Shelf")]
    [InlineData("Money", "Shop1-Fruit_Shelf")]
    [InlineData("Interact", "Shop1-Fruit_Shelf")]
    [InlineData("Purchase_Station", "Shop1-Drinks_Shelf")]
    [InlineData("Wait", "Shop1-Checkout_Checkout")]
    [InlineData("Fillable", "Shop1-JuiceBar_Filling")]
    [InlineData("Refill", "Shop1-Roaster_Processing")]
    public void Tagged_areas_lead_back_to_their_station(string tag, string id)
    {
        using var host = Shipped.Start();
        var owners = new List<string>();
        // Several stations share a tag, such as Refill, so the walk gathers the owners of all
        // areas with it and the test asks only that the expected one is among them.
        host.Scene.Walk(go =>
        {
            if (go.Tag == tag && go.GetComponentInParent<StationIdentity>(true) is { } s) owners.Add(s.stationID);
        });
        Assert.Contains(id, owners);
    }

    [Fact]
    public void Big_purchases_grant_experience_and_a_bought_roaster_makes_coffee_after_a_restart()
    {
        var prefs = new MemoryPrefsBackend();
        using var host = Shipped.Start(prefs);
        // The roaster stands in the back room: the room's pad comes first.
        var room = host.FindAll<PurchaseZone>().Single(z => z.objectID.EndsWith("BackRoom", StringComparison.Ordinal));
        room.investedPrice = room.purchasePrice;
        host.Step(3);
        var level = host.Find<LevelControl>();
        // Read after the room is bought, so that the difference below holds the roaster's
        // experience alone.
        double xpBefore = level.cumulativeXP;
        var roaster = Station(host, "Shop1-Roaster_Processing");
        roaster.purchaseLogic!.investedPrice = roaster.purchasePrice;
        host.Step(2);
        Assert.Equal(xpBefore + roaster.xpAmount, level.cumulativeXP, 3);
        roaster.itemLogic!.AddCollectible();
        roaster.itemLogic.AddCollectible();
        host.RunReal(0.2f);
        Assert.True(roaster.processLogic!.processing);
        Assert.True(roaster.processLogic.timerCanvas!.ActiveSelf);

        host.Restart();
        host.Step();
        roaster = Station(host, "Shop1-Roaster_Processing");
        Assert.Equal(2, roaster.purchaseLogic!.isPurchased);
        // Nothing has been added since the restart, so the roaster can only be processing because
        // its two bags were restored.
        Assert.True(roaster.processLogic!.processing);
        host.RunFor(roaster.processLogic.procesingTime + 0.2f);
        Assert.Equal("Coffee Cup", roaster.processLogic.processedItem!.Name);
        Assert.Single(roaster.itemLogic!.collectibles); // the second bag waits for the cup to be taken
    }

    /// <summary>
    /// Records which station areas the probe touches, as tag and station id. Stay messages repeat
    /// while the contact lasts, so a set keeps one entry for each; colliders without a station
    /// above them are ignored.
    /// </summary>
    private sealed class TriggerProbe : Component
    {
        public readonly HashSet<string> Stations = new();

        protected override void OnTriggerStay(Collider other)
        {
            var station = other.GetComponentInParent<StationIdentity>();
            if (station != null) Stations.Add(other.Tag + " " + station.stationID);
        }
    }

    [Fact]
    public void A_body_standing_at_a_reserve_pallet_is_inside_that_stations_refill_trigger()
    {
        using var host = Shipped.Start(frameTime: 0.02f);
        var fruit = Station(host, "Shop1-Fruit_Shelf");
        Assert.Equal(2, fruit.purchaseLogic!.isPurchased);
        var pallet = fruit.itemLogic!.collectiblePos!;
        var probe = new GameObject("Probe");
        // Lifted by 0.5 with a radius of 0.3, the sphere spans 0.2 to 0.8 above the pallet,
        // roughly where a body standing there would be.
        probe.Transform.Position = pallet.Position + new Vector3(0f, 0.5f, 0f);
        probe.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = probe.AddComponent<Rigidbody>();
        // Kinematic, so the probe stays where it was put instead of falling.
        body.IsKinematic = true;
        var log = probe.AddComponent<TriggerProbe>();
        host.Step(3);
        Assert.Contains("Refill Shop1-Fruit_Shelf", log.Stations);
        // Areas with other tags may overlap the spot; a second station's refill area may not, or
        // one stop would stock two stations.
        Assert.DoesNotContain(log.Stations, s => s.StartsWith("Refill ", StringComparison.Ordinal) && s != "Refill Shop1-Fruit_Shelf");
    }
}
