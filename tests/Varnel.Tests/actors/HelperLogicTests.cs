/*
 * Drives a HelperLogic through its working loop: choosing a station and a source zone, fetching,
 * stocking, waiting at a full reserve, and emptying its load at a trash trigger. Most tests call
 * Build, which lays out a small room and returns a Shop whose lists they index. They then step the
 * host a known number of frames, or run it until a condition holds, and read the helper's public
 * state. The save test makes its own host, because its stored value has to be in place before the
 * helper starts. The frame counts matter: several checks depend on what has changed by the end of
 * one particular frame.
 */
using Varnel.Actors;
using Varnel.Content;
using Varnel.Shell;
using Varnel.Progression;
using Varnel.Stations;
using Varnel.Tests.Stations;

namespace Varnel.Tests.Actors;

/// <summary>
/// Several tests set the helper's load by hand through AddObject and filled, which puts it in the
/// wanted state without a walk to a source.
/// </summary>
public sealed class HelperLogicTests
{
    /// <summary>A room of item stations, sources and one helper working the room's spawner list.</summary>
    private sealed class Shop : IDisposable
    {
        public required HeadlessHost Host { get; init; }
        public required HelperLogic Helper { get; init; }
        public required List<StationIdentity> Stations { get; init; }
        public required List<CollectibleZone> Zones { get; init; }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Stations and Zones come back in the order of the arguments, so a test can refer to
    /// shop.Zones[1] as the second zone it passed. The helper is filled in by the setup callback,
    /// which therefore has to have run before the Shop is made.
    /// </summary>
    private static Shop Build((string Name, Vector3 At, int Type)[] stations, (string Id, Vector3 At, int Type)[] zones, Vector3 helperAt,
        Action<HelperLogic>? shape = null, bool trash = false)
    {
        HelperLogic? helper = null;
        var built = new List<StationIdentity>();
        var sources = new List<CollectibleZone>();
        var host = ActorFixture.Host(_ =>
        {
            var room = new GameObject("Room");
            foreach (var (name, at, type) in stations)
            {
                var s = ActorFixture.Station(name, at, itemType: type, purchase: false, money: false);
                s.Transform.SetParent(room.Transform);
                built.Add(s);
            }
            // The spawner is here because the helper finds its stations through it. A timer of
            // float.MaxValue keeps shoppers from arriving and taking goods while a test counts
            // them.
            var spawner = ActorFixture.Spawner(room, new[] { GameObject.CreateTemplate("Marker") }, spawnTimer: float.MaxValue);
            var floor = new GameObject("Sources");
            foreach (var (id, at, type) in zones) sources.Add(ZonesContent.Source(floor, id, type, at));
            helper = HelpersContent.Helper(new GameObject("Staff"), "Clerk", "0", helperAt);
            helper.spawner = spawner;
            helper.zones.AddRange(sources);
            if (trash)
            {
                var bin = new GameObject("Bin");
                bin.Transform.Position = new Vector3(6f, 0f, -6f);
                // The helper is given only the transform of the trash trigger, which is the place
                // it walks to. The emptying itself starts on contact with the CollectDestroy
                // trigger.
                helper.trashPoint = ActorFixture.Trigger(bin, "CollectDestroy", new Vector3(1.2f, 1f, 1.2f)).Transform;
            }
            shape?.Invoke(helper);
        });
        return new Shop { Host = host, Helper = helper!, Stations = built, Zones = sources };
    }

    [Fact]
    public void It_serves_the_first_short_station_of_the_list_from_the_last_matching_zone_and_moves_on_when_that_one_is_full()
    {
        using var shop = Build(
            new[] { ("First", new Vector3(-3f, 0f, 3f), 0), ("Second", new Vector3(3f, 0f, 3f), 0) },
            new[] { ("Early", new Vector3(-6f, 0f, -4f), 0), ("Late", new Vector3(6f, 0f, -4f), 0), ("Other", new Vector3(0f, 0f, -6f), 1) },
            helperAt: new Vector3(0f, 0f, -1f));
        var h = shop.Helper;
        shop.Host.Step(2);
        // Early and Late both hold type 0 and Other holds type 1, so the last match is Zones[1],
        // not the last zone of the list.
        Assert.Equal(shop.Zones[1].collectionZone!.Position, h.endPos);
        // Empty-handed the choice is dropped at the end of every frame; holding the type, it sticks.
        Assert.Null(h.assignedStation);
        h.AddObject(0);
        // One item would not fill the helper, so the flag is set by hand to send it towards a
        // station with that single item.
        h.filled = true;
        shop.Host.Step();
        Assert.Same(shop.Stations[0], h.assignedStation);

        var first = shop.Stations[0].itemLogic!;
        // A station here has two slots, so two items make First full and leave Second as the first
        // one still short of goods.
        for (int i = 0; i < 2; i++) first.AddCollectible();
        shop.Host.RunReal(0.3f);
        Assert.Equal(2, first.filledItems.Count);
        shop.Host.Step(2);
        Assert.Same(shop.Stations[1], h.assignedStation);
    }

    [Fact]
    public void Left_alone_it_fetches_stocks_the_station_until_full_and_then_walks_home()
    {
        using var shop = Build(
            new[] { ("Shelf", new Vector3(0f, 0f, 4f), 0) },
            new[] { ("Crates", new Vector3(-5f, 0f, -4f), 0) },
            helperAt: new Vector3(4f, 0f, -2f));
        var h = shop.Helper;
        var items = shop.Stations[0].itemLogic!;
        // The cap is 60 * 40 = 2400 frames. The run ends as soon as both slots are filled, and
        // fails with the given text if they never are.
        shop.Host.RunUntil(() => items.filledItems.Count == 2, 60 * 40, "a full shelf");
        Assert.True(shop.Host.FindAll<StatsManager>().Single().totalRefilled >= 2f);
        // Height is flattened to zero on both sides, so only the distance over the floor counts
        // towards being home.
        shop.Host.RunUntil(() => Vector3.Distance(h.Transform.Position with { Y = 0f }, h.startPos with { Y = 0f }) < 0.3f, 60 * 20, "the way home");
        Assert.Null(h.assignedStation);
        // With the shelf full there is no station to serve, so the target falls back to the start
        // position.
        Assert.Equal(h.startPos, h.endPos);
    }

    [Fact]
    public void At_a_reserve_at_its_limit_it_waits_beside_it_and_resumes_once_the_station_moves_an_item_onto_a_slot()
    {
        StationIdentity? s = null;
        using var shop = Build(
            new[] { ("Shelf", new Vector3(0f, 0f, 4f), 0) },
            Array.Empty<(string, Vector3, int)>(),
            helperAt: new Vector3(1.5f, 0f, 4f)); // on the reserve pile, so home is the drop point
        s = shop.Stations[0];
        var h = shop.Helper;
        var items = s.itemLogic!;
        // The limit counts the reserve only, not the slots: 4 items added become 2 on the slots
        // and 2 in the reserve, which is then exactly at its limit.
        items.collectibleLimit = 2;
        shop.Host.Step();
        for (int i = 0; i < 4; i++) items.AddCollectible(); // two onto the slots, two held in the reserve
        shop.Host.RunReal(0.3f);
        Assert.Equal(2, items.filledItems.Count);
        Assert.Equal(2, items.collectibles.Count);
        h.AddObject(0);
        h.AddObject(0);

        // The helper stands on the drop point throughout. Its load staying at 2 shows that it
        // holds back at the limit, and canCollide staying true shows that it is still ready to
        // hand over.
        shop.Host.RunFor(1.5f);
        Assert.Equal(2, h.carriedObjs.Count);
        Assert.True(h.canCollide);

        ItemControl.Instance!.Remove(items.filledItems); // a customer takes one: a reserve item moves up
        shop.Host.RunUntil(() => h.carriedObjs.Count == 1, 60, "the next hand-over");
        // The reserve goes from 2 to 1 when an item moves up to the free slot, then back to 2 with
        // the helper's hand-over. The helper keeps its other item because the limit is reached
        // again.
        Assert.Equal(2, items.collectibles.Count);
    }

    [Fact]
    public void Emptying_destroys_one_item_a_frame_and_clears_the_column_a_frame_after_the_last()
    {
        using var shop = Build(Array.Empty<(string, Vector3, int)>(), Array.Empty<(string, Vector3, int)>(), helperAt: Vector3.Zero);
        var h = shop.Helper;
        shop.Host.Step();
        for (int i = 0; i < 3; i++) h.AddObject(i % 2);
        // A separate array is needed because the helper clears its own list at the end. A
        // destroyed object compares equal to null, so the array still tells which items are gone.
        var items = h.carriedObjs.ToArray();

        // The trigger sits on the helper's parent at the origin, where the helper already stands,
        // so contact happens without a walk.
        ActorFixture.Trigger(h.GameObject.Transform.Parent!.GameObject, "CollectDestroy", new Vector3(2f, 1f, 2f));
        shop.Host.RunUntil(() => items.Any(o => o == null), 10, "the first item to go");
        // The first reading is taken on the frame the first item goes, and three more follow.
        // Living items run 2, 1, 0, 0, while the list keeps its 3 entries until the frame after
        // the last item and then drops to 0 at once.
        var alive = new List<int> { items.Count(o => o != null) };
        var listed = new List<int> { h.carriedObjs.Count };
        for (int f = 0; f < 3; f++)
        {
            shop.Host.Step();
            alive.Add(items.Count(o => o != null));
            listed.Add(h.carriedObjs.Count);
        }
        Assert.Equal(new[] { 2, 1, 0, 0 }, alive);
        Assert.Equal(new[] { 3, 3, 3, 0 }, listed);
        Assert.All(h.carriedObjCount, n => Assert.Equal(0, n));
        Assert.False(h.IsEmptying);
    }

    [Fact]
    public void Goods_picked_up_while_emptying_survive_it_and_stay_counted()
    {
        using var shop = Build(Array.Empty<(string, Vector3, int)>(), Array.Empty<(string, Vector3, int)>(), helperAt: Vector3.Zero);
        var h = shop.Helper;
        shop.Host.Step();
        h.AddObject(0);
        h.AddObject(0);
        h.RemoveAllObjects(false);
        h.RemoveAllObjects(false); // a second touch while it runs changes nothing
        shop.Host.Step();
        h.AddObject(2);
        // Destroyed entries stay in the list while emptying runs, so the null test has to come
        // before the item type is read.
        var late = h.carriedObjs.Single(o => o != null && o.GetComponent<ItemInfo>()!.itemType == 2);
        shop.Host.Step(4);
        Assert.Equal(new[] { late }, h.carriedObjs);
        Assert.Equal(new[] { 0, 0, 1 }, h.carriedObjCount);
        // The two items below it are gone, so the survivor has to move down to the base of the
        // column instead of hanging at its old height.
        Assert.Equal(h.carryPos!.Position, late.Transform.Position);
    }

    [Fact]
    public void The_stored_collect_interval_replaces_the_default_and_both_keys_are_written_only_while_the_game_is_closed()
    {
        HelperLogic? h = null;
        using var host = ActorFixture.Host(_ =>
        {
            // The key is the prefix followed by the helper's name and number, here Clerk and 7. It
            // is stored before the helper is created so that the helper finds it on starting.
            PrefsStore.SetFloat("CollectTimerClerk7", 0.6f);
            h = HelpersContent.Helper(new GameObject("Staff"), "Clerk", "7", Vector3.Zero);
            h.carryLimit = 5.9f;
        });
        host.Step();
        Assert.Equal("Clerk7", h!.helper);
        Assert.Equal(0.6f, h.collectTimer);

        h.collectTimer = 0.4f;
        // With the game still open this save has no effect: the stored 0.6 stays and no carry
        // limit key appears.
        h.SavePlayerData();
        Assert.Equal(0.6f, PrefsStore.GetFloat("CollectTimerClerk7", 0f));
        Assert.False(PrefsStore.HasKey("CarryLimitClerk7"));
        // The flag is static and would carry over into other tests, so it is put back even when
        // the save throws.
        GameSingleton.isGameClosed = true;
        try
        {
            h.SavePlayerData();
        }
        finally
        {
            GameSingleton.isGameClosed = false;
        }
        Assert.Equal(0.4f, PrefsStore.GetFloat("CollectTimerClerk7", 0f));
        // The carry limit is stored as a whole number with the fraction cut off: 5.9 gives 5, not
        // 6.
        Assert.Equal(5, PrefsStore.GetInt("CarryLimitClerk7", 0));
    }

    [Fact]
    public void A_helper_full_of_goods_its_station_cannot_take_empties_them_at_the_trash_and_goes_back_to_work()
    {
        using var shop = Build(
            new[] { ("Shelf", new Vector3(0f, 0f, 4f), 0) },
            new[] { ("Crates", new Vector3(-5f, 0f, -4f), 0) },
            helperAt: new Vector3(2f, 0f, -2f), trash: true);
        var h = shop.Helper;
        shop.Host.Step();
        for (int i = 0; i < 4; i++) h.AddObject(1); // four of a type no station here sells
        h.filled = true;
        shop.Host.Step();
        // The load is all type 1 and the shelf takes type 0, so nothing can be handed over. The
        // helper reports a jam and heads for the trash.
        Assert.True(h.IsJammed);
        Assert.Equal(h.trashPoint!.Position, h.endPos);
        // Both conditions are needed: the load must be gone and the emptying finished before the
        // flags and counts are read.
        shop.Host.RunUntil(() => h.carriedObjs.Count == 0 && !h.IsEmptying, 60 * 20, "the trash");
        Assert.False(h.filled);
        Assert.All(h.carriedObjCount, n => Assert.Equal(0, n));
        shop.Host.RunUntil(() => h.CountOf(0) > 0, 60 * 20, "fetching the right goods");
    }
}
