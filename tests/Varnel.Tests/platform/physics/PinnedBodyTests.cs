namespace Varnel.Tests.Platform.Physics;

/// <summary>
/// Bodies with every axis frozen (customers and clerks, moved by their agents) are never solved
/// against what cannot move either, yet still collide with free bodies and see every trigger.
/// </summary>
public sealed class PinnedBodyTests
{
    private static Rigidbody Pinned(string name, Vector3 at, bool flatTop = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        if (flatTop)
        {
            var box = go.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.9f, 0f);
            box.Size = new Vector3(1f, 1.8f, 1f);
        }
        else
        {
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            capsule.Radius = 0.3f;
            capsule.Height = 1.7f;
        }
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        go.AddComponent<ContactLog>();
        return rb;
    }

    [Theory]
    [InlineData("pinned")]
    [InlineData("kinematic")]
    [InlineData("static")]
    public void A_pinned_body_overlapping_what_cannot_move_raises_nothing_but_a_falling_ball_lands_on_it(string other)
    {
        Rigidbody pinned = null!, ball = null!;
        ContactLog otherLog = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            pinned = Pinned("Customer", Vector3.Zero, flatTop: true);
            var partner = other switch
            {
                "pinned" => Pinned("Neighbour", new Vector3(0.7f, 0f, 0f)).GameObject,
                _ => PhysicsScene.Box("Shelf", new Vector3(0.7f, 0.9f, 0f), new Vector3(0.5f, 1.8f, 0.5f)),
            };
            if (other == "kinematic") partner.AddComponent<Rigidbody>().IsKinematic = true;
            otherLog = partner.GetComponent<ContactLog>() ?? partner.AddComponent<ContactLog>();
            ball = PhysicsScene.Ball("Ball", new Vector3(-0.25f, 3f, 0f), 0.2f);
            ball.GameObject.AddComponent<ContactLog>();
        });
        host.RunFor(1.5f);

        var customer = pinned.GetComponent<ContactLog>()!;
        Assert.DoesNotContain(customer.Lines, l => l.EndsWith(otherLog.Name, StringComparison.Ordinal));
        Assert.DoesNotContain(otherLog.Lines, l => l.EndsWith("Customer", StringComparison.Ordinal));
        Assert.Single(customer.StepsOf("CollisionEnter"));
        Assert.Contains(ball.GetComponent<ContactLog>()!.Lines, l => l.EndsWith("CollisionEnter Customer", StringComparison.Ordinal));
        // It rests on the body's top (1.8) and the capsule stays where its agent put it.
        Assert.InRange(ball.Transform.Position.Y, 1.8f, 2.1f);
        Assert.Equal(Vector3.Zero, pinned.Transform.Position);
    }

    /// <summary>Alone or in a crowd (where triggers search the broad phase instead of checking every body).</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(60)]
    public void A_pinned_body_walked_through_a_static_trigger_gets_enter_once_stay_inside_and_exit_once(int crowd)
    {
        Rigidbody walker = null!;
        ContactLog zone = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            zone = PhysicsScene.Box("Interact", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), trigger: true).AddComponent<ContactLog>();
            // A second customer standing in the zone must not change what the walker sees.
            Pinned("Waiting", new Vector3(0.2f, 0f, 0.2f));
            for (int i = 0; i < crowd; i++) Pinned("Crowd " + i, new Vector3(5f + i % 8, 0f, i / 8));
            walker = Pinned("Walker", new Vector3(-2f, 0f, 0f));
        });
        for (int i = 0; i < 40; i++)
        {
            walker.Transform.Position += new Vector3(0.1f, 0f, 0f);
            host.Step();
        }
        var log = walker.GetComponent<ContactLog>()!;
        var enter = log.StepsOf("TriggerEnter");
        var exit = log.StepsOf("TriggerExit");
        Assert.Single(enter);
        Assert.Single(exit);
        Assert.Equal(Enumerable.Range(enter[0] + 1, exit[0] - enter[0] - 1), log.StepsOf("TriggerStay"));
        Assert.InRange(exit[0] - enter[0], 15, 17);
        Assert.Equal(2, zone.StepsOf("TriggerEnter").Count);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Collision", StringComparison.Ordinal));
    }

    /// <summary>
    /// An agent moves its body a little every step or jumps it across the room; either way a free
    /// body it lands on is met in the first step they overlap, not a step later.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(6f)]
    public void A_pinned_body_moved_into_a_free_ball_meets_it_in_the_first_step_they_overlap(float stride)
    {
        Rigidbody walker = null!, ball = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            ball = PhysicsScene.Ball("Ball", new Vector3(0f, 0.9f, 0f), 0.3f);
            ball.UseGravity = false;
            walker = Pinned("Walker", new Vector3(-6.05f, 0f, 0f));
        });
        host.Step();
        int overlapStep = -1;
        for (int i = 0; i < 80 && overlapStep < 0; i++)
        {
            walker.Transform.Position += new Vector3(stride, 0f, 0f);
            // Capsule radius 0.3 and ball radius 0.3: they overlap once the centres are closer than 0.6.
            if (MathF.Abs(walker.Transform.Position.X - ball.Transform.Position.X) < 0.6f) overlapStep = PhysicsScene.Steps + 1;
            host.Step();
        }
        Assert.Equal([overlapStep], walker.GetComponent<ContactLog>()!.StepsOf("CollisionEnter"));
    }

    /// <summary>Hundreds of free bodies touching the floor at once: every pair is still found as the engine's pair list grows.</summary>
    [Fact]
    public void Six_hundred_crates_dropped_on_the_floor_all_land_on_it()
    {
        var crates = new List<Rigidbody>();
        using var host = PhysicsScene.Host(_ =>
        {
            PhysicsScene.Floor();
            for (int i = 0; i < 600; i++) crates.Add(PhysicsScene.Box("Crate " + i, new Vector3(-15f + i % 25 * 1.2f, 0.6f, -15f + i / 25 * 1.2f), Vector3.One).AddComponent<Rigidbody>());
        });
        host.RunFor(1f);
        Assert.All(crates, c => Assert.InRange(c.Transform.Position.Y, 0.45f, 0.55f));
    }

    /// <summary>A body that becomes pushable while it overlaps a static box is stopped by it at once, not after it has moved on.</summary>
    [Theory]
    [InlineData("unpin")]
    [InlineData("make dynamic")]
    public void A_body_that_becomes_pushable_collides_with_what_it_already_overlaps(string change)
    {
        Rigidbody crate = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            PhysicsScene.Floor();
            crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.49f, 0f), Vector3.One).AddComponent<Rigidbody>();
            if (change == "unpin") crate.Constraints = RigidbodyConstraints.FreezeAll;
            else crate.IsKinematic = true;
            crate.GameObject.AddComponent<ContactLog>();
        });
        host.Step(10);
        var log = crate.GetComponent<ContactLog>()!;
        Assert.Empty(log.Lines);
        if (change == "unpin") crate.Constraints = RigidbodyConstraints.None;
        else crate.IsKinematic = false;
        host.Step(2);
        Assert.Single(log.StepsOf("CollisionEnter"));
        host.RunFor(1f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
    }
}
