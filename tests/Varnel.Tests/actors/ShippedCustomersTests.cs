/*
 * Runs the shipped shop with no player input and checks that customers, the hired clerk and pooled
 * copies behave as they do in play. Purchases are made by raising investedPrice to purchasePrice
 * and stepping a few frames, which lets the shop's own logic open the station or the desk. The
 * first two tests then wait on StatsManager counters, and the last compares component counts
 * between templates and their live copies.
 */
using Varnel.Actors;
using Varnel.Content;
using Varnel.Progression;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Actors;

public sealed class ShippedCustomersTests
{
    [Fact]
    public void Left_alone_with_a_stocked_first_shelf_the_shipped_shop_serves_customers_and_piles_up_cash()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(2);
        var spawners = host.FindAll<CustomerSpawner>();
        Assert.Equal(2, spawners.Length);
        var fruit = host.FindAll<StationIdentity>().Single(s => s.stationName == "Shop1-Fruit");
        fruit.purchaseLogic!.investedPrice = fruit.purchasePrice;
        host.Step(2);
        // Nobody refills the shelf in this test, so the six items have to last for the two
        // customers it waits for.
        for (int i = 0; i < 6; i++) fruit.itemLogic!.AddCollectible();

        var stats = host.Find<StatsManager>();
        host.RunUntil(() => stats.satisfiedVisitors >= 2f, maxFrames: 60 * 90, what: "two served customers");
        Assert.True(fruit.moneyLogic!.spawnedCash.Count >= 1);
        Assert.Equal(0f, stats.frustratedVisitors);
    }

    [Fact]
    public void A_clerk_hired_at_the_staff_desk_keeps_the_shelves_stocked_on_its_own()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(2);
        // The clerk is in the scene from the start but inactive, and buying the desk is what wakes
        // it.
        var clerk = host.FindAll<HelperLogic>().Single();
        Assert.False(clerk.GameObject.ActiveInHierarchy);
        var desk = host.FindAll<PurchaseZone>().Single(z => z.objectID.EndsWith("Helper", StringComparison.Ordinal));
        desk.investedPrice = desk.purchasePrice;
        host.Step(3);
        Assert.True(clerk.GameObject.ActiveInHierarchy);
        // Both links must be set in the shipped scene: one leads the clerk to its stations and the
        // other to the place where it drops goods it cannot sell.
        Assert.NotNull(clerk.spawner);
        Assert.NotNull(clerk.trashPoint);

        var stats = host.Find<StatsManager>();
        host.RunUntil(() => stats.totalRefilled >= 3f, 60 * 60, "the clerk stocking");
        var fruit = host.FindAll<StationIdentity>().Single(s => s.stationName == "Shop1-Fruit");
        // Goods go to the slots first and to the reserve after that, so both are added up.
        Assert.True(fruit.itemLogic!.filledItems.Count + fruit.itemLogic.collectibles.Count >= 3);
    }

    /// <summary>
    /// A pooled copy is made again from its template at every reuse: a part that adds a component as it
    /// wakes would add a new one in each life (garbage every time a waiting customer shows its patience).
    /// </summary>
    [Fact]
    public void A_shipped_pooled_template_in_use_gains_no_component()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(2);
        var items = host.Find<ItemControl>();
        var templates = host.FindAll<CustomerSpawner>().SelectMany(s => s.customerPrefabs)
            .Concat(items.items).Concat(items.processedItem).Append(items.cashPrefab!).Distinct().ToArray();
        Assert.True(templates.Length > 6);
        // Counts inactive children too, because a part added while hidden is still a new
        // component.
        static int Components(GameObject go) => go.GetComponentsInChildren<Component>(true).Length;
        foreach (var template in templates)
        {
            var copy = EngineObject.InstantiatePooled(template, new Vector3(0f, 0f, -40f), Quaternion.Identity);
            copy.SetActive(true);
            // A customer kept waiting shows its patience, as in play.
            if (copy.GetComponent<CustomerLogic>() is { } customer) customer.frustrateElapsed = CustomerLogic.PatienceShownAfter;
            host.Step(2);
            Assert.True(Components(template) == Components(copy), $"{template.Name}: {Components(template)} components, {Components(copy)} in use");
            EngineObject.Destroy(copy);
            host.Step();
        }
    }
}
