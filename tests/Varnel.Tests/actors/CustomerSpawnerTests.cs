/*
 * Checks how a spawner books the stations under its room: when a station counts as free, how soon
 * it is booked again, how repeated entries weigh on the draw and which children serve as spawn
 * points. The tests build their scene inside the callback given to ActorFixture.Host and keep the
 * spawner and stations in outer locals, which are filled only once that callback has run. Some
 * then step frames and let the spawner act by itself, while others call it directly or just read
 * its lists.
 */
using Varnel.Actors;
using Varnel.Stations;

namespace Varnel.Tests.Actors;

public sealed class CustomerSpawnerTests
{
    [Fact]
    public void Without_an_unlocked_station_no_customer_comes_and_the_clock_keeps_growing()
    {
        CustomerSpawner? spawner = null;
        using var host = ActorFixture.Host(_ =>
        {
            var room = new GameObject("Room");
            ActorFixture.Station("Locked", new Vector3(0f, 0f, 2f)).Transform.SetParent(room.Transform);
            spawner = ActorFixture.Spawner(room, new[] { ActorFixture.CustomerTemplate() });
        });
        host.RunFor(5f);
        Assert.Equal(0, spawner!.SpawnedCount);
        Assert.Empty(host.Customers());
        // The 1 s spawn timer is passed long before the end, so a reading near 5 shows that
        // finding no free station does not reset the clock.
        Assert.InRange(spawner.stationSpawnElapsed, 4.9f, 5.1f);
        // The locked station is still collected; its lock only keeps it from being chosen.
        Assert.Single(spawner.stationIDs);
        Assert.Single(spawner.spawnLocations);
    }

    [Fact]
    public void One_station_is_never_double_booked_and_gets_its_next_customer_the_frame_after_release()
    {
        CustomerSpawner? spawner = null;
        StationIdentity? station = null;
        using var host = ActorFixture.Host(_ =>
        {
            var room = new GameObject("Room");
            station = ActorFixture.Station("Shelf", new Vector3(0f, 0f, 2f), fillAtStart: 2);
            station.Transform.SetParent(room.Transform);
            spawner = ActorFixture.Spawner(room, new[] { ActorFixture.CustomerTemplate() }, spawnTimer: 1f);
        });
        host.Step();
        ActorFixture.Unlock(station!);

        int releasedAt = -1, secondAt = -1;
        bool wasOccupied = false;
        for (int frame = 0; frame < 60 * 20 && secondAt < 0; frame++)
        {
            host.Step();
            // A destroyable customer is on its way out and no longer holds the station, so it may
            // share the floor with the next one without counting as a double booking.
            int visiting = host.Customers().Count(c => !c.destroyable);
            Assert.True(visiting <= 1, $"frame {frame}: {visiting} customers on the way to or at the one station");
            if (station!.isOccupied) wasOccupied = true;
            // The station also starts out unoccupied, so a release counts only after someone has
            // been seen at it, and only the first one is recorded.
            if (wasOccupied && !station.isOccupied && releasedAt < 0) releasedAt = frame;
            if (spawner!.SpawnedCount == 2) secondAt = frame;
        }
        Assert.True(releasedAt >= 0, "the first customer never left");
        // Released in the visit sequence, after the spawner's update: the very next frame brings the next one.
        Assert.Equal(releasedAt + 1, secondAt);
        // The second customer has just been sent, so the station is booked again before anyone
        // stands at it.
        Assert.True(station!.isInbound);
    }

    [Fact]
    public void Stations_listed_twice_after_a_second_collection_are_drawn_about_twice_as_often()
    {
        CustomerSpawner? spawner = null;
        StationIdentity? early = null, late = null;
        using var host = ActorFixture.Host(_ =>
        {
            var room = new GameObject("Room");
            early = ActorFixture.Station("Early", new Vector3(-3f, 0f, 2f), purchase: false);
            late = ActorFixture.Station("Late", new Vector3(3f, 0f, 2f), purchase: false);
            early.Transform.SetParent(room.Transform);
            late.Transform.SetParent(room.Transform);
            // Hidden during the first collection, so only the later FillZones call finds this
            // station.
            late.GameObject.SetActive(false);
            // A bare template: only the draw is under test here.
            spawner = ActorFixture.Spawner(room, new[] { GameObject.CreateTemplate("Marker") }, spawnTimer: float.MaxValue);
        });
        host.Step();
        late!.GameObject.SetActive(true);
        spawner!.FillZones(); // as a bought zone does
        // A second collection appends to the list without clearing it, so Early holds two of the
        // three entries.
        Assert.Equal(new[] { early, early, late }, spawner.stationIDs);
        spawner.spawnTimer = 0f;

        int earlyCount = 0, lateCount = 0;
        for (int i = 0; i < 3000; i++)
        {
            spawner.SpawnCitizenStation(spawner.customerPrefabs[0]);
            if (early!.isInbound) earlyCount++;
            if (late.isInbound) lateCount++;
            // Frees both stations after each draw; a booked one would drop out of the next draw
            // and distort the ratio.
            early.isInbound = late.isInbound = false;
        }
        Assert.Equal(3000, earlyCount + lateCount);
        double ratio = (double)earlyCount / lateCount;
        // Two entries against one predict about 2000 to 1000. The bounds accept from 938 to 1071
        // draws of Late.
        Assert.InRange(ratio, 1.8, 2.2);
    }

    [Theory]
    [InlineData(false, false, false, 2, true)] // unlocked and free
    [InlineData(true, false, false, 2, false)] // someone stands at it
    [InlineData(false, true, false, 2, false)] // someone is on the way
    [InlineData(false, false, false, 1, false)] // paid, opens next frame
    [InlineData(false, false, false, 0, false)] // locked
    [InlineData(false, false, true, 0, true)] // no price pad: nothing to unlock, so open
    public void A_station_is_free_when_unlocked_and_nobody_is_on_the_way_or_at_it(bool occupied, bool inbound, bool noPurchase, int state, bool free)
    {
        StationIdentity? station = null;
        using var host = ActorFixture.Host(_ => station = ActorFixture.Station("S", Vector3.Zero, purchase: !noPurchase));
        host.Step();
        station!.isOccupied = occupied;
        station.isInbound = inbound;
        // The last row has no purchase module, so its state of 0 is not applied and cannot lock
        // the station.
        if (station.purchaseLogic != null) station.purchaseLogic.isPurchased = state;
        Assert.Equal(free, CustomerSpawner.IsFree(station));
    }

    [Fact]
    public void A_station_without_a_customer_point_is_never_chosen_and_a_spawner_without_templates_stays_idle_and_says_so()
    {
        CustomerSpawner? noPoint = null, noTemplates = null;
        StationIdentity? pointless = null;
        var lines = new List<LogLine>();
        using var host = ActorFixture.Host(_ =>
        {
            var room = new GameObject("Room");
            pointless = ActorFixture.Station("Pointless", Vector3.Zero, purchase: false);
            pointless.customerStandPoint = null;
            pointless.Transform.SetParent(room.Transform);
            noPoint = ActorFixture.Spawner(room, new[] { ActorFixture.CustomerTemplate() });
            var other = new GameObject("Other Room");
            // Gives the second spawner an open station with a customer point, so the empty
            // template list is the only thing that holds it back.
            ActorFixture.Station("Open", new Vector3(5f, 0f, 0f), purchase: false).Transform.SetParent(other.Transform);
            noTemplates = ActorFixture.Spawner(other, Array.Empty<GameObject>());
            noTemplates.GameObject.Name = "Empty Spawner";
        });
        var sink = DevLog.Sink;
        // Swapped in after the host is built, so only lines logged during the run are collected.
        // The sink is shared by the whole process, hence the restore in finally even when the run
        // throws.
        DevLog.Sink = lines.Add;
        try
        {
            host.RunFor(3f);
        }
        finally
        {
            DevLog.Sink = sink;
        }
        Assert.Equal(0, noPoint!.SpawnedCount);
        Assert.False(pointless!.isInbound);
        Assert.Equal(0, noTemplates!.SpawnedCount);
        Assert.Empty(host.Customers());
        // Three seconds give the 1 s timer several chances, yet just one warning may name this
        // spawner.
        Assert.Single(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Empty Spawner"));
    }

    [Fact]
    public void Spawn_points_are_the_active_descendants_not_named_like_the_spawner()
    {
        CustomerSpawner? spawner = null;
        StationIdentity? station = null;
        using var host = ActorFixture.Host(_ =>
        {
            var room = new GameObject("Room");
            station = ActorFixture.Station("Shelf", new Vector3(0f, 0f, 4f), purchase: false);
            station.Transform.SetParent(room.Transform);
            spawner = ActorFixture.Spawner(room, new[] { GameObject.CreateTemplate("Marker") }, 0f,
                new Vector3(-8f, 0f, -6f), new Vector3(8f, 0f, -6f));
            var nested = spawner.GameObject.CreateChild("Spawner"); // same name as the spawner: not a point
            // Skipping the parent by name does not skip its children, so this door still counts.
            nested.CreateChild("Deep Door").Transform.Position = new Vector3(0f, 0f, -9f);
            spawner.GameObject.CreateChild("Closed Door").SetActive(false);
        });
        // No frame has been stepped, so the list is already filled once the host is built. The
        // order follows the hierarchy, with Deep Door standing where its skipped parent was.
        Assert.Equal(new[] { "Door 0", "Door 1", "Deep Door" }, spawner!.spawnLocations.Select(t => t.GameObject.Name));
    }
}
