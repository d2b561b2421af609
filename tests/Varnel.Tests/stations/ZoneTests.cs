/*
 * Covers the areas outside the stations: a room that is bought, a source that piles up
 * collectibles, a fillable point and a waiting point. The hosts build on PlayerFixture and add one
 * area each. Buying a room follows the same path as a station, from 0 through 1 to 2, and reaching
 * 2 shows the design, hides the pad and frees the door bodies. Tests invest by writing
 * investedPrice and then step frames or run for a time.
 */
using Varnel.Content;
using Varnel.Shell;
using Varnel.Stations;
using Varnel.Tests.Control;

namespace Varnel.Tests.Stations;

public sealed class ZoneTests
{
    /// <summary>
    /// The player starts at (-6, -6), away from the room at x = 4, so it does not touch the pad or
    /// the doors unless a test moves it.
    /// </summary>
    private static HeadlessHost RoomHost(IPrefsBackend? prefs = null)
        => PlayerFixture.Host(start: new Vector3(-6f, 0f, -6f), prefs: prefs, extra: _ =>
        {
            var level = new GameObject("Level");
            ZonesContent.BackRoom(level, "T-", new Vector3(4f, 0f, 0f), 0f, 12f, 300f);
        });

    [Fact]
    public void A_paid_zone_goes_to_state_one_that_frame_and_opens_on_the_next()
    {
        using var host = RoomHost();
        var zone = host.Find<PurchaseZone>();
        Assert.Equal(0, zone.isPurchased);
        Assert.False(zone.design!.ActiveSelf);
        // A kinematic door body is not moved by forces, which is what keeps the closed room shut.
        Assert.All(zone.doors, d => Assert.True(d.IsKinematic));
        Assert.Equal("300", zone.purchaseText!.Value);

        zone.investedPrice = 300f;
        host.Step();
        Assert.Equal(1, zone.isPurchased);
        Assert.False(zone.design.ActiveSelf);
        host.Step();
        Assert.Equal(2, zone.isPurchased);
        Assert.True(zone.design.ActiveSelf);
        Assert.False(zone.purchaseObj!.ActiveSelf);
        Assert.All(zone.doors, d => Assert.False(d.IsKinematic));
        Assert.Equal(1f, zone.filler!.FillAmount);
    }

    /// <summary>
    /// 1234567.5 has more than seven digits and is rounded to 1234568. A price of nine digits no
    /// longer fits and switches to exponent form. The last row shows that a fraction left to pay,
    /// 300 - 299.75, is not rounded away.
    /// </summary>
    [Theory]
    // The same seven-digit general format as a station's pad.
    [InlineData(300f, 0f, "300")]
    [InlineData(1234567.5f, 0f, "1234568")]
    [InlineData(123456789f, 0f, "1.234568E+08")]
    [InlineData(300f, 299.75f, "0.25")]
    public void The_zone_pad_shows_what_is_left_like_a_station_pad(float price, float invested, string shown)
    {
        using var host = RoomHost();
        var zone = host.Find<PurchaseZone>();
        zone.purchasePrice = price;
        zone.investedPrice = invested;
        host.Step();
        Assert.Equal(shown, zone.purchaseText!.Value);
    }

    [Fact]
    public void Released_doors_swing_into_the_room_and_clear_the_doorway()
    {
        using var host = RoomHost();
        var zone = host.Find<PurchaseZone>();
        zone.investedPrice = 300f;
        // The zone opens within the first two frames, and the rest of the 1.5 s is time for the
        // doors to swing.
        host.RunFor(1.5f);
        foreach (var door in zone.doors)
        {
            Assert.InRange(door.GetComponent<SwingDoor>()!.OpenedAngle, 80f, 110f);
            var leaf = door.Transform.Find("Leaf")!;
            Assert.True(leaf.Position.X > 4.5f, "the leaf points into the room");
            // The hinge must still be at its place, so the door has turned and not drifted.
            Assert.Equal(4.35f, door.Transform.Position.X, 2);
        }
    }

    [Fact]
    public void Closed_doors_stop_the_player_and_open_ones_let_it_through()
    {
        using var host = RoomHost();
        var player = host.Player();
        // Body and transform are moved together so that physics and scene agree on the starting
        // point.
        player.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 0f, 0f);
        player.Transform.Position = Vector3.Zero;
        host.PressKey(Key.W);
        host.RunFor(1.5f);
        // The player has walked from x = 0 along +x and is held in front of the doors.
        Assert.InRange(player.Transform.Position.X, 3f, 4f);
        // The key is released while the doors open, so they swing by themselves and are not pushed
        // by the player.
        host.ReleaseKey(Key.W);
        host.Find<PurchaseZone>().investedPrice = 300f;
        host.RunFor(1.5f);
        host.PressKey(Key.W);
        host.RunFor(1f);
        Assert.True(player.Transform.Position.X > 6f);
    }

    [Fact]
    public void A_zone_restored_as_bought_shows_its_contents_at_once_with_its_doors_free()
    {
        var prefs = new MemoryPrefsBackend();
        using var host = RoomHost(prefs);
        host.Find<PurchaseZone>().investedPrice = 300f;
        // Two frames are enough to reach state 2; the third lets it settle before the restart.
        host.Step(3);
        host.Restart();
        host.Step();
        var zone = host.Find<PurchaseZone>();
        Assert.Equal(2, zone.isPurchased);
        Assert.True(zone.design!.ActiveSelf);
        Assert.False(zone.purchaseObj!.ActiveSelf);
        Assert.All(zone.doors, d => Assert.False(d.IsKinematic));
        Assert.Equal(300f, zone.investedPrice);
    }

    /// <summary>
    /// The elapsed time starts equal to the interval, so the first item is due at once and the pile
    /// already holds one when a test begins.
    /// </summary>
    private static HeadlessHost SourceHost(bool interval = true, int limit = 3, IPrefsBackend? prefs = null)
        => PlayerFixture.Host(start: new Vector3(-8f, 0f, -8f), prefs: prefs, extra: _ =>
        {
            var zone = ZonesContent.Source(new GameObject("Level"), "S", 1, Vector3.Zero, limit);
            zone.canSpawnOnInterval = interval;
            zone.spawnInterval = 0.5f;
            zone.spawnElapsed = 0.5f;
        });

    [Fact]
    public void A_source_fills_on_its_interval_to_its_limit_and_refills_the_frame_after_a_take()
    {
        using var host = SourceHost();
        var zone = host.Find<CollectibleZone>();
        Assert.Single(zone.collectibles);
        // One item is there at the start, and 1.02 s holds two intervals of 0.5 s, which brings
        // the pile to the limit of three.
        host.RunFor(1.02f);
        Assert.Equal(3, zone.collectibles.Count);
        Assert.Equal(2f * zone.collectibleSpacing, zone.collectibles[2].Transform.Position.Y - zone.collectibles[0].Transform.Position.Y, 3);
        host.RunFor(2f);
        Assert.Equal(3, zone.collectibles.Count);
        // A full pile does not reset the timer, so it stays at or above the interval. That is why
        // the next frame after a take spawns a replacement without a new wait.
        Assert.True(zone.spawnElapsed >= zone.spawnInterval);

        ItemControl.Instance!.Remove(zone.collectibles);
        host.Step();
        Assert.Equal(3, zone.collectibles.Count);
    }

    [Fact]
    public void A_source_without_its_interval_stays_empty()
    {
        // The timer is due here as well, so the empty pile shows that the flag blocks even the
        // first item.
        using var host = SourceHost(interval: false);
        host.RunFor(3f);
        Assert.Empty(host.Find<CollectibleZone>().collectibles);
    }

    [Fact]
    public void A_source_pile_is_stored_only_while_closed_and_rebuilt_at_start()
    {
        var prefs = new MemoryPrefsBackend();
        using var host = SourceHost(prefs: prefs);
        // The starting item plus one after 0.5 s makes two.
        host.RunFor(0.6f);
        Assert.Equal(2, host.Find<CollectibleZone>().collectibles.Count);
        // The start may be a checkpoint (the start money is set); the pile's growth is not written while open.
        Assert.NotEqual(2, host.Prefs.GetInt("spawnedCollectibles_S", 0));
        // The flag is static and would outlast this host, so it is set for a single frame and
        // cleared again.
        GameSingleton.isGameClosed = true;
        host.Step();
        GameSingleton.isGameClosed = false;
        Assert.Equal(2, host.Prefs.GetInt("spawnedCollectibles_S", 0));
    }

    [Fact]
    public void A_fillable_point_hides_one_item_per_customer_and_its_filler_drops_with_each()
    {
        using var host = PlayerFixture.Host(extra: _ =>
        {
            var go = new GameObject("Fill");
            var f = go.AddComponent<FillableLogic>();
            f.fillableID = "F1";
            f.fillAtStart = 0;
            for (int i = 0; i < 4; i++)
            {
                var item = go.CreateChild("Item " + i);
                item.SetActive(false);
                f.items.Add(item);
            }
            f.fillerImage = new GameObject("Filler").AddComponent<Image>();
            f.refillText = new GameObject("Text").AddComponent<Text>();
        });
        var fill = host.Find<FillableLogic>();
        host.Step();
        Assert.Equal("Refill", fill.refillText!.Value);
        // The point starts empty, so the test fills it by hand: the flag and the visible items
        // have to be set together.
        fill.filled = 1;
        foreach (var item in fill.items) item.SetActive(true);
        // The fill is the share of items left: 3/4, 2/4 and 1/4.
        float[] expected = { 0.75f, 0.5f, 0.25f };
        for (int i = 0; i < 3; i++)
        {
            fill.CheckFilled();
            host.Step();
            Assert.False(fill.items[i].ActiveSelf);
            Assert.Equal(expected[i], fill.fillerImage!.FillAmount, 3);
        }
        // The fourth customer takes the last item, which marks the point as empty and sets the
        // count back to 0.
        fill.CheckFilled();
        Assert.Equal(0, fill.filled);
        Assert.Equal(0, fill.currCustomerCount);
    }

    [Fact]
    public void A_wait_point_fills_while_the_player_stands_in_it_with_a_customer_on_the_point()
    {
        using var host = PlayerFixture.Host(extra: _ =>
        {
            var go = new GameObject("Wait");
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2f, 2f, 2f);
            go.AddComponent<WaitZoneLogic>().waitTime = 1f;
        });
        var wait = host.Find<WaitZoneLogic>();
        host.RunFor(1.5f);
        // The player alone has been there longer than the 1 s wait, so the missing customer is
        // what holds it back.
        Assert.Equal(0, wait.filled);
        wait.isOnPoint = true;
        // 1.1 s is just over the wait time, which leaves a few frames of slack.
        host.RunFor(1.1f);
        Assert.Equal(1, wait.filled);
    }
}
