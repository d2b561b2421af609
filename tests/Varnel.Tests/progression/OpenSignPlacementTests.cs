/*
 * Checks where the open sign stands in shipped levels 1 to 3: at least one unit inside the floor's
 * edges and outside the footprint of each solid box collider. The level is picked through the
 * stored currentLevelNumber, so the save is written before the host starts.
 */
using Varnel.Content;
using Varnel.Shell;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Progression;

public sealed class OpenSignPlacementTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_open_sign_stands_on_the_shop_floor_inside_the_walls_and_clear_of_solid_things(int levelNumber)
    {
        var prefs = new MemoryPrefsBackend();
        prefs.Write(new Dictionary<string, PrefValue> { ["currentLevelNumber"] = PrefValue.Of(levelNumber) });
        using var host = Shipped.Start(prefs, steps: 0);
        host.Step(3);
        var sign = host.FindObject("Open Sign");
        var level = host.Find<ShopCompletion>().Transform;
        var floor = level.Find("Floor")!.GameObject.GetComponent<MeshRenderer>()!.Bounds;
        var at = sign.Transform.Position;
        Assert.InRange(at.X, floor.Min.X + 1f, floor.Max.X - 1f);
        Assert.InRange(at.Z, floor.Min.Z + 1f, floor.Max.Z - 1f);
        // Walls, counters, desks: the post must not stand in any of them.
        foreach (var c in level.GameObject.GetComponentsInChildren<BoxCollider>(true).Where(c => !c.IsTrigger))
        {
            var b = c.Bounds;
            // Height is left out: only X and Z count, with 0.2 added around the box, so a box
            // ending at X = 2 rules out positions below 2.2.
            bool inside = at.X > b.Min.X - 0.2f && at.X < b.Max.X + 0.2f && at.Z > b.Min.Z - 0.2f && at.Z < b.Max.Z + 0.2f;
            Assert.False(inside, $"the sign at {at} stands in {c.GameObject.Name} {b.Min}..{b.Max}");
        }
    }
}
