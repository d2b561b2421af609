/*
 * Checks in each of three levels that every back room has one roof, and that the roof stays over
 * its own floor. Footprint reduces an object to its rectangle on X and Z, and Under tests whether
 * a point falls inside it; height plays no part.
 */
using Varnel.Actors;
using Varnel.Content;
using Varnel.Shell;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Actors;

public sealed class ShippedRoomRoofTests
{
    private static (float X0, float X1, float Z0, float Z1) Footprint(GameObject go)
    {
        var rs = go.GetComponentsInChildren<MeshRenderer>(true);
        return (rs.Min(r => r.Bounds.Min.X), rs.Max(r => r.Bounds.Max.X), rs.Min(r => r.Bounds.Min.Z), rs.Max(r => r.Bounds.Max.Z));
    }

    /// <summary>
    /// The edges do not count as covered, so a pad standing exactly on a roof's border passes.
    /// </summary>
    private static bool Under((float X0, float X1, float Z0, float Z1) f, Vector3 p) => p.X > f.X0 && p.X < f.X1 && p.Z > f.Z0 && p.Z < f.Z1;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Only_a_back_room_gets_a_roof_and_it_covers_that_room_alone(int levelNumber)
    {
        var prefs = new MemoryPrefsBackend();
        // The level is read from the saved preferences, so it has to be written before the host
        // starts.
        prefs.Write(new Dictionary<string, PrefValue> { ["currentLevelNumber"] = PrefValue.Of(levelNumber) });
        using var host = Shipped.Start(prefs, steps: 0);
        host.Step(3);

        // Only rooms that have a roof and share a root object with the ShopCompletion are counted.
        var rooms = host.FindAll<RoomControl>().Where(r => r.roof != null && r.roof.Transform.Root == host.Find<ShopCompletion>().Transform.Root).ToArray();
        var backRooms = host.FindAll<PurchaseZone>().Where(z => z.objectID.EndsWith(ZonesContent.BackRoomId)).ToArray();
        Assert.NotEmpty(backRooms);
        Assert.Equal(backRooms.Length, rooms.Length);

        // What stands on the shop floor: every other pad and station. None of it may sit under a roof.
        var outside = host.FindAll<PurchaseZone>().Except(backRooms).Select(z => (z.objectID, z.Transform.Position))
            .Concat(host.FindAll<StationIdentity>().Where(s => s.Transform.Position.X < backRooms[0].Transform.Position.X).Select(s => (s.stationName, s.Transform.Position)))
            .Append(("player", host.FindObject("Player").Transform.Position))
            .ToArray();
        foreach (var room in rooms)
        {
            var roof = Footprint(room.roof!);
            var floor = Footprint(room.roof!.Transform.Parent!.Find("Room Floor")!.GameObject);
            // A roof may stick out at most 0.5 past its floor. With a floor from X 8 to 14, its
            // left edge may lie from 7.5 and its right edge up to 14.5.
            Assert.InRange(roof.X0, floor.X0 - 0.5f, floor.X1);
            Assert.InRange(roof.X1, floor.X0, floor.X1 + 0.5f);
            Assert.InRange(roof.Z0, floor.Z0 - 0.5f, floor.Z1);
            Assert.InRange(roof.Z1, floor.Z0, floor.Z1 + 0.5f);
            foreach (var (name, at) in outside) Assert.False(Under(roof, at), $"a roof covers {name} at {at}");
        }
    }
}
