/*
 * Runs StaticScenery through whole frames and compares what would be drawn with the live scene. A
 * test builds boxes in a headless host, then StandInHost.Frame steps the game, updates the batches
 * and snapshots those that are out of date, and AssertShowsTheScene checks the outcome. A snapshot
 * is kept until its batch stops being Current, so a change the scenery misses shows up as an old
 * matrix or colour. The scenery is reached through the static RenderWorld.Current, and each test
 * disposes its host.
 */
namespace Varnel.Tests.Platform.Rendering;

/// <summary>
/// Scenery merged into batches must never show anything but the scene as it is now: drives a small
/// shop floor through purchases, moves, recolours and removals with a stand-in host that builds its
/// "meshes" the way the desktop does (a snapshot of each member when its batch is rebuilt) and checks
/// every frame that each visible renderer is drawn exactly once, where it is and in its colour.
/// </summary>
public sealed class StaticSceneryTests
{
    /// <summary>
    /// Tests loop with f &lt;= Settle, one frame more than the constant, before they expect a still
    /// box to be merged.
    /// </summary>
    private const int Settle = StaticScenery.SettleFrames;

    /// <summary>The host's side: rebuilt batches remember their members' place and colour; the rest is drawn live.</summary>
    private sealed class StandInHost
    {
        /// <summary>
        /// Keyed by identity, so two batches never share a snapshot. Entries of batches that are
        /// gone stay here unread, because Drawn walks only the batches listed now.
        /// </summary>
        private readonly Dictionary<SceneryBatch, List<(MeshRenderer R, Matrix4x4 World, Color Color)>> built = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Counts batches built, not frames, so a batch rebuilt in three frames adds three.
        /// </summary>
        public int Rebuilds { get; private set; }

        /// <summary>
        /// The order matters: the game steps first, the scenery then looks at the result, and only
        /// then are snapshots taken. A snapshot taken before Update would miss what Update changed
        /// in the batches.
        /// </summary>
        public void Frame(HeadlessHost host)
        {
            host.Step();
            var world = RenderWorld.Current;
            world.Scenery.Update(world.Renderers, Time.FrameCount, Vector3.UnitX);
            foreach (var b in world.Scenery.Batches)
            {
                // A batch that calls itself current keeps its old snapshot on purpose; refreshing
                // it anyway would hide a change the scenery failed to notice.
                if (b.Current) continue;
                // ToList copies matrices and colours at this moment. A lazy query would read them
                // at drawing time and could never be stale.
                built[b] = b.Members.Select(r => (r, StaticScenery.WorldOf(r), r.GetSharedMaterial(0).Color)).ToList();
                b.BuiltVersion = b.Version;
                Rebuilds++;
            }
        }

        /// <summary>
        /// Joins the snapshots of current batches with the unmerged renderers read live. A renderer
        /// marked merged whose batch is not current lands in neither group, which the count check
        /// then reports.
        /// </summary>
        public List<(MeshRenderer R, Matrix4x4 World, Color Color)> Drawn()
        {
            var world = RenderWorld.Current;
            var drawn = new List<(MeshRenderer, Matrix4x4, Color)>();
            foreach (var b in world.Scenery.Batches)
            {
                if (b.Current) drawn.AddRange(built[b]);
            }
            foreach (var r in world.Renderers.OfType<MeshRenderer>())
            {
                if (!StaticScenery.IsMerged(r)) drawn.Add((r, r.Transform.LocalToWorldMatrix, r.GetSharedMaterial(0).Color));
            }
            return drawn;
        }

        /// <summary>Every enabled renderer drawn once, as it is now; nothing else.</summary>
        public void AssertShowsTheScene(string when)
        {
            var drawn = Drawn();
            var live = RenderWorld.Current.Renderers.OfType<MeshRenderer>().ToList();
            // The count catches leftovers, such as a destroyed box still in a snapshot. Single
            // below catches one box drawn twice while another is missing, where the counts would
            // agree.
            Assert.True(drawn.Count == live.Count, $"{when}: {drawn.Count} drawn for {live.Count} renderers");
            foreach (var r in live)
            {
                var d = Assert.Single(drawn, x => x.R == r);
                // Matrices are compared exactly, without a tolerance, so even a tiny shift left
                // out of a batch fails.
                Assert.True(d.World == r.Transform.LocalToWorldMatrix, $"{when}: {r.Name} drawn at {d.World.Translation}, stands at {r.Transform.Position}");
                Assert.True(d.Color == r.GetSharedMaterial(0).Color, $"{when}: {r.Name} drawn {d.Color}, is {r.GetSharedMaterial(0).Color}");
            }
        }
    }

    private static MeshRenderer Box(string name, Vector3 at, Color color, Vector3? scale = null, GameObject? parent = null)
    {
        var go = new GameObject(name);
        // The parent is set before the position, so the box ends up at the given world position
        // under any parent; the scale stays local to the parent.
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = at;
        go.Transform.LocalScale = scale ?? Vector3.One;
        var r = go.AddComponent<MeshRenderer>();
        r.Material.Color = color;
        return r;
    }

    /// <summary>
    /// The fields are filled by the scene callback in Build, and tests use them to change single
    /// boxes later.
    /// </summary>
    private sealed class Shop
    {
        public MeshRenderer Floor = null!, Shelf = null!, Crate = null!, Pad = null!, Fruit = null!;
        public GameObject Station = null!;
        public MeshRenderer StationTop = null!;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Shop Shop) Build()
    {
        var s = new Shop();
        var host = HeadlessHost.With(_ =>
        {
            s.Floor = Box("Floor", new Vector3(0f, -0.05f, 0f), Color.White, new Vector3(20f, 0.1f, 20f));
            s.Shelf = Box("Shelf", new Vector3(2f, 1f, 2f), Color.Red);
            s.Crate = Box("Crate", new Vector3(2.5f, 0.5f, 3f), Color.Blue);
            s.Pad = Box("Price Pad", new Vector3(-3f, 0.02f, 1f), Color.Green, new Vector3(1.5f, 0.04f, 1.5f));
            s.Fruit = Box("Fruit", new Vector3(2f, 2.2f, 2f), Color.Yellow, new Vector3(0.3f, 0.3f, 0.3f));
            s.Station = new GameObject("Juice Station");
            s.StationTop = Box("Top", new Vector3(-2f, 1f, -2f), new Color(0f, 1f, 1f), parent: s.Station);
            // Switched off after its child is made, so the station top is not among the drawn
            // renderers until the "buy" case turns the station on.
            s.Station.SetActive(false);
        });
        return (host, s);
    }

    /// <summary>
    /// Each name needs a case in the switch of the test below. A name without one would change
    /// nothing and the frame checks would still pass.
    /// </summary>
    public static TheoryData<string> Changes => new() { "move", "move parent", "recolour", "swap material", "disable", "destroy", "change mesh", "buy", "pad goes" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_is_drawn_is_the_scene_as_it_is_after_scenery_settled_and_then_changed(string change)
    {
        var (host, shop) = Build();
        using var _ = host;
        var stand = new StandInHost();
        for (int f = 0; f <= Settle; f++) stand.Frame(host);
        // The boxes must be merged before the change. Unmerged ones are read live by Drawn and
        // would match whatever the scenery did.
        Assert.All(new[] { shop.Floor, shop.Shelf, shop.Crate, shop.Pad, shop.Fruit }, r => Assert.True(StaticScenery.IsMerged(r), r.Name));
        stand.AssertShowsTheScene("settled");

        switch (change)
        {
            case "move": shop.Fruit.Transform.Position += new Vector3(0f, 0f, 4f); break;
            case "move parent": shop.Shelf.Transform.Position += Vector3.UnitX; break;
            case "recolour": shop.Crate.Material.Color = new Color(1f, 0f, 1f); break;
            case "swap material": shop.Crate.SharedMaterial = Material.FromColor(Color.Black); break;
            case "disable": shop.Crate.Enabled = false; break;
            case "destroy": EngineObject.Destroy(shop.Crate.GameObject); break;
            case "change mesh": shop.Crate.Mesh = PrimitiveType.Quad; break;
            case "buy": shop.Station.SetActive(true); break;
            // This switches off the whole object, where "disable" switches off only the renderer
            // on an active one.
            case "pad goes": shop.Pad.GameObject.SetActive(false); break;
        }
        // The checks begin with the first frame after the change, when a stale batch would show,
        // and run long enough to cover a changed or new box settling again.
        for (int f = 0; f < 2 * Settle; f++)
        {
            stand.Frame(host);
            stand.AssertShowsTheScene($"{change}, frame {f}");
        }
        if (change == "buy") Assert.True(StaticScenery.IsMerged(shop.StationTop), "a station bought later settles into the scenery");
        if (change == "move") Assert.False(StaticScenery.IsMerged(shop.Fruit), "something that moved once is drawn on its own");
        // The rest of the floor stays merged through it all.
        Assert.True(StaticScenery.IsMerged(shop.Floor));
    }

    /// <summary>
    /// Members are passed over while their transform's change count stands still, so every way a world
    /// matrix changes must count: here a parent moves and the child's place is read (worked out again)
    /// before the scenery looks. A member moved and put straight back is the same matrix and stays.
    /// </summary>
    [Fact]
    public void A_member_under_a_moved_parent_leaves_even_when_its_place_was_read_first_and_one_put_back_stays()
    {
        var (host, shop) = Build();
        using var _ = host;
        var rack = new GameObject("Rack");
        var sign = Box("Sign", new Vector3(4f, 1f, -3f), Color.Black, parent: rack);
        var stand = new StandInHost();
        for (int f = 0; f <= Settle; f++) stand.Frame(host);
        Assert.True(StaticScenery.IsMerged(sign) && StaticScenery.IsMerged(shop.Fruit));

        rack.Transform.Position += new Vector3(0f, 0f, 2f);
        // The read is part of the test: it has the child's matrix worked out before the next
        // Update. The expected z is -3 + 2 = -1.
        Assert.Equal(new Vector3(4f, 1f, -1f), sign.Transform.Position);
        // Both moves fall between two frames, and 2 + 1 - 1 is exactly 2 in floats, so Update
        // meets the very same matrix.
        shop.Fruit.Transform.Position += Vector3.UnitX;
        shop.Fruit.Transform.Position -= Vector3.UnitX;
        for (int f = 0; f < 3; f++)
        {
            stand.Frame(host);
            stand.AssertShowsTheScene($"rack moved, frame {f}");
        }
        Assert.False(StaticScenery.IsMerged(sign), "the sign moved with its rack");
        Assert.True(StaticScenery.IsMerged(shop.Fruit), "the fruit stands where it stood");
    }

    [Fact]
    public void A_renderer_that_keeps_moving_never_joins_and_one_enabled_again_settles_again()
    {
        var (host, shop) = Build();
        using var _ = host;
        var stand = new StandInHost();
        for (int f = 0; f < 3 * Settle; f++)
        {
            // Moved before every frame, so the fruit never stands still for even one Update, while
            // the shelf beside it settles.
            shop.Fruit.Transform.Position += new Vector3(0.01f, 0f, 0f);
            stand.Frame(host);
        }
        Assert.False(StaticScenery.IsMerged(shop.Fruit));
        Assert.True(StaticScenery.IsMerged(shop.Shelf));

        // One frame switched off is enough to lose the place in the batch; the pad must then wait
        // the full settling time again.
        shop.Pad.Enabled = false;
        stand.Frame(host);
        shop.Pad.Enabled = true;
        stand.Frame(host);
        Assert.False(StaticScenery.IsMerged(shop.Pad));
        for (int f = 0; f <= Settle; f++) stand.Frame(host);
        Assert.True(StaticScenery.IsMerged(shop.Pad));
        stand.AssertShowsTheScene("pad back");
    }

    [Fact]
    public void Batches_split_by_cell_and_look_not_by_colour_and_list_flat_ground_last_smallest_first()
    {
        MeshRenderer near = null!, far = null!, red = null!, glass = null!, lit = null!, lawn = null!, floor = null!;
        using var host = HeadlessHost.With(_ =>
        {
            near = Box("Near", new Vector3(1f, 0.5f, 1f), Color.Blue);
            red = Box("Red", new Vector3(2f, 0.5f, 1f), Color.Red);
            // Ten cell sizes along X puts this box in another cell than Near, though both have the
            // same colour.
            far = Box("Far", new Vector3(1f + 10f * StaticScenery.CellSize, 0.5f, 1f), Color.Blue);
            // Half transparent, so it belongs to no batch, yet the scene check still expects it to
            // be drawn once, live.
            glass = Box("Glass", new Vector3(3f, 0.5f, 1f), new Color(1f, 1f, 1f, 0.5f));
            lit = Box("Lamp", new Vector3(3f, 2f, 1f), Color.White);
            // Glow is part of the look: the lamp gets a batch apart from Near, whereas Red differs
            // only in colour and shares one.
            lit.Material.EmissionColor = Color.Yellow;
            // The lawn's top lies at -0.2 + 0.05 = -0.15 and the floor's at 0.05, so the small
            // floor covers part of the large lawn.
            lawn = Box("Lawn", new Vector3(0f, -0.2f, 0f), Color.Green, new Vector3(200f, 0.1f, 200f));
            floor = Box("Floor", new Vector3(2f, 0f, 2f), Color.White, new Vector3(6f, 0.1f, 6f));
        });
        var stand = new StandInHost();
        for (int f = 0; f <= Settle; f++) stand.Frame(host);

        Assert.Same(StaticScenery.BatchOf(near), StaticScenery.BatchOf(red));
        Assert.NotSame(StaticScenery.BatchOf(near), StaticScenery.BatchOf(far));
        Assert.NotSame(StaticScenery.BatchOf(near), StaticScenery.BatchOf(lit));
        Assert.Null(StaticScenery.BatchOf(glass));
        stand.AssertShowsTheScene("settled");

        var order = RenderWorld.Current.Scenery.Batches.Where(b => b.Members.Count > 0).ToList();
        int firstGround = order.FindIndex(b => b.Key.Ground);
        // Above zero also rules out -1, the answer when no ground batch was found.
        Assert.True(firstGround > 0 && order.Skip(firstGround).All(b => b.Key.Ground), "ground comes after everything standing on it");
        Assert.True(order.IndexOf(StaticScenery.BatchOf(floor)!) < order.IndexOf(StaticScenery.BatchOf(lawn)!), "the floor before the lawn under it");
        // Along the view (+X here) the near cell comes first.
        Assert.True(order.IndexOf(StaticScenery.BatchOf(near)!) < order.IndexOf(StaticScenery.BatchOf(far)!));
    }

    [Fact]
    public void A_new_scene_drops_every_batch_and_settling_shows_no_hitch_of_rebuilds()
    {
        var (host, shop) = Build();
        using var _ = host;
        var stand = new StandInHost();
        for (int f = 0; f <= 2 * Settle; f++) stand.Frame(host);
        // Each batch built once: members arriving in one frame do not rebuild it again and again.
        Assert.Equal(RenderWorld.Current.Scenery.Batches.Count, stand.Rebuilds);
        // Held in a local so the old scenery can still be examined after the load, whether or not
        // the world then has a new one.
        var before = RenderWorld.Current.Scenery;
        int generation = before.Generation;

        host.Load(0);
        Assert.Empty(before.Batches);
        // The changed generation lets a holder of the old scenery tell that its batches were
        // dropped.
        Assert.NotEqual(generation, before.Generation);
        Assert.Null(StaticScenery.BatchOf(shop.Shelf));
        Assert.Empty(RenderWorld.Current.Scenery.Batches);
    }
}
