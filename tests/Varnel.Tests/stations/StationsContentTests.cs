/*
 * Runs the stations and item templates that StationsContent builds, with the controllers from
 * StationFixture around them. Stations are found by stationID, and a purchase is made by setting
 * investedPrice to the price and stepping two frames. The tests cover the locked opening state,
 * the link from tagged areas back to their station, saving a roaster's job, and the reach of a
 * refill trigger.
 */
using Varnel.Content;
using Varnel.Progression;
using Varnel.Stations;

namespace Varnel.Tests.Stations;

public sealed class StationsContentTests
{
    /// <summary>
    /// The fixture's own item factory is left out because BuildItemControl supplies the templates.
    /// It runs before FirstShop, so the item types exist when the stations are built.
    /// </summary>
    private static HeadlessHost Shop(IPrefsBackend? prefs = null) => HeadlessHost.With(scene =>
    {
        StationFixture.Controllers(scene, factory: false);
        StationsContent.BuildItemControl();
        StationsContent.FirstShop(new GameObject("Level").Transform);
    }, prefs);

    /// <summary>
    /// Single throws on a missing id and on a duplicate, so this lookup depends on ids being unique
    /// within the shop.
    /// </summary>
    private static StationIdentity Station(HeadlessHost host, string id) => host.FindAll<StationIdentity>().Single(s => s.stationID == id);

    [Fact]
    public void The_shop_opens_with_every_station_behind_its_price_pad_and_the_first_shelf_stocks_once_bought()
    {
        using var host = Shop();
        host.Step();
        var ids = host.FindAll<StationIdentity>().Select(s => s.stationID).ToArray();
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Equal(4, ItemControl.Instance!.items.Count);
        // Stations index the template list by item type, so the order of the list has to match the
        // types.
        for (int i = 0; i < 4; i++) Assert.Equal(i, ItemControl.Instance.items[i].GetComponent<ItemInfo>()!.itemType);

        foreach (var station in host.FindAll<StationIdentity>())
        {
            Assert.Equal(0, station.purchaseLogic!.isPurchased);
            // Checked in the hierarchy and not just on the object itself, since an inactive parent
            // would hide the pad as well.
            Assert.True(station.purchaseLogic.purchaseZone!.ActiveInHierarchy);
            Assert.False(station.purchaseLogic.unlockables!.ActiveInHierarchy);
            Assert.NotNull(station.moneyLogic);
            Assert.NotNull(station.customerStandPoint);
        }
        Assert.True(Station(host, "Shop1-Checkout_Checkout").waitingEnabled);
        Assert.True(Station(host, "Shop1-JuiceBar_Filling").fillingEnabled);
        Assert.True(Station(host, "Shop1-Roaster_Processing").processingEnabled);
        Assert.Equal("400", Station(host, "Shop1-Bakery_Shelf").purchaseLogic!.purchaseText!.Value);

        var fruit = Station(host, "Shop1-Fruit_Shelf");
        fruit.purchaseLogic!.investedPrice = fruit.purchasePrice;
        // The first frame marks the shelf paid; the second unlocks it, with two items on display.
        host.Step(2);
        Assert.Equal(2, fruit.purchaseLogic.isPurchased);
        Assert.Equal(2, fruit.itemLogic!.filledItems.Count);
        Assert.True(fruit.purchaseLogic.unlockables!.ActiveInHierarchy);
        Assert.False(fruit.purchaseLogic.purchaseZone!.ActiveInHierarchy);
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
        using var host = Shop();
        host.Step();
        var owners = new List<string>();
        host.Scene.Walk(go =>
        {
            // An object with this tag but no station above it would throw here, so the test also
            // demands an owner for all areas that share the tag, not only for the expected one.
            if (go.Tag == tag) owners.Add(go.GetComponentInParent<StationIdentity>(true)!.stationID);
        });
        Assert.Contains(id, owners);
    }

    [Fact]
    public void Big_purchases_grant_experience_and_a_bought_roaster_makes_coffee_after_a_restart()
    {
        var prefs = new MemoryPrefsBackend();
        using var host = Shop(prefs);
        host.Step();
        var roaster = Station(host, "Shop1-Roaster_Processing");
        roaster.purchaseLogic!.investedPrice = roaster.purchasePrice;
        host.Step(2);
        Assert.Equal(roaster.xpAmount, host.Find<LevelControl>().cumulativeXP);
        // Two bags are added: one goes to the slot and is roasted, the other has to wait in the
        // reserve.
        roaster.itemLogic!.AddCollectible();
        roaster.itemLogic.AddCollectible();
        host.RunReal(0.2f);
        Assert.True(roaster.processLogic!.processing);
        Assert.True(roaster.processLogic.timerCanvas!.ActiveSelf);

        host.Restart();
        host.Step();
        roaster = Station(host, "Shop1-Roaster_Processing");
        Assert.Equal(2, roaster.purchaseLogic!.isPurchased);
        Assert.True(roaster.processLogic!.processing);
        // Waits a full processing time plus a margin, which covers whatever was left of the job
        // when it was saved.
        host.RunFor(roaster.processLogic.procesingTime + 0.2f);
        Assert.Equal("Coffee Cup", roaster.processLogic.processedItem!.Name);
        Assert.Single(roaster.itemLogic!.collectibles); // the second bag waits for the cup to be taken
    }

    /// <summary>
    /// Collects the tag and station id of the colliders it stays in. A set is used because the
    /// callback repeats while contact lasts.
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
        using var host = Shop();
        host.FrameTime = 0.02f;
        host.Step();
        var fruit = host.FindAll<StationIdentity>().Single(s => s.stationID == "Shop1-Fruit_Shelf");
        // The station is bought first, since its unlockable parts are inactive until then.
        fruit.purchaseLogic!.investedPrice = fruit.purchasePrice;
        host.Step(2);
        var pallet = fruit.itemLogic!.collectiblePos!;
        var probe = new GameObject("Probe");
        // The sphere of radius 0.3 spans heights 0.2 to 0.8 above the pallet.
        probe.Transform.Position = pallet.Position + new Vector3(0f, 0.5f, 0f);
        probe.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = probe.AddComponent<Rigidbody>();
        // A kinematic body does not fall or get pushed, so the probe stays where it was placed.
        body.IsKinematic = true;
        var log = probe.AddComponent<TriggerProbe>();
        host.Step(3);
        // Comparing the whole set also rules out contact with any other station area at this spot.
        Assert.Equal(new[] { "Refill Shop1-Fruit_Shelf" }, log.Stations.ToArray());
    }
}
