using Varnel.Content;
using Varnel.Control;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Stations;

/// <summary>The shipped first shop: where a restored player may stand, and that walking never leaves the lot.</summary>
public sealed class PlayerPlacementTests
{
    private const string BackRoomKey = "Shop1-BackRoom0";

    private static MemoryPrefsBackend SavedAt(Vector3 at, bool backRoomBought)
    {
        var values = new Dictionary<string, PrefValue>
        {
            [PlayerLogic.CharacterXKey] = PrefValue.Of(at.X),
            [PlayerLogic.CharacterYKey] = PrefValue.Of(at.Y),
            [PlayerLogic.CharacterZKey] = PrefValue.Of(at.Z),
        };
        if (backRoomBought) values[BackRoomKey + "_purchased"] = PrefValue.Of(2);
        var prefs = new MemoryPrefsBackend();
        prefs.Write(values);
        return prefs;
    }

    private static Vector3 StartSpot()
    {
        using var fresh = Shipped.Start(steps: 0);
        fresh.Step();
        return GameObject.FindWithTag("Player")!.Transform.Position;
    }

    [Theory]
    [InlineData(2f, 0f, -3f, false, true)]      // the shop floor: kept
    [InlineData(18f, 0f, 0f, false, false)]     // the back room while it is locked: behind the partition
    [InlineData(18f, 0f, 0f, true, true)]       // the same place once the room is bought
    [InlineData(-20f, 0f, 0f, false, false)]    // out through the entrance
    [InlineData(1e30f, 0f, 1e30f, false, false)] // the void
    [InlineData(0f, 0f, 40f, false, false)]     // past the edge of the ground
    public void A_saved_position_is_kept_only_on_walkable_reachable_floor_of_this_shop(float x, float y, float z, bool backRoomBought, bool kept)
    {
        var start = StartSpot();
        var saved = new Vector3(x, y, z);
        using var host = Shipped.Start(SavedAt(saved, backRoomBought), steps: 0);
        host.Step(2);
        Assert.Equal(backRoomBought ? 2 : 0, host.FindAll<PurchaseZone>().Single(zn => zn.Key == BackRoomKey).isPurchased);
        var at = GameObject.FindWithTag("Player")!.Transform.Position;
        if (kept) Assert.True(Vector2.Distance(new(at.X, at.Z), new(x, z)) < PlayerPlacement.SnapDistance, $"moved from {saved} to {at}");
        else Assert.True(Vector2.Distance(new(at.X, at.Z), new(start.X, start.Z)) < 0.5f, $"left at {at}, start {start}");
        Assert.True(host.Find<LotBoundary>().Contains(at));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_random_walk_never_leaves_the_lot(int seed)
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(2);
        var lot = host.Find<LotBoundary>();
        var player = GameObject.FindWithTag("Player")!.Transform;
        var random = new Random(seed);
        Key[] keys = [Key.W, Key.A, Key.S, Key.D];
        var held = new List<Key>();
        for (int i = 0; i < 90 * 60; i++)
        {
            // A new heading (one key or a diagonal) every 0.4 s, towards the walls, the entrance and the edges alike.
            if (i % 24 == 0)
            {
                foreach (var k in held) host.ReleaseKey(k);
                held.Clear();
                held.Add(keys[random.Next(4)]);
                if (random.Next(2) == 0) held.Add(keys[random.Next(4)]);
                foreach (var k in held) host.PressKey(k);
            }
            host.Step();
            Assert.True(lot.Contains(player.Position), $"off the lot at {player.Position} after {i} frames");
        }
    }
}
