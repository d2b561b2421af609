/*
 * Runs small scenes in a headless host and checks which trigger and collision events each side of
 * a contact receives, in which step and how often. ContactLog components placed on the objects
 * record the events as text lines, and the tests read them back by event name as step numbers. The
 * trigger walk tests share Crossing, which builds the scene, and Walk, which moves the walker and
 * steps the host. Other tests cover falling, sleeping and landing bodies, a shape changed in
 * place, and the memory a first contact allocates.
 */
using Varnel.Platform.Host;

namespace Varnel.Tests.Platform.Physics;

public sealed class ContactTests
{
    /// <summary>A kinematic walker crosses a static trigger box, 0.1 per step along X.</summary>
    private static HeadlessHost Crossing(out GameObject walker, out ContactLog zoneLog, out ContactLog walkerLog, bool dynamicWalker = false)
    {
        // A lambda cannot use out parameters, so the scene callback fills these locals and they
        // are copied out after Host returns. This relies on the callback having run by then.
        GameObject w = null!;
        ContactLog zl = null!, wl = null!;
        var host = PhysicsScene.Host(_ =>
        {
            var zone = PhysicsScene.Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), trigger: true);
            zl = zone.AddComponent<ContactLog>();
            w = new GameObject("Walker");
            // Starting at -1.25 keeps the 0.1 steps off the touching limit of 0.7: the walker
            // stands at -0.65 after six steps, at 0.65 after nineteen and at 0.75 after twenty, so
            // rounding cannot shift the enter or the exit.
            w.Transform.Position = new Vector3(-1.25f, 0.5f, 0f);
            w.AddComponent<SphereCollider>().Radius = 0.2f;
            var rb = w.AddComponent<Rigidbody>();
            rb.IsKinematic = !dynamicWalker;
            rb.UseGravity = false;
            wl = w.AddComponent<ContactLog>();
        });
        walker = w;
        zoneLog = zl;
        walkerLog = wl;
        return host;
    }

    /// <summary>
    /// Moves the transform before each host step, so every step sees one new position. Ten steps
    /// from the start in Crossing end at x = -0.25, well inside the zone, which is where the tests
    /// that switch something off begin.
    /// </summary>
    private static void Walk(HeadlessHost host, GameObject walker, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            walker.Transform.Position += new Vector3(0.1f, 0f, 0f);
            host.Step();
        }
    }

    [Fact]
    public void A_body_crossing_a_static_trigger_gets_enter_once_stay_every_step_inside_and_exit_once_on_both_sides()
    {
        using var host = Crossing(out var walker, out var zone, out var walkerLog);
        // 26 steps carry the walker to x = 1.35, clear of the zone, so the exit falls within the
        // run.
        Walk(host, walker, 26);
        // Touching while the sphere's centre is within 0.7 of the box centre: x from -0.7 to 0.7.
        var enter = zone.StepsOf("TriggerEnter");
        var stay = zone.StepsOf("TriggerStay");
        var exit = zone.StepsOf("TriggerExit");
        Assert.Single(enter);
        Assert.Single(exit);
        // Stay must fill each step strictly between enter and exit, with no gap, no repeat and
        // none in the enter or exit step itself. With enter at step n and exit at n + 14, that is
        // the 13 steps from n + 1 to n + 13.
        Assert.Equal(Enumerable.Range(enter[0] + 1, exit[0] - enter[0] - 1), stay);
        Assert.InRange(exit[0] - enter[0], 14, 16);
        // Once the other object's name is taken out, both logs must match line for line, so the
        // two sides get the same events in the same steps.
        Assert.Equal(zone.Lines.Select(l => l.Replace(" Walker", "")), walkerLog.Lines.Select(l => l.Replace(" Zone", "")));
        Assert.DoesNotContain(zone.Lines, l => l.Contains("Collision", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("deactivate walker", true)]
    [InlineData("destroy walker", true)]
    [InlineData("disable walker collider", true)]
    [InlineData("deactivate zone", false)]
    [InlineData("destroy zone", false)]
    public void Switching_off_one_side_ends_the_contact_with_an_exit_for_the_other_side_only(string action, bool walkerGoes)
    {
        using var host = Crossing(out var walker, out var zone, out var walkerLog);
        Walk(host, walker, 10);
        Assert.Single(zone.StepsOf("TriggerEnter"));
        var zoneObject = zone.GameObject;
        switch (action)
        {
            case "deactivate walker": walker.SetActive(false); break;
            case "destroy walker": EngineObject.Destroy(walker); break;
            case "disable walker collider": walker.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "deactivate zone": zoneObject.SetActive(false); break;
            case "destroy zone": EngineObject.Destroy(zoneObject); break;
        }
        // Counted after the action, so only lines written during the three steps that follow are
        // judged; an exit raised inside the call itself would not be among them.
        int zoneLines = zone.Lines.Count, walkerLines = walkerLog.Lines.Count;
        host.Step(3);
        // The stayer is the side left untouched, and it is the one that must hear of the exit.
        var stayer = walkerGoes ? zone : walkerLog;
        var leaver = walkerGoes ? walkerLog : zone;
        var gained = stayer.Lines.Skip(walkerGoes ? zoneLines : walkerLines).ToList();
        // Destruction waits for the end of the frame, so one more stay may come first.
        Assert.Single(gained, l => l.Contains("TriggerExit", StringComparison.Ordinal));
        Assert.Contains("TriggerExit", gained.Last());
        Assert.DoesNotContain(gained, l => l.Contains("TriggerEnter", StringComparison.Ordinal));
        // With only its collider disabled the walker object stays active, so this case makes no
        // claim about an exit in its own log.
        if (action != "disable walker collider") Assert.DoesNotContain(leaver.Lines, l => l.Contains("TriggerExit", StringComparison.Ordinal));
    }

    [Fact]
    public void Deactivating_and_reactivating_inside_a_trigger_exits_then_enters_again()
    {
        using var host = Crossing(out var walker, out var zone, out _);
        Walk(host, walker, 10);
        // The walker does not move while it is off, so the second enter can only come from
        // switching it back on inside the zone. The two steps in between give the exit time to be
        // raised first, which the last assertion checks by step number.
        walker.SetActive(false);
        host.Step(2);
        walker.SetActive(true);
        host.Step(2);
        Assert.Equal(2, zone.StepsOf("TriggerEnter").Count);
        Assert.Single(zone.StepsOf("TriggerExit"));
        Assert.True(zone.StepsOf("TriggerExit")[0] < zone.StepsOf("TriggerEnter")[1]);
    }

    [Fact]
    public void Triggers_never_push_a_falling_body_and_two_static_colliders_raise_nothing()
    {
        Rigidbody faller = null!, control = null!;
        ContactLog staticZone = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            PhysicsScene.Box("Slab", new Vector3(0f, 2f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
            faller = PhysicsScene.Ball("Faller", new Vector3(0f, 4f, 0f));
            // Falls from the same height with nothing below it. Comparing the two balls shows
            // whether the slab disturbed the fall without the test having to know the gravity or
            // the integration error.
            control = PhysicsScene.Ball("Control", new Vector3(10f, 4f, 0f));
            // A trigger lying on a static wall: no rigid body on either side, no events.
            PhysicsScene.Box("Wall", new Vector3(-10f, 0f, 0f), Vector3.One);
            staticZone = PhysicsScene.Box("WallZone", new Vector3(-10f, 0.5f, 0f), Vector3.One, trigger: true).AddComponent<ContactLog>();
        });
        host.RunFor(1.2f);
        Assert.Equal(control.Transform.Position.Y, faller.Transform.Position.Y, 4);
        Assert.Equal(control.Velocity.Y, faller.Velocity.Y, 4);
        Assert.Empty(staticZone.Lines);
    }

    [Fact]
    public void A_sleeping_body_inside_a_trigger_keeps_staying()
    {
        ContactLog zone = null!;
        Rigidbody crate = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            PhysicsScene.Floor();
            zone = PhysicsScene.Box("Pad", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), trigger: true).AddComponent<ContactLog>();
            // The crate starts 0.1 above its resting height and already inside the pad, so it
            // enters once, settles and can fall asleep there.
            crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.6f, 0f), Vector3.One).AddComponent<Rigidbody>();
        });
        host.RunFor(5f);
        Assert.True(crate.IsSleeping);
        Assert.Single(zone.StepsOf("TriggerEnter"));
        Assert.Empty(zone.StepsOf("TriggerExit"));
        // The last stay must carry the number of the latest step, which shows that the event still
        // comes while the body sleeps and did not stop when it dozed off.
        Assert.Equal(PhysicsScene.Steps, zone.StepsOf("TriggerStay").Last());
    }

    [Fact]
    public void A_box_landing_on_the_floor_reports_enter_with_normals_facing_each_receiver_then_stay_then_exit_when_lifted()
    {
        ContactLog floor = null!, crate = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            floor = PhysicsScene.Floor().AddComponent<ContactLog>();
            var go = PhysicsScene.Box("Crate", new Vector3(0f, 1.5f, 0f), Vector3.One);
            go.AddComponent<Rigidbody>();
            crate = go.AddComponent<ContactLog>();
        });
        host.RunFor(1.5f);
        Assert.Single(crate.StepsOf("CollisionEnter"));
        Assert.Single(floor.StepsOf("CollisionEnter"));
        Assert.True(crate.StepsOf("CollisionStay").Count > 20);
        // Each side gets the normal pointing towards itself: up for the crate resting on the
        // floor, down for the floor beneath it. The point lies near the floor's surface at y = 0,
        // and the separation may be slightly negative because resting bodies can overlap a little.
        var up = crate.FirstContacts[0];
        var down = floor.FirstContacts[0];
        Assert.True(up.Normal.Y > 0.99f, $"crate normal {up.Normal}");
        Assert.True(down.Normal.Y < -0.99f, $"floor normal {down.Normal}");
        Assert.InRange(up.Point.Y, -0.05f, 0.05f);
        Assert.InRange(up.Separation, -0.1f, 0.01f);

        // Setting the position lifts the crate off in one go, and two steps are enough for the
        // exit to reach both sides but too few for it to fall back and enter again.
        crate.Transform.Position = new Vector3(0f, 5f, 0f);
        host.Step(2);
        Assert.Single(crate.StepsOf("CollisionExit"));
        Assert.Single(floor.StepsOf("CollisionExit"));
    }
    /// <summary>
    /// A pair that stands still keeps its overlap from the last step; a collider fitted anew in place
    /// (a pooled copy keeps its shape object and refits it) must still be tested again and leave.
    /// The walker stands off the zone's corner, so its box still overlaps the zone's after each change
    /// and only the exact test tells them apart.
    /// </summary>
    [Theory]
    [InlineData("walker centre", false)]
    [InlineData("walker radius", false)]
    [InlineData("zone size", false)]
    [InlineData("walker centre", true)]
    [InlineData("walker radius", true)]
    public void A_still_body_whose_shape_changes_off_a_trigger_leaves_it(string change, bool pooled)
    {
        ContactLog zone = null!;
        BoxCollider zoneBox = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            var go = PhysicsScene.Box("Zone", new Vector3(0f, 0.5f, 0f), Vector3.One, trigger: true);
            zoneBox = go.GetComponent<BoxCollider>()!;
            zone = go.AddComponent<ContactLog>();
        });
        // Set for every row; the pooled flag only picks the call that makes the copy.
        host.Runtime.PoolCopies = true;
        var template = GameObject.CreateTemplate("Walker");
        var capsule = template.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1f;
        var rb = template.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        // 0.15 past the corner on both axes: 0.21 from the corner's edge, inside the radius.
        var at = new Vector3(0.65f, 0.5f, 0.65f);
        var walker = pooled ? EngineObject.InstantiatePooled(template, at, Quaternion.Identity) : EngineObject.Instantiate(template, at, Quaternion.Identity);
        host.Step(5);
        Assert.Single(zone.StepsOf("TriggerEnter"));
        var collider = walker.GetComponent<CapsuleCollider>()!;
        var shapeBefore = collider.shape;
        // The limits along X and Z, where the zone's corner is at 0.5 and the walker's centre at
        // 0.65. Moving the centre by 0.1 leaves 0.25 on each axis, 0.354 from the corner against a
        // radius of 0.3. A radius of 0.2 falls short of the unchanged 0.212. Shrinking the zone
        // puts its corner at 0.4, again 0.354 away. The bounding boxes still overlap each time,
        // for example 0.75 - 0.3 = 0.45 against 0.5.
        switch (change)
        {
            case "walker centre": collider.Center = new Vector3(0.1f, 0f, 0.1f); break;
            case "walker radius": collider.Radius = 0.2f; break;
            case "zone size": zoneBox.Size = new Vector3(0.8f, 1f, 0.8f); break;
        }
        host.Step(3);
        Assert.Single(zone.StepsOf("TriggerExit"));
        Assert.Single(zone.StepsOf("TriggerEnter"));
        // The pooled copy's shape was refitted in place, so only its version tells it changed.
        if (pooled) Assert.Same(shapeBefore, collider.shape);
    }

    [Fact]
    public void Moving_bodies_touching_for_the_first_time_allocate_nothing_in_the_step()
    {
        const int Pairs = 8;
        var movers = new Rigidbody[Pairs];
        var stills = new Rigidbody[Pairs];
        using var host = PhysicsScene.Host(_ =>
        {
            for (int i = 0; i < Pairs; i++)
            {
                // Pairs stand 4 apart along Z, so a mover meets only its own partner, and without
                // gravity the balls keep their height though the scene has no floor.
                movers[i] = PhysicsScene.Ball("Mover" + i, new Vector3(-2f, 0.5f, i * 4f));
                stills[i] = PhysicsScene.Ball("Still" + i, new Vector3(0f, 0.5f, i * 4f));
                movers[i].UseGravity = stills[i].UseGravity = false;
            }
        });
        host.Step(5);
        // One pair at a time runs into each other and is parted again, so what a contact takes
        // (the engine's pair, our bookkeeping) is reused and only a body's first touch is new.
        long RunInto(int i)
        {
            movers[i].Velocity = new Vector3(5f, 0f, 0f);
            // Only allocations made on this thread are counted, and the window closes before the
            // assertion and the array below, which allocate themselves.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(30);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Guards the measurement: a mover that missed would also allocate nothing and the test
            // would pass without a contact.
            Assert.True(stills[i].Transform.Position.X > 0.1f, "the still ball was hit");
            foreach (var b in new[] { movers[i], stills[i] }) b.Velocity = Vector3.Zero;
            // Takes the mover far from its partner, and the steps after it let the contact end
            // before the next pair is measured.
            movers[i].Transform.Position = new Vector3(-20f, 0.5f, i * 4f);
            host.Step(5);
            return bytes;
        }

        // The first two contacts and partings warm up what the engine takes once for all pairs.
        RunInto(0);
        RunInto(1);
        // Runs pairs 2 to 7 one after another, and ToArray finishes them all before the first
        // result is judged.
        Assert.All(Enumerable.Range(2, Pairs - 2).Select(RunInto).ToArray(), b => Assert.Equal(0, b));
    }
}
