/*
 * Tests the stack of items a carrier holds: its order, the position of its items, its counters per
 * type and the ways it is emptied. Each test builds a tilted carrier through Carrier, adds or
 * removes items by type number, and compares the result by item name and with AssertLayout. Stack
 * and counters change within the call, whereas destruction and the isCarrying flag are checked
 * after a step.
 */
using Varnel.Stations;

namespace Varnel.Tests.Stations;

public sealed class CarryObjectsTests
{
    private const float Spacing = 0.5f;

    /// <summary>
    /// Builds the carrier in the scene callback and steps once before handing it over. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, CarryObjects Carry) Carrier()
    {
        CarryObjects? carry = null;
        var host = StationFixture.Host(_ =>
        {
            var carrier = new GameObject("Carrier");
            carrier.Transform.Position = new Vector3(2f, 0f, 3f);
            // The carrier leans over; its anchor turns on its own, so only the carrier's up may count.
            carrier.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
            carry = carrier.AddComponent<CarryObjects>();
            var anchor = carrier.CreateChild("CarryPos");
            anchor.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            anchor.Transform.LocalEulerAngles = new Vector3(45f, 0f, 0f);
            carry.carryPos = anchor.Transform;
            carry.objectSpacing = Spacing;
            carry.carryLimit = 10;
        });
        host.Step();
        return (host, carry!);
    }

    private static string[] Names(CarryObjects carry) => carry.carriedObjs.Select(o => o.Name).ToArray();

    /// <summary>
    /// Item i belongs at the anchor plus 0.5 * i along the carrier's up, so the third sits 1.0
    /// away. With the carrier turned 90 degrees this runs sideways in the world, so stacking along
    /// world Y would fail.
    /// </summary>
    private static void AssertLayout(CarryObjects carry)
    {
        var up = carry.Transform.Up;
        for (int i = 0; i < carry.carriedObjs.Count; i++)
        {
            var expected = carry.carryPos!.Position + up * (Spacing * i);
            Assert.True(Vector3.Distance(expected, carry.carriedObjs[i].Transform.Position) < 1e-4f, $"item {i} is off its place");
        }
        for (int t = 0; t < carry.carriedObjCount.Count; t++)
        {
            Assert.Equal(carry.carriedObjs.Count(o => o.GetComponent<ItemInfo>()!.itemType == t), carry.carriedObjCount[t]);
        }
    }

    [Fact]
    public void Items_stack_along_the_carriers_up_axis_and_a_type_that_sorts_first_lifts_the_others()
    {
        var (host, carry) = Carrier();
        // The host arrives in a tuple, which cannot be declared with using, so this second
        // variable takes care of its disposal.
        using var _ = host;
        Assert.Equal(new[] { 0, 0, 0 }, carry.carriedObjCount);

        carry.AddObject(0); // Bread
        Assert.True(Vector3.Distance(carry.carryPos!.Position, carry.carriedObjs[0].Transform.Position) < 1e-4f);
        carry.AddObject(0);
        AssertLayout(carry);

        var firstBread = carry.carriedObjs[0];
        carry.AddObject(1); // Apple sorts before Bread: it goes to the bottom
        Assert.Equal(new[] { "Apple", "Bread", "Bread" }, Names(carry));
        // The bread already carried is moved up, not replaced by a new object.
        Assert.Same(firstBread, carry.carriedObjs[1]);
        carry.AddObject(2);
        carry.AddObject(1);
        Assert.Equal(new[] { "Apple", "Apple", "Bread", "Bread", "Coffee" }, Names(carry));
        // Counters are indexed by type number, not by stack order: 2 Bread, 2 Apple, 1 Coffee.
        Assert.Equal(new[] { 2, 2, 1 }, carry.carriedObjCount);
        AssertLayout(carry);
    }

    [Fact]
    public void Removing_takes_the_lowest_of_a_type_and_closes_the_gap_while_absent_types_change_nothing()
    {
        var (host, carry) = Carrier();
        using var _ = host;
        carry.AddObject(1);
        carry.AddObject(1);
        carry.AddObject(0); // Apple, Apple, Bread
        var lowest = carry.carriedObjs[0];
        var upper = carry.carriedObjs[1];

        carry.RemoveObject(2);
        Assert.Equal(3, carry.carriedObjs.Count);

        carry.RemoveObject(1);
        Assert.Equal(new[] { "Apple", "Bread" }, Names(carry));
        Assert.Same(upper, carry.carriedObjs[0]);
        AssertLayout(carry);
        host.Step();
        // The variable still holds a reference; the engine's own equality reports a destroyed
        // object as null. Assert.Null would look at the reference and fail.
        Assert.True(lowest == null, "the removed item is destroyed");
    }

    [Fact]
    public void Emptying_destroys_or_releases_the_items_and_is_carrying_follows_within_a_frame()
    {
        var (host, carry) = Carrier();
        using var _ = host;
        carry.AddObject(0);
        // Adding an item does not set the flag itself; it is brought up to date by the next step.
        Assert.False(carry.isCarrying);
        host.Step();
        Assert.True(carry.isCarrying);

        carry.AddObject(2);
        // Copied first, because RemoveAllObjects empties the list that holds them.
        var kept = carry.carriedObjs.ToList();
        carry.RemoveAllObjects(false);
        Assert.Empty(carry.carriedObjs);
        Assert.All(carry.carriedObjCount, c => Assert.Equal(0, c));
        host.Step();
        Assert.False(carry.isCarrying);
        Assert.All(kept, o => Assert.True(o != null, "released items stay in the scene"));

        carry.AddObject(1);
        var destroyed = carry.carriedObjs[0];
        carry.RemoveAllObjects(true);
        host.Step();
        Assert.True(destroyed == null);
        Assert.All(carry.carriedObjCount, c => Assert.Equal(0, c));
    }
}
