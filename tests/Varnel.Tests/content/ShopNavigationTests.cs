/*
 * Runs the busy shop and checks after every step that no active agent stands off the walkable grid
 * or inside a solid collider's bounds. Solids gathers the blocking colliders afresh each step,
 * since rooms open during the run, and PathOf names the offender in the fault text. Afterwards the
 * grid's extent is compared with the colliders it has to cover, leaving out those that Ignored
 * finds by tag. The run is made with frames of 1/30 s and of 0.25 s, where an agent covers far
 * more ground per step.
 */
using Varnel.Content;
using Varnel.Bot;

namespace Varnel.Tests.Content;

/// <summary>The shipped shop with every room open and customers streaming in, walked by its agents.</summary>
public sealed class ShopNavigationTests
{
    private static string PathOf(GameObject go)
    {
        var s = go.Name;
        for (var t = go.Transform.Parent; t != null; t = t.Parent) s = t.GameObject.Name + "/" + s;
        return s;
    }

    /// <summary>Solid colliders that stop the player and stand in the agents' way: shelves, counters, walls.</summary>
    private static void Solids(NavigationWorld nav, List<Collider> into)
    {
        into.Clear();
        foreach (var c in Runtime.Current.GetSystem<PhysicsWorld>().Colliders)
        {
            if (c.IsTrigger || !c.IsActiveAndEnabled || c.GetComponentInParent<NavMeshAgent>() != null || c.GameObject.CompareTag("Player")) continue;
            // A body moved by physics is no fixed obstacle, while a kinematic one still counts.
            if (c.AttachedRigidbody is { IsKinematic: false }) continue;
            var b = c.Bounds;
            // Only colliders reaching into the band between step height and agent height matter:
            // lower ones are stepped over and higher ones passed under.
            if (b.Max.Y < nav.GroundHeight + nav.StepHeight || b.Min.Y > nav.GroundHeight + nav.AgentHeight) continue;
            into.Add(c);
        }
    }

    private static bool Ignored(NavigationWorld nav, Collider c)
    {
        // The walk starts at the collider itself and goes up to the root, so a tag on a parent
        // covers everything below it.
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            if (nav.IgnoredTags.Contains(t.GameObject.Tag)) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(1f / 30f, 120f)]
    [InlineData(0.25f, 180f)]
    public void Customers_and_the_clerk_never_stand_inside_a_shelf_counter_or_wall_and_the_grid_covers_the_shop(float frame, float seconds)
    {
        using var host = new HeadlessHost(BusyShop.Wrap(GameScenes.Create()), seed: 5, frameTime: frame);
        host.Load(GameScenes.ArcadeIdle);
        var nav = Runtime.Current.GetSystem<NavigationWorld>();
        var solids = new List<Collider>();
        var faults = new List<string>();
        int mostAgents = 0;
        int frames = (int)(seconds / frame);
        // The limit is tested between frames, so a single bad frame can still take the list past
        // ten.
        for (int f = 0; f < frames && faults.Count < 10; f++)
        {
            host.Step();
            Solids(nav, solids);
            mostAgents = Math.Max(mostAgents, nav.Agents.Count);
            foreach (var a in nav.Agents)
            {
                if (!a.IsActiveAndEnabled) continue;
                var p = a.Transform.Position;
                if (!nav.Grid.IsWalkable(p)) faults.Add($"{f * frame:0.0}s {a.Name} off the walkable grid at {p}");
                foreach (var c in solids)
                {
                    var b = c.Bounds;
                    // The comparison is strict, so touching a face is not inside. Height is left
                    // out because Solids has already filtered by it.
                    if (p.X > b.Min.X && p.X < b.Max.X && p.Z > b.Min.Z && p.Z < b.Max.Z) faults.Add($"{f * frame:0.0}s {a.Name} inside {PathOf(c.GameObject)} at {p}");
                }
            }
        }
        Assert.Empty(faults);
        // Without enough agents the empty fault list would prove little.
        Assert.True(mostAgents >= 20, $"only {mostAgents} agents at most");

        // Every room is open by now: the grid reaches past each of them and their doors' pavement.
        Assert.True(solids.Count >= 20, $"{solids.Count} solid parts");
        var g = nav.Grid;
        var gridMax = g.Origin + new Vector3(g.Width * g.CellSize, 0f, g.Depth * g.CellSize);
        foreach (var c in Runtime.Current.GetSystem<PhysicsWorld>().Colliders)
        {
            // Scenery outside the shop (trees round it) is left out of the grid on purpose.
            if (c.IsTrigger || c.AttachedRigidbody is { IsKinematic: false } || (nav.IgnoredLayers & (1 << c.Layer)) != 0 || Ignored(nav, c)) continue;
            var b = c.Bounds;
            Assert.True(b.Min.X >= g.Origin.X && b.Min.Z >= g.Origin.Z && b.Max.X <= gridMax.X && b.Max.Z <= gridMax.Z, $"{PathOf(c.GameObject)} {b.Min}..{b.Max} lies outside the grid {g.Origin}..{gridMax}");
        }
    }
}
