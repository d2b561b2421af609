using Varnel.Platform.Navigation;

namespace Varnel.Tests.Platform.Navigation;

public sealed class NavGridTests
{
    /// <summary>
    /// A search for a goal out of reach (inside an obstacle, behind a wall, off the grid) stops once no
    /// cell left could be nearer; it must end on the same cell by the same way as the search that
    /// explores every reachable cell, also after cells change between searches.
    /// </summary>
    [Theory]
    [InlineData(1, 40, 30, 0.25)]
    [InlineData(2, 60, 45, 0.1)]
    [InlineData(3, 25, 70, 0.4)]
    [InlineData(4, 80, 80, 0.02)]
    public void A_goal_out_of_reach_gets_the_same_path_as_the_search_of_every_reachable_cell(int seed, int width, int depth, double density)
    {
        var rng = new System.Random(seed);
        var grid = new NavGrid(new Vector3(-3f, 0f, 2f), width, depth, 0.5f);
        void Scatter(int cells)
        {
            for (int i = 0; i < cells; i++) grid.SetWalkable(rng.Next(width), rng.Next(depth), rng.NextDouble() > 0.5);
        }
        for (int x = 0; x < width; x++)
        {
            for (int z = 0; z < depth; z++) grid.SetWalkable(x, z, rng.NextDouble() >= density);
        }
        // A wall with one gap that opens and closes: the far side is at times a region of its own.
        int wall = width / 2;
        for (int z = 0; z < depth; z++) grid.SetWalkable(wall, z, false);

        Vector3 Point(float margin) => new(
            grid.Origin.X + (float)(rng.NextDouble() * (width + 2 * margin) - margin) * grid.CellSize,
            0f,
            grid.Origin.Z + (float)(rng.NextDouble() * (depth + 2 * margin) - margin) * grid.CellSize);

        var early = new List<Vector3>();
        var plain = new List<Vector3>();
        int partial = 0;
        for (int round = 0; round < 300; round++)
        {
            if (round % 25 == 0)
            {
                grid.SetWalkable(wall, rng.Next(depth), round % 50 == 0);
                Scatter(width * depth / 50);
            }
            var from = Point(0f);
            // Exact cell centres too: distances to the target tie there.
            var to = round % 3 == 0 ? grid.CenterOf(rng.Next(width), rng.Next(depth), 0f) : Point(round % 7 == 0 ? 20f : 0f);
            grid.StopsEarly = true;
            var a = grid.FindPath(from, to, early);
            grid.StopsEarly = false;
            var b = grid.FindPath(from, to, plain);
            Assert.Equal(b, a);
            Assert.Equal(plain, early);
            if (a == NavPathStatus.Partial) partial++;
        }
        Assert.True(partial > 30, $"only {partial} searches had no way to their goal");
    }
}
