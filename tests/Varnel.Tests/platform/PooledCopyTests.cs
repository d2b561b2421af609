/*
 * Checks that a pooled copy of a template cannot be told from a new one. A test takes a copy with
 * InstantiatePooled, destroys it, steps a frame, lets Rest pass the quarantine and asks again,
 * expecting the same object in fresh state or a different one where reuse is forbidden. Host
 * switches pooling on and replaces the static Crate.Log, so it has to run before the copies are
 * made. Describe turns a copy into text for comparison, while SeededRun compares whole bot
 * sessions with pooling on and off.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Varnel.Bot;
using Varnel.Platform.Host;

namespace Varnel.Tests.Platform;

public sealed class PooledCopyTests
{
    /// <summary>
    /// Holds the kinds of state a reset must restore: a value, a reference to a child, a list, an
    /// array, and private and readonly fields. Its hooks log by name alone, so tests clear the log
    /// to see one copy's calls.
    /// </summary>
    private sealed class Crate : Component
    {
        public static List<string> Log = new();
        public int Value;
        public GameObject? Lid;
        public List<GameObject> Contents = new();
        public float[] Weights = { 1f, 2f };
        private int hits;
        /// <summary>
        /// Readonly fixes the list but not its contents, so a reused copy must come back with it
        /// empty.
        /// </summary>
        private readonly List<int> seen = new();
        private readonly float[] scratch = new float[2];
        private bool ticking;

        /// <summary>
        /// Shows the private state to Describe, so leftovers there make the comparison fail too.
        /// </summary>
        public (int hits, int seen, float scratch, bool ticking) Private => (hits, seen.Count, scratch[0], ticking);

        public void Use()
        {
            hits = 3;
            seen.Add(5);
            scratch[0] = 9f;
        }

        protected override void Awake() => Log.Add("Awake");
        protected override void OnEnable() => Log.Add("OnEnable");
        protected override void Start() => Log.Add("Start");
        /// <summary>
        /// Becomes true in the first frame, so two copies compare equal only once both have been
        /// updated.
        /// </summary>
        protected override void Update() => ticking = true;
        protected override void OnDisable() => Log.Add("OnDisable");
        protected override void OnDestroy() => Log.Add("OnDestroy");

        /// <summary>
        /// Has no end of its own, so "tick" stops only when the copy's destruction ends the
        /// coroutine.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true)
            {
                Log.Add("tick");
                yield return null;
            }
        }
    }

    /// <summary>
    /// Has no behaviour; it stands for a component added during a copy's life, which must be gone
    /// after reuse.
    /// </summary>
    private sealed class Sticker : Component
    {
    }

    /// <summary>
    /// Keeps references to parts of a copy from another object, which is what the holder check has
    /// to find.
    /// </summary>
    private sealed class Holder : Component
    {
        public List<GameObject> Kept = new();
    }

    /// <summary>
    /// Points at the lid both from a field and from a list, so remapping is tested in both, and
    /// includes an inactive child so that the saved active state matters.
    /// </summary>
    private static GameObject Template()
    {
        var t = GameObject.CreateTemplate("crate");
        t.Layer = 3;
        var crate = t.AddComponent<Crate>();
        crate.Value = 7;
        var lid = t.CreateChild("lid");
        lid.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        crate.Lid = lid;
        crate.Contents.Add(lid);
        var hidden = t.CreateChild("hidden");
        hidden.SetActive(false);
        return t;
    }

    private static HeadlessHost Host(bool rethrow = true)
    {
        var reg = new SceneRegistry();
        reg.Register(0, "Test", _ => { });
        var host = new HeadlessHost(reg, rethrow: rethrow);
        host.Load(0);
        // Set once the scene has loaded; the runtime reads it when copies are requested later on.
        host.Runtime.PoolCopies = true;
        Crate.Log = new();
        return host;
    }

    /// <summary>
    /// Steps one frame more than the quarantine lasts, so a copy destroyed in an earlier frame is
    /// ready for reuse on return.
    /// </summary>
    private static void Rest(HeadlessHost host) => host.Step(Pooling.QuarantineFrames + 1);

    [Fact]
    public void A_reused_copy_is_what_a_new_copy_of_the_template_is()
    {
        using var host = Host();
        var template = Template();
        var first = EngineObject.InstantiatePooled(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        // Saved now because the same object is expected to return under a different id.
        var firstId = first.InstanceId;
        host.Step();
        var crate = first.GetComponent<Crate>()!;
        // Everything a game does to a copy in its life.
        crate.Value = 99;
        crate.Contents.Add(new GameObject("outside"));
        crate.Weights[0] = 50f;
        crate.Use();
        first.Name = "renamed";
        first.Layer = 8;
        first.Transform.Find("hidden")!.GameObject.SetActive(true);
        first.Transform.Find("lid")!.LocalPosition = new Vector3(3f, 3f, 3f);
        first.AddComponent<Sticker>();
        // An outside object hung under the copy; it must not turn up among the children when the
        // copy is reused.
        new GameObject("foreign").Transform.SetParent(first.Transform);
        crate.StartCoroutine(crate.Forever());
        host.Step();
        Crate.Log.Clear();

        EngineObject.Destroy(first);
        host.Step();
        // The coroutine still ticks once, since destruction waits for the end of the frame; then
        // the disable and destroy hooks follow in that order.
        Assert.Equal(["tick", "OnDisable", "OnDestroy"], Crate.Log);
        // The equality operator reports the object as gone although the variable still refers to
        // it. The same reference is live again after the reuse below.
        Assert.True(first == null);
        Rest(host);
        Crate.Log.Clear();

        var again = EngineObject.InstantiatePooled(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        // A reused copy goes through Awake and OnEnable again like a new one. The lack of "tick",
        // here and after the next frame, shows the old coroutine did not survive.
        Assert.Equal(["Awake", "OnEnable"], Crate.Log);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start"], Crate.Log);

        // An unpooled copy at the same position serves as the yardstick, stepped once so that its
        // Start and Update have run as well.
        var fresh = EngineObject.Instantiate(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        host.Step();
        Assert.NotEqual(firstId, again.InstanceId);
        Assert.Equal(Describe(fresh), Describe(again));
        var c = again.GetComponent<Crate>()!;
        // Describe lists contents by name, and another copy's lid has the same name, so identity
        // is checked separately here.
        Assert.Same(again.Transform.Find("lid")!.GameObject, c.Lid);
        Assert.Equal([c.Lid!], c.Contents);
    }

    // Everything a copy shows of itself, with references told apart by where they point.
    private static string Describe(GameObject root)
    {
        var sb = new StringBuilder();
        // Goes depth first and indents by level, so a part that moved to another parent changes
        // the text even if nothing else did.
        void Walk(GameObject go, string indent)
        {
            sb.Append(indent).Append(go.Name).Append(" layer ").Append(go.Layer).Append(" active ").Append(go.ActiveSelf)
                .Append(' ').Append(go.Transform.LocalPosition.ToString("R", CultureInfo.InvariantCulture))
                .Append(" components ").AppendJoin(",", go.Components.Select(x => x.GetType().Name)).AppendLine();
            foreach (var t in go.Transform.Children) Walk(t.GameObject, indent + "  ");
        }
        Walk(root, "");
        var crate = root.GetComponent<Crate>()!;
        // Prints whether the lid hangs under this very root, so a reference left pointing into the
        // template or another copy reads False.
        sb.Append(crate.Value).Append(' ').Append(crate.Lid?.Transform.Parent == root.Transform)
            .Append(' ').AppendJoin(",", crate.Contents.Select(x => x.Name)).Append(' ').AppendJoin(",", crate.Weights)
            .Append(' ').Append(crate.Private);
        return sb.ToString();
    }

    [Fact]
    public void Spares_reserved_ahead_are_taken_before_growing_the_pool_and_come_out_as_new_copies()
    {
        using var host = Host();
        var template = Template();
        var pools = host.Runtime.GetSystem<ObjectPools>();
        var first = EngineObject.InstantiatePooled(template);
        var second = EngineObject.InstantiatePooled(template);
        host.Step();
        // Two made so far: half of that is one spare; a template never copied gets none.
        Assert.Equal(1, pools.Reserve(0.5f));
        // Two copies handed out and one spare: reserving counts towards Made before anyone takes
        // the spare.
        Assert.Equal(3, pools.Made);
        EngineObject.Destroy(first);
        // A single frame ends the first copy but leaves it in quarantine, so the spare is the one
        // that can be handed out.
        host.Step();
        Crate.Log.Clear();

        // The copy just destroyed is still resting; the spare goes out in its place, woken as any copy is.
        var spare = EngineObject.InstantiatePooled(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        Assert.NotSame(first, spare);
        // Made stays at 3 because nothing new was built, and taking the spare counts as one reuse.
        Assert.Equal((3, 1), (pools.Made, pools.Reused));
        Assert.Equal(["Awake", "OnEnable"], Crate.Log);
        host.Step();
        var fresh = EngineObject.Instantiate(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        host.Step();
        Assert.Equal(Describe(fresh), Describe(spare));
        Assert.Same(spare.Transform.Find("lid")!.GameObject, spare.GetComponent<Crate>()!.Lid);

        // With the spare gone the pool grows again.
        EngineObject.InstantiatePooled(template);
        Assert.Equal(4, pools.Made);
        Assert.True(second.ActiveInHierarchy);
    }

    /// <summary>
    /// Runs three rounds and overwrites the byte count each time, so the check sees the last round.
    /// The earlier ones absorb one-time costs such as compiling methods and growing lists.
    /// </summary>
    [Fact]
    public void A_reuse_allocates_nothing_even_just_after_a_full_collection()
    {
        using var host = Host();
        var template = Template();
        long bytes = 0;
        for (int round = 0; round < 3; round++)
        {
            var copy = EngineObject.InstantiatePooled(template);
            host.Step();
            // Dirties the private state, so that the measured reuse has something to reset.
            copy.GetComponent<Crate>()!.Use();
            EngineObject.Destroy(copy);
            host.Step();
            Rest(host);
            // Clear keeps the list's capacity, so the two entries logged during the measured call
            // need no new array.
            Crate.Log.Clear();
            // The runtime drops what it caches about types at a collection; a reset must not need it back.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true);
            // Lets finalizers finish, so the second collection can also take what they released.
            GC.WaitForPendingFinalizers();
            GC.Collect(2, GCCollectionMode.Forced, blocking: true);
            // Counts this thread's allocations alone, which keeps work on other threads out of the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var again = EngineObject.InstantiatePooled(template);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Confirms that the measured call was a reuse; the allocation figure would mean
            // nothing for a newly built copy.
            Assert.Same(copy, again);
            EngineObject.Destroy(again);
            host.Step();
            Rest(host);
        }
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_copy_rests_before_it_is_reused_and_comes_back_only_whole()
    {
        using var host = Host();
        var template = Template();
        var resting = EngineObject.InstantiatePooled(template);
        EngineObject.Destroy(resting);
        host.Step();
        // Too soon: whoever saw it go may still hold it.
        Assert.NotSame(resting, EngineObject.InstantiatePooled(template));

        var lost = EngineObject.InstantiatePooled(template);
        // Destroys the lid a frame before its owner, so the copy is already incomplete when it
        // goes back.
        EngineObject.Destroy(lost.Transform.Find("lid")!.GameObject);
        host.Step();
        EngineObject.Destroy(lost);
        var survivor = EngineObject.InstantiatePooled(template);
        var child = survivor.Transform.Find("lid")!;
        // Moves the lid to the scene's top level before the copy is destroyed, so the lid lives on
        // without it.
        child.SetParent(null);
        EngineObject.Destroy(survivor);
        host.Step();
        Rest(host);

        // By now the first copy has served its quarantine and is whole, so it is the one expected
        // back.
        var next = EngineObject.InstantiatePooled(template);
        Assert.Same(resting, next);
        // One lost a part on its own, the other has a part living on: neither comes back.
        var after = EngineObject.InstantiatePooled(template);
        Assert.NotSame(lost, after);
        Assert.NotSame(survivor, after);
        Assert.True(child.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_destruction_asked_for_the_old_copy_does_not_reach_the_new_one()
    {
        using var host = Host();
        var template = Template();
        var first = EngineObject.InstantiatePooled(template);
        // Leaves a request due in two seconds, while the next call ends the copy at the close of
        // this frame.
        EngineObject.Destroy(first, 2f);
        EngineObject.Destroy(first);
        host.Step();
        Rest(host);
        var again = EngineObject.InstantiatePooled(template);
        Assert.Same(first, again);
        // Runs past the two-second mark. A request still tied to the object would now destroy the
        // reused copy.
        host.RunFor(3f);
        Assert.True(again.ActiveInHierarchy);
    }

    /// <summary>
    /// The two cases differ in how the report arrives: as an exception from InstantiatePooled, or
    /// as a DevLog entry with a different copy returned.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_someone_still_holds_is_reported_and_never_reused(bool rethrow)
    {
        using var host = Host(rethrow);
        // Turns on the search for remaining references, which is what makes the shelf's hold on
        // the lid visible.
        host.Runtime.CheckPoolHolders = true;
        var template = Template();
        var holder = new GameObject("shelf").AddComponent<Holder>();
        var first = EngineObject.InstantiatePooled(template);
        // Holds just the lid, so a reference to a part must block the reuse as surely as one to
        // the root.
        holder.Kept.Add(first.Transform.Find("lid")!.GameObject);
        EngineObject.Destroy(first);
        host.Step();
        Rest(host);
        DevLog.Clear();
        if (rethrow)
        {
            var e = Assert.Throws<InvalidOperationException>(() => EngineObject.InstantiatePooled(template));
            // The report gives component type, field, index and object name, enough to find the
            // reference that has to be dropped.
            Assert.Contains("Holder.Kept[0] on 'shelf'", e.Message);
            return;
        }
        Assert.NotSame(first, EngineObject.InstantiatePooled(template));
        Assert.True(DevLog.Contains("Holder.Kept[0] on 'shelf'"));
    }

    /// <summary>
    /// Its StringBuilder is the field the pool cannot bring back to a fresh state, so the report
    /// must name it.
    /// </summary>
    private sealed class Notebook : Component
    {
        private readonly StringBuilder lines = new();

        public int Length => lines.Length;
    }

    [Fact]
    public void A_template_whose_fresh_state_cannot_be_rebuilt_is_copied_anew_and_said_so_once()
    {
        using var host = Host();
        var template = GameObject.CreateTemplate("notes");
        template.AddComponent<Notebook>();
        DevLog.Clear();
        var first = EngineObject.InstantiatePooled(template);
        EngineObject.Destroy(first);
        host.Step();
        // The full rest rules out quarantine as the reason why the next request gets a different
        // object.
        Rest(host);
        Assert.NotSame(first, EngineObject.InstantiatePooled(template));
        Assert.True(DevLog.Contains("Notebook.lines"));
    }

    [Fact]
    public void A_reused_body_keeps_its_engine_body_and_shape_and_stands_where_the_new_copy_is()
    {
        using var host = Host();
        var template = GameObject.CreateTemplate("walker");
        // Without gravity the body stays at its height, so the position after a frame can be
        // compared exactly.
        template.AddComponent<Rigidbody>().UseGravity = false;
        template.AddComponent<CapsuleCollider>();
        var first = EngineObject.InstantiatePooled(template, new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        host.Step();
        var rb = first.GetComponent<Rigidbody>()!;
        // Sets the first copy moving, so a velocity carried over into the reuse would show.
        rb.Velocity = new Vector3(3f, 0f, 0f);
        host.Step();
        var body = rb.body;
        var shape = first.GetComponent<CapsuleCollider>()!.shape;
        EngineObject.Destroy(first);
        host.Step();
        // A destroyed copy must leave the physics queries at once, although its body is kept for
        // later.
        Assert.Empty(Varnel.Platform.Physics.Physics.OverlapSphere(first.Transform.Position, 1f));
        Rest(host);

        // Placed well away from where the first copy ended, so a body left at the old spot would
        // be missed by the query below.
        var again = EngineObject.InstantiatePooled(template, new Vector3(10f, 0.5f, 0f), Quaternion.Identity);
        host.Step();
        Assert.Same(body, again.GetComponent<Rigidbody>()!.body);
        Assert.Same(shape, again.GetComponent<CapsuleCollider>()!.shape);
        // Still, where it was put, and found there alone.
        Assert.Equal(Vector3.Zero, again.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(new Vector3(10f, 0.5f, 0f), again.Transform.Position);
        Assert.Equal([again.GetComponent<CapsuleCollider>()!], Varnel.Platform.Physics.Physics.OverlapSphere(new Vector3(10f, 0.5f, 0f), 0.5f));
    }

    /// <summary>The bot's seeded run, with copies reused (and checked for holders at every reuse) or each one new.</summary>
    private static string SeededRun(bool pooled)
    {
        var journal = new BotJournal { SampleEvery = 10f };
        // A fixed seed and frame time give both runs the same input, leaving pooling as the
        // difference between them.
        using var host = BotRun.Start(journal, seed: 3, frameTime: 1f / 30f);
        host.Runtime.PoolCopies = pooled;
        host.Runtime.CheckPoolHolders = pooled;
        BotRun.Play(host, 150f);
        var pools = host.Runtime.FindSystem<ObjectPools>();
        // Demands more than 50 reuses in the pooled run, so the comparison cannot pass with
        // pooling hardly used. The unpooled run may have no pool system, hence the null-tolerant
        // message.
        Assert.True(!pooled || pools!.Reused > 50, $"reused {pools?.Reused}");
        var sb = new StringBuilder(journal.Report());
        // Adds the name and exact position of active objects, so a drift that the journal does not
        // mention still changes the text.
        host.Scene.Walk(go =>
        {
            if (go.ActiveInHierarchy) sb.Append(go.Name).Append(' ').AppendLine(go.Transform.Position.ToString("R", CultureInfo.InvariantCulture));
        });
        return sb.ToString();
    }

    /// <summary>
    /// Plays the two runs one after the other and compares their text as a whole, so a difference
    /// in the journal or in a single position fails the test.
    /// </summary>
    [Fact]
    public void The_shop_plays_the_same_with_copies_reused_as_with_new_ones()
        => Assert.Equal(SeededRun(pooled: false), SeededRun(pooled: true));
}
