/*
 * Exercises the SpawnCollectibles component in a headless host: where it places areas, how it
 * draws weighted indices and how it fills tagged cells. A test builds area templates, hands them
 * to a Run whose callback sets the spawner's fields while the scene is being made, then calls
 * SpawnLinear or SpawnWeighted. InstantiatePickups works on the areas already placed, so it comes
 * after a layout. Results are read from spawnedPickupAreas and from the lines that Run collects
 * through the static DevLog.Sink, which Dispose clears again. The last test needs no host and
 * checks the templates RunnerAreas builds.
 */
using Varnel.Modes.Pickups;
using Varnel.Modes.Runner;
using Varnel.Presentation;

namespace Varnel.Tests.Modes;

/// <summary>The track builder: ordered and weighted layouts, the weights along the track, and the filling of tagged cells.</summary>
public sealed class SpawnCollectiblesTests
{
    /// <summary>
    /// Gives an area holding one "Row" child with a cell per tag, and an organizer whose row and
    /// column sizes agree with that. A null tag leaves the cell's default tag in place, which makes
    /// it a cell the filling must skip.
    /// </summary>
    private static GameObject Template(string name, params string?[] cellTags)
    {
        var area = GameObject.CreateTemplate(name);
        var organizer = area.AddComponent<LayoutOrganizer>();
        organizer.rowSize = 1;
        organizer.columnSize = cellTags.Length;
        var row = area.CreateChild("Row");
        for (int i = 0; i < cellTags.Length; i++)
        {
            var cell = row.CreateChild("Cell" + i);
            // Cells stand 2 units apart, so cell 1 is at x = 2 and a pickup left at the area's
            // origin can be told from one placed in its cell.
            cell.Transform.LocalPosition = new Vector3(i * 2f, 0f, 0f);
            if (cellTags[i] != null) cell.Tag = cellTags[i]!;
        }
        return area;
    }

    /// <summary>
    /// The names Area0, Area1 and so on follow the array index, so layouts can be compared by name
    /// alone.
    /// </summary>
    private static GameObject[] Templates(int count) => Enumerable.Range(0, count).Select(i => Template("Area" + i, "Benefit")).ToArray();

    private sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly SpawnCollectibles Spawner;
        public readonly List<string> Log = new();

        /// <summary>
        /// The callback runs while HeadlessHost.With builds the scene, so the spawner exists once
        /// the host is returned and the null-forgiving read below holds. The sink is set after
        /// that, which keeps lines logged during the scene's start out of Log.
        /// </summary>
        public Run(Action<SpawnCollectibles> setup)
        {
            SpawnCollectibles? made = null;
            Host = HeadlessHost.With(_ =>
            {
                made = new GameObject("Track").AddComponent<SpawnCollectibles>();
                setup(made);
            });
            Spawner = made!;
            DevLog.Sink = l => Log.Add(l.Text);
        }

        /// <summary>
        /// Depths in the order the areas were placed, unsorted, so a comparison also checks the
        /// order.
        /// </summary>
        public float[] Depths => Spawner.spawnedPickupAreas.Select(a => a.Transform.Position.Z).ToArray();

        /// <summary>
        /// The sink is static and would go on writing into this run's list during later tests. It
        /// is cleared before the host goes, so lines logged while the host shuts down are not
        /// collected either.
        /// </summary>
        public void Dispose()
        {
            DevLog.Sink = null;
            Host.Dispose();
        }
    }

    /// <summary>
    /// The first depth expected is the start plus the gap: 0 + 10 = 10, and 50 + 10 = 60. Twelve
    /// templates are more than either case places, so it is the track length and not the array that
    /// ends the layout.
    /// </summary>
    [Theory]
    // start, end, interval, gap -> the depths placed; the last area lands past the track length, so no completion line
    [InlineData(0f, 100f, 10, 10, new[] { 10f, 20f, 30f, 40f, 50f, 60f, 70f, 80f, 90f, 100f })]
    // the next depth is compared with the track length (100), not the end depth
    [InlineData(50f, 150f, 10, 10, new[] { 60f, 70f, 80f, 90f, 100f })]
    public void Ordered_layout_places_areas_one_interval_apart_and_stops_silently_past_the_length(float start, float end, int interval, int gap, float[] depths)
    {
        using var run = new Run(s =>
        {
            s.pickupAreas = Templates(12);
            s.startPos = start;
            s.endPos = end;
            s.spawnInterval = interval;
            s.distanceFromPlayer = gap;
        });
        run.Spawner.SpawnLinear();
        Assert.Equal(depths, run.Depths);
        // Names are compared index by index with the template array: the ordered layout has to
        // take templates in array order, not just reach the right depths.
        Assert.Equal(run.Spawner.pickupAreas!.Take(depths.Length).Select(t => t.Name), run.Spawner.spawnedPickupAreas.Select(a => a.Name));
        Assert.All(run.Spawner.spawnedPickupAreas, a => Assert.Same(run.Spawner.Transform, a.Transform.Parent));
        Assert.DoesNotContain("Pickup Areas Created : Ordered", run.Log);
    }

    /// <summary>
    /// Start and gap keep their defaults here, and the first area is expected at 0. The ten areas
    /// end at 90, short of the length of 100, and that is the case in which the completion line is
    /// due.
    /// </summary>
    [Fact]
    public void A_layout_that_fits_logs_its_completion_and_a_second_layout_replaces_the_first()
    {
        using var run = new Run(s =>
        {
            s.pickupAreas = Templates(12);
            s.endPos = 100f;
            s.spawnInterval = 10;
        });
        run.Spawner.SpawnLinear();
        Assert.Equal(new[] { 0f, 10f, 20f, 30f, 40f, 50f, 60f, 70f, 80f, 90f }, run.Depths);
        Assert.Contains("Pickup Areas Created : Ordered", run.Log);
        // Copied, so the check below still looks at the first ten areas whatever the second layout
        // does to the spawner's own list.
        var first = run.Spawner.spawnedPickupAreas.ToList();
        run.Spawner.SpawnWeighted();
        // No frame is stepped in between, so the old areas must already read as destroyed when
        // SpawnWeighted returns.
        Assert.All(first, a => Assert.True(a.IsDestroyed));
        Assert.Equal(10, run.Spawner.spawnedPickupAreas.Count);
        Assert.Contains("Pickup Areas Created : Randomized", run.Log);
    }

    [Fact]
    public void Weighted_layout_refuses_ten_templates_and_places_nothing()
    {
        using var run = new Run(s =>
        {
            s.pickupAreas = Templates(10);
            s.endPos = 100f;
            s.spawnInterval = 10;
        });
        run.Spawner.SpawnWeighted();
        Assert.Empty(run.Spawner.spawnedPickupAreas);
        // The number in the message is the shortfall: ten templates are one short, so eleven is
        // the smallest count this expects to be accepted.
        Assert.Contains("Please add 1 more objects to Pickup Areas array", run.Log);
    }

    /// <summary>
    /// With an interval of 0 the depth would stay where it is, and with -5 it would run backwards,
    /// so a loop waiting to pass the track length would not end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void An_interval_under_one_is_refused_with_a_clear_line_instead_of_laying_out_for_ever(int interval)
    {
        using var run = new Run(s =>
        {
            s.pickupAreas = Templates(12);
            s.endPos = 100f;
            s.spawnInterval = interval;
        });
        run.Spawner.SpawnWeighted();
        run.Spawner.SpawnLinear();
        Assert.Empty(run.Spawner.spawnedPickupAreas);
        // Two lines for two calls: neither layout may skip the check. Matching the prefix leaves
        // the rest of the wording free.
        Assert.Equal(2, run.Log.Count(l => l.StartsWith("Spawn interval must be at least 1", StringComparison.Ordinal)));
    }

    [Fact]
    public void Ordered_layout_with_fewer_templates_than_areas_stops_at_the_last_template()
    {
        // A length of 100 at interval 10 has room for ten areas, but the ordered layout uses a
        // template once, so three templates must end it without an index past the array.
        using var run = new Run(s =>
        {
            s.pickupAreas = Templates(3);
            s.endPos = 100f;
            s.spawnInterval = 10;
        });
        run.Spawner.SpawnLinear();
        Assert.Equal(3, run.Spawner.spawnedPickupAreas.Count);
    }

    /// <summary>
    /// The k values quoted beside the rows fit 100 - p / 10 whatever the length is: 600 gives 40,
    /// and 250 gives 75 even on a track of 300. Keep that in mind when adding a row, since k is not
    /// the share of the track.
    /// </summary>
    [Theory]
    // p, L, and the lowest and highest index the bands allow there
    [InlineData(600f, 1000f, 3, 7)]   // k = 40: the draw is always under 50, only the second table is used
    [InlineData(950f, 1000f, 0, 5)]   // k = 5: the early areas draw from the first six
    [InlineData(150f, 1000f, 0, 9)]   // k = 85: 7..9 from the second table, 0..9 from the first
    [InlineData(250f, 300f, 0, 5)]    // k = 75: 0..4 near the start (first table), 0..5 otherwise
    [InlineData(0f, 1000f, 0, 5)]     // at the start position itself: the last rows of both tables
    public void Spawn_weights_draw_within_the_band_of_the_running_position(float p, float length, int low, int high)
    {
        using var run = new Run(s => s.seed = 42);
        // Called by hand because no layout runs here; the draws are taken straight from
        // SpawnWeights.
        run.Spawner.SetVariables();
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(run.Spawner.SpawnWeights(p, length));
        // Both ends are compared for equality, so the draws must reach the band's limits as well
        // as stay inside them. That takes many draws, and the fixed seed makes the outcome
        // repeatable.
        Assert.Equal(low, seen.Min());
        Assert.Equal(high, seen.Max());
    }

    [Fact]
    public void Late_positions_lean_toward_the_last_templates()
    {
        using var run = new Run(s => s.seed = 7);
        run.Spawner.SetVariables();
        var late = Enumerable.Range(0, 2000).Select(_ => run.Spawner.SpawnWeights(150f, 1000f)).ToArray();
        // Half the draws come from 7..9, the other half spread over 0..9.
        Assert.InRange(late.Count(i => i >= 7) / 2000.0, 0.55, 0.75);
    }

    [Fact]
    public void The_same_seed_lays_out_the_same_track_and_another_seed_a_different_one()
    {
        // Builds a new host and spawner for each call, so the two layouts with seed 5 share no
        // random state and can agree only through the seed.
        string[] Layout(int seed)
        {
            using var run = new Run(s =>
            {
                s.pickupAreas = Templates(12);
                s.endPos = 400f;
                s.spawnInterval = 10;
                s.seed = seed;
            });
            run.Spawner.SpawnWeighted();
            return run.Spawner.spawnedPickupAreas.Select(a => a.Name).ToArray();
        }

        // 400 / 10 = 40 areas out of 12 templates: unlike the ordered layout, the weighted one may
        // use a template again.
        Assert.Equal(40, Layout(5).Length);
        Assert.Equal(Layout(5), Layout(5));
        Assert.NotEqual(Layout(5), Layout(6));
    }

    [Fact]
    public void Tagged_cells_get_one_kind_of_each_per_area_and_untagged_cells_stay_empty()
    {
        var good = new[] { GameObject.CreateTemplate("Coin"), GameObject.CreateTemplate("Gem") };
        var bad = new[] { GameObject.CreateTemplate("Spike"), GameObject.CreateTemplate("Wall") };
        using var run = new Run(s =>
        {
            // Two templates and two places, at depths 0 and 10, so "Mixed" becomes the first
            // spawned area and "Plain" the second.
            s.pickupAreas = [Template("Mixed", "Benefit", "Detriment", null, "Benefit", "Detriment"), Template("Plain", null, null)];
            s.benefits = good;
            s.detriments = bad;
            s.endPos = 20f;
            s.spawnInterval = 10;
            s.seed = 3;
        });
        run.Spawner.SpawnLinear();
        run.Spawner.InstantiatePickups();

        var mixed = run.Spawner.spawnedPickupAreas[0].Transform.GetChild(0);
        // Joins the names of everything in the cell, so a cell filled twice gives
        // "Coin_Pickup,Gem_Pickup" and fails the membership checks below.
        string Contents(int cell) => string.Join(",", mixed.GetChild(cell).Children.Select(c => c.GameObject.Name));
        Assert.Equal(Contents(0), Contents(3));
        Assert.Equal(Contents(1), Contents(4));
        Assert.Contains(Contents(0), new[] { "Coin_Pickup", "Gem_Pickup" });
        Assert.Contains(Contents(1), new[] { "Spike_Pickup", "Wall_Pickup" });
        Assert.Equal("", Contents(2));
        Assert.Equal(mixed.GetChild(1).Position, mixed.GetChild(1).GetChild(0).Position);
        var plain = run.Spawner.spawnedPickupAreas[1].Transform.GetChild(0);
        Assert.All(plain.Children, c => Assert.Empty(c.Children));
        // Cells 0 and 3 account for the two beneficial lines and cells 1 and 4 for the two
        // detrimental ones; the plain area must add none.
        Assert.Equal(2, run.Log.Count(l => l == "Beneficial Object Created"));
        Assert.Equal(2, run.Log.Count(l => l == "Detrimental Object Created"));
    }

    [Fact]
    public void The_per_cell_lines_of_a_fill_are_detail_lines_a_console_can_leave_out_while_the_summary_is_not()
    {
        var lines = new List<LogLine>();
        using var run = new Run(s =>
        {
            s.pickupAreas = [Template("Mixed", "Benefit", "Detriment", null)];
            s.benefits = [GameObject.CreateTemplate("Coin")];
            s.detriments = [GameObject.CreateTemplate("Spike")];
            s.endPos = 10f;
            s.spawnInterval = 10;
        });
        // Takes the place of the sink that Run installed, which keeps the text but drops the
        // Detail flag. From here on run.Log receives nothing.
        DevLog.Sink = lines.Add;
        run.Spawner.SpawnLinear();
        run.Spawner.InstantiatePickups();

        var plain = lines.Where(l => !l.Detail).Select(l => l.Text).ToList();
        Assert.Contains("Pickup Areas Created : Ordered", plain);
        Assert.DoesNotContain(plain, t => t.Contains("Matrix", StringComparison.Ordinal) || t.EndsWith("Object Created", StringComparison.Ordinal));
        var detail = lines.Where(l => l.Detail).Select(l => l.Text).ToList();
        Assert.Contains("Matrix Cleared", detail);
        Assert.Contains(detail, t => t.StartsWith("Added to the Matrix = 0/0/", StringComparison.Ordinal));
        Assert.Contains("Beneficial Object Created", detail);
        Assert.Contains("Detrimental Object Created", detail);
    }

    [Fact]
    public void Filling_reports_missing_kinds_and_stops_at_an_area_without_an_organizer()
    {
        var bare = GameObject.CreateTemplate("Bare");
        using var run = new Run(s =>
        {
            s.pickupAreas = [Template("First", "Benefit"), bare, Template("Third", "Benefit")];
            s.endPos = 30f;
            s.spawnInterval = 10;
        });
        run.Spawner.SpawnLinear();
        // Neither kind of pickup has been set yet, so this fill must report that; the second fill
        // below runs on the same areas.
        run.Spawner.InstantiatePickups();
        Assert.Contains("Please add some objects to Pickup Types array", run.Log);

        run.Spawner.benefits = [GameObject.CreateTemplate("Coin")];
        run.Spawner.detriments = [GameObject.CreateTemplate("Spike")];
        run.Spawner.InstantiatePickups();
        Assert.Contains("Couldn't find LayoutOrganizer in pickup areas. Aborting!", run.Log);
        // Exactly one pickup: the first attempt left nothing behind, and the second filled this
        // area before it met the bare one. The third area stays empty because the fill stops there
        // and does not skip ahead.
        Assert.Single(run.Spawner.spawnedPickupAreas[0].Transform.GetChild(0).GetChild(0).Children);
        Assert.Empty(run.Spawner.spawnedPickupAreas[2].Transform.GetChild(0).GetChild(0).Children);
    }

    [Fact]
    public void Every_shipped_area_template_has_an_organizer_and_a_way_through_every_row_whatever_comes_before()
    {
        var templates = RunnerAreas.Build(RunnerKinds.Build());
        // With fewer templates than this the weighted layout would refuse to run.
        Assert.True(templates.Length >= SpawnCollectibles.MinimumWeightedTemplates);
        foreach (var area in templates)
        {
            var organizer = area.GetComponent<LayoutOrganizer>();
            Assert.NotNull(organizer);
            // The organizer's sizes must match the real children: a row index without a child
            // fails at GetChild, and a wrong column count fails the comparison below.
            for (int r = 0; r < organizer!.rowSize; r++)
            {
                var row = area.Transform.GetChild(r);
                Assert.Equal(organizer.columnSize, row.ChildCount);
                Assert.True(row.Children.Any(c => c.GameObject.Tag != SpawnCollectibles.DetrimentTag), $"{area.Name} row {r} is closed");
                // Areas meet in any order: the rows at their ends keep the middle lane open.
                if (r == 0 || r == organizer.rowSize - 1) Assert.NotEqual(SpawnCollectibles.DetrimentTag, row.GetChild(1).GameObject.Tag);
            }
        }
    }
}
