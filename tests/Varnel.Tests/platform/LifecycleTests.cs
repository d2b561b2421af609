/*
 * Exercises the headless host's component lifecycle: hook order, coroutines, delayed calls,
 * destruction, template copies, fixed steps and saving on close. Tests build a scene, usually
 * through HeadlessHost.With, advance it with Step, RunFor or RunUntil, and compare what small
 * private components recorded. Recorder.Log, Probe.Log and ClosedSaver.Closed are static, so the
 * tests that use them reset them before creating objects. Each test disposes its host through a
 * using declaration.
 */
using System.Collections;
using Varnel.Platform.Host;

namespace Varnel.Tests.Platform;

public sealed class LifecycleTests
{
    /// <summary>
    /// Appends the Id and the hook's name to one list, so the order of calls can be compared across
    /// objects as well as within one.
    /// </summary>
    private sealed class Recorder : Component
    {
        public static List<string> Log = new();
        /// <summary>
        /// Read when a hook fires, so it must be set before Awake for the first entry to carry the
        /// right prefix.
        /// </summary>
        public string Id = "";

        protected override void Awake() => Log.Add(Id + ".Awake");
        protected override void OnEnable() => Log.Add(Id + ".OnEnable");
        protected override void Start() => Log.Add(Id + ".Start");
        protected override void Update() => Log.Add(Id + ".Update");
        protected override void LateUpdate() => Log.Add(Id + ".LateUpdate");
        protected override void FixedUpdate() => Log.Add(Id + ".FixedUpdate");
        protected override void OnDisable() => Log.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// Swaps the log before the build because Awake and OnEnable have already been logged by the
    /// time With returns. Creation order, a then b, is the order the tests expect in each phase.
    /// </summary>
    private static HeadlessHost TwoObjects()
    {
        Recorder.Log = new();
        return HeadlessHost.With(_ =>
        {
            new GameObject("a").AddComponent<Recorder>().Id = "a";
            new GameObject("b").AddComponent<Recorder>().Id = "b";
        });
    }

    [Fact]
    public void Scene_creation_steps_all_run_before_any_first_activation_and_frames_follow_the_fixed_order()
    {
        using var host = TwoObjects();
        // Fields set during the build are visible in Awake because creation waits for the whole scene.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Recorder.Log);
        Recorder.Log.Clear();
        // Equal to the fixed step, so the frame holds exactly one FixedUpdate per object; 0.04
        // would log two rounds of them.
        host.FrameTime = 0.02f;
        host.Step();
        Assert.Equal(new[]
        {
            "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate",
            "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, Recorder.Log);
    }

    [Fact]
    public void Deactivation_destroy_and_reactivation_call_their_hooks_once()
    {
        using var host = TwoObjects();
        // Uses up the first Start, so a later "a.Start" could come only from reactivation wrongly
        // running it again.
        host.Step();
        var a = host.FindObject("a");
        Recorder.Log.Clear();
        // Both hooks must fire inside SetActive itself, since the log is read with no Step in
        // between.
        a.SetActive(false);
        a.SetActive(true);
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, Recorder.Log);

        Recorder.Log.Clear();
        EngineObject.Destroy(a);
        Assert.True(a);             // destruction waits for the end of the frame
        host.Step();
        // The reference is still not null here; the object's own conversion to bool is what
        // reports it as destroyed.
        Assert.False(a);
        Assert.Contains("a.OnDisable", Recorder.Log);
        // Being last shows that destruction comes after the frame's Update and LateUpdate entries,
        // including those of b.
        Assert.Equal("a.OnDestroy", Recorder.Log.Last());
        Assert.DoesNotContain("a.Start", Recorder.Log);
    }

    [Fact]
    public void Delayed_destroy_waits_in_scaled_time()
    {
        using var host = TwoObjects();
        var a = host.FindObject("a");
        EngineObject.Destroy(a, 1f);
        // Leaves about 0.1 s of the one-second delay to run.
        host.RunFor(0.9f);
        Assert.True(a);
        // At scale zero game time stands still, so the 200 frames below must not use up the
        // remaining 0.1 s.
        Time.TimeScale = 0f;
        host.Step(200);
        Assert.True(a);
        Time.TimeScale = 1f;
        // Brings scaled time to about 1.1 s, past the delay. The scale has to be restored first or
        // the delay would stay unfinished.
        host.RunFor(0.2f);
        Assert.False(a);
    }

    /// <summary>
    /// Marks fills in a fixed order: game time at Start, real time after the wait, -2 from Child,
    /// -1 from Run. The negative values cannot be mistaken for clock readings.
    /// </summary>
    private sealed class Waiter : Component
    {
        public readonly List<float> Marks = new();
        /// <summary>
        /// Read when Run begins in Start, so it has to be set during the scene build.
        /// </summary>
        public bool Realtime;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            Marks.Add(Time.TimeSinceStart);
            yield return Realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
            // Takes the real clock for both kinds of wait, so scaled and unscaled cases can be
            // judged by the same expected seconds.
            Marks.Add(Time.RealtimeSinceStartup);
            // Yielding another enumerator holds Run until Child has finished, which is why -2
            // lands before -1.
            yield return Child();
            Marks.Add(-1);
        }

        private IEnumerator Child()
        {
            yield return null;
            Marks.Add(-2);
        }
    }

    [Theory]
    [InlineData(false, 2f, 0.5f)]   // scaled wait runs twice as fast at time scale 2
    [InlineData(true, 2f, 1f)]      // a real-time wait ignores the scale
    [InlineData(true, 0f, 1f)]      // and still ends while the game is frozen
    public void Sequences_wait_in_scaled_or_real_time(bool realtime, float scale, float expectedRealSeconds)
    {
        Waiter? w = null;
        using var host = HeadlessHost.With(_ => { w = new GameObject("w").AddComponent<Waiter>(); w.Realtime = realtime; });
        host.FrameTime = 0.01f;
        // Set before the first frame, and Start runs in that frame, so the whole wait passes under
        // the chosen scale.
        Time.TimeScale = scale;
        // Stops on the second mark, or gives up past 5 real seconds; then Marks[1] does not exist
        // and reading it fails the test instead of hanging it.
        host.RunUntil(() => w!.Marks.Count >= 2 || Time.RealtimeSinceStartup > 5f, 1000);
        // The tolerance is two frames of 0.01 s plus a little for float rounding, as a wait can
        // end only on a frame boundary.
        Assert.InRange(w!.Marks[1], expectedRealSeconds - 0.021f, expectedRealSeconds + 0.021f);
        // Child yields for one frame, so three frames leave room for both closing marks.
        host.Step(3);
        Assert.Equal(new[] { -2f, -1f }, w.Marks.Skip(2));
    }

    private sealed class Counter : Component
    {
        public int Calls;
        /// <summary>
        /// Found by its name, so the tests pass nameof to keep the string in step with the method.
        /// </summary>
        public void Tick() => Calls++;
    }

    [Fact]
    public void Named_delayed_calls_repeat_and_cancel()
    {
        Counter? c = null;
        using var host = HeadlessHost.With(_ => c = new GameObject("c").AddComponent<Counter>());
        // Calls fall due at 0.5, 0.75 and 1.0 s, which makes three by 1.01 s; the extra 0.01 keeps
        // the one at 1.0 inside the run. The next would be at 1.25.
        c!.InvokeRepeating(nameof(Counter.Tick), 0.5f, 0.25f);
        host.RunFor(1.01f);
        Assert.Equal(3, c.Calls);
        Assert.True(c.IsInvoking(nameof(Counter.Tick)));
        // Without the cancel, calls at 1.25, 1.5, 1.75 and 2.0 would raise the count to seven
        // during the next second.
        c.CancelInvoke();
        host.RunFor(1f);
        Assert.Equal(3, c.Calls);
    }

    /// <summary>
    /// Carries one field of each kind a copy has to treat in its own way: a reference, a list of
    /// references, a number, a struct and a nullable.
    /// </summary>
    private sealed class Linked : Component
    {
        public Transform? Target;
        public List<GameObject> Items = new();
        public int Value;
        public Vector3 Offset;
        public float? Maybe;
    }

    [Fact]
    public void Copies_point_inside_themselves_and_do_not_share_lists()
    {
        using var host = HeadlessHost.With(_ => { });
        var template = GameObject.CreateTemplate("crate");
        var inner = template.CreateChild("lid");
        var link = template.AddComponent<Linked>();
        link.Target = inner.Transform;
        link.Items.Add(inner);
        link.Value = 7;
        link.Offset = new Vector3(4, 5, 6);
        link.Maybe = 2.5f;
        var outside = new GameObject("outside");
        // The list now mixes a part of the template with an object outside it. The first must be
        // redirected to the copy's own lid, the second must stay the same object.
        link.Items.Add(outside);

        // Instantiating a component copies its whole object with the children, and returns the
        // matching component on the copy.
        var copy = EngineObject.Instantiate(link, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.True(copy.GameObject.ActiveInHierarchy);
        Assert.Equal("crate", copy.GameObject.Name);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal((7, new Vector3(4, 5, 6), (float?)2.5f), (copy.Value, copy.Offset, copy.Maybe));
        // A second copy gets its own counterpart, not the first one's.
        var second = EngineObject.Instantiate(link, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(copy, second);
        Assert.Same(second.Transform.GetChild(0), second.Target);
        Assert.NotSame(inner.Transform, copy.Target);
        Assert.Same(copy.Transform.GetChild(0), copy.Target);
        Assert.NotSame(link.Items, copy.Items);
        Assert.Same(copy.Target!.GameObject, copy.Items[0]);
        Assert.Same(outside, copy.Items[1]);
        // Making active copies must leave the template itself asleep.
        Assert.False(template.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_wakes_every_part_down_its_hierarchy_with_or_without_a_parent(bool underParent)
    {
        using var host = HeadlessHost.With(_ => { });
        // Not cleared again before the assertion, so the expected list also proves that building
        // the template wakes nothing. The right prefixes show that Id is copied before Awake runs.
        Recorder.Log = new();
        var template = GameObject.CreateTemplate("bundle");
        template.AddComponent<Recorder>().Id = "root";
        var notes = template.CreateChild("notes");
        notes.AddComponent<Recorder>().Id = "notes";
        notes.CreateChild("band").AddComponent<Recorder>().Id = "band";
        var pile = new GameObject("pile");

        var copy = underParent ? EngineObject.Instantiate(template, pile.Transform) : EngineObject.Instantiate(template);

        // Parenting a copy under a live object once left its children looking active but never woken.
        Assert.Equal(["root.Awake", "root.OnEnable", "notes.Awake", "notes.OnEnable", "band.Awake", "band.OnEnable"], Recorder.Log);
        Assert.All(copy.GetComponentsInChildren<Recorder>(true), r => Assert.True(r.IsActiveAndEnabled, r.Id));
    }

    /// <summary>
    /// With rethrow off, an exception from a hook ends up in DevLog instead of leaving Step. The
    /// faulty object is created first, so "g.Update" shows the loop carried on after the throw.
    /// </summary>
    [Fact]
    public void A_faulty_component_is_logged_and_the_frame_goes_on()
    {
        var reg = new SceneRegistry();
        Recorder.Log = new();
        reg.Register(0, "t", _ =>
        {
            new GameObject("bad").AddComponent<Faulty>();
            new GameObject("good").AddComponent<Recorder>().Id = "g";
        });
        using var host = new HeadlessHost(reg, rethrow: false);
        host.Load(0);
        // Drops anything logged while loading, so the errors counted below come from the frame
        // itself.
        DevLog.Clear();
        host.Step();
        Assert.Contains("g.Update", Recorder.Log);
        Assert.True(DevLog.ErrorCount > 0);
        Assert.True(DevLog.Contains("boom"));
    }

    private sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_catch_up_within_a_cap()
    {
        int steps = 0;
        using var host = HeadlessHost.With(_ => new GameObject("f").AddComponent<FixedCounter>().OnStep = () => steps++);
        host.FrameTime = 0.05f;
        host.Step(4);           // 0.2 s → ten steps of 0.02
        Assert.Equal(10, steps);
        // Ten seconds at 0.02 would be 500 steps without a limit; the check below accepts from one
        // up to the runtime's cap.
        host.FrameTime = 10f;   // a stall is clamped to the maximum frame time and the cap
        host.Step();
        Assert.InRange(steps, 11, 10 + host.Runtime.MaxFixedStepsPerFrame);
    }

    private sealed class FixedCounter : Component
    {
        public Action? OnStep;
        protected override void FixedUpdate()
        {
            // Inside FixedUpdate the delta must read as the fixed step, not the 0.05 frame time
            // the test sets.
            Assert.Equal(0.02f, Time.DeltaTime);
            OnStep?.Invoke();
        }
    }
}

/// <summary>
/// Covers what happens once the scene is running: objects created in mid-frame, queued sequences
/// and shutdown.
/// </summary>
public sealed class RuntimeCreationTests
{
    private sealed class Probe : Component
    {
        public static List<string> Log = new();
        public string Id = "";
        // Awake runs inside AddComponent, before the caller sets fields, so log by object name.
        protected override void Awake() => Log.Add($"{Name}.Awake@{Time.FrameCount}");
        protected override void Start() => Log.Add($"{Name}.Start@{Time.FrameCount}");
        protected override void Update()
        {
            Log.Add($"{Name}.Update@{Time.FrameCount}");
            // Spawns from inside the Update pass. The new probe's Id is "late", so it does not
            // spawn another.
            if (Id == "spawner" && Time.FrameCount == 2)
            {
                new GameObject("late").AddComponent<Probe>().Id = "late";
            }
        }
    }

    [Fact]
    public void Objects_made_during_a_frame_wake_at_once_and_start_before_their_first_update()
    {
        Probe.Log = new();
        using var host = HeadlessHost.With(_ => new GameObject("s").AddComponent<Probe>().Id = "spawner");
        host.Step(3);
        // Keeps the late object's entries and drops the spawner's. Waking in frame 2 but starting
        // in frame 3 shows it is not updated in the frame that made it.
        var late = Probe.Log.Where(l => l.StartsWith("late.")).ToArray();
        Assert.Equal(new[] { "late.Awake@2", "late.Start@3", "late.Update@3" }, late);
    }

    [Fact]
    public void Queued_sequences_run_strictly_one_after_another()
    {
        Probe.Log = new();
        Probe? owner = null;
        using var host = HeadlessHost.With(_ => owner = new GameObject("q").AddComponent<Probe>());
        var queue = new SequenceQueue(owner!);
        var order = new List<string>();
        // Logs "a>" at the start and "<a" at the end, so overlapping sequences would show as "a>"
        // followed by "b>".
        System.Collections.IEnumerator Banner(string name)
        {
            order.Add(name + ">");
            yield return new WaitForSeconds(1f);
            order.Add("<" + name);
        }
        queue.Enqueue(() => Banner("a"));
        queue.Enqueue(() => Banner("b"));
        host.RunFor(0.5f);
        Assert.Equal(new[] { "a>" }, order);
        // Reaches 2.5 s in total, enough for two one-second banners in a row and the frames
        // between them.
        host.RunFor(2f);
        Assert.Equal(new[] { "a>", "<a", "b>", "<b" }, order);
        Assert.False(queue.IsRunning);
        // An idle queue must start the sequence within Enqueue, as no Step follows before the
        // check.
        queue.Enqueue(() => Banner("c"));
        Assert.Equal("c>", order.Last());
    }

    private sealed class ClosedSaver : Component
    {
        public static bool Closed;
        protected override void OnApplicationPause(bool paused) => Closed = paused;
        /// <summary>
        /// Writes only after the pause hook has set Closed, so the key exists only if a frame runs
        /// between that notice and the end of Close.
        /// </summary>
        protected override void LateUpdate()
        {
            if (Closed) PrefsStore.SetInt("savedWhileClosed", Time.FrameCount);
        }
    }

    [Fact]
    public void Closing_gives_components_frames_to_save_before_the_final_flush()
    {
        var mem = new MemoryPrefsBackend();
        ClosedSaver.Closed = false;
        using var host = HeadlessHost.With(_ => new GameObject("saver").AddComponent<ClosedSaver>(), mem);
        // These ordinary frames save nothing while Closed is false, which leaves Close as the
        // source of the key.
        host.Step(5);
        host.Runtime.Close();
        Assert.True(mem.Saved.ContainsKey("savedWhileClosed"));
    }
}
