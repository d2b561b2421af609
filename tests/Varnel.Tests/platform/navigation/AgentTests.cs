/*
 * Walks navigation agents over a small level in a headless host and checks their paths, stopping,
 * spacing and collisions. Level lays the floor and runs the test's own build step, where Wall and
 * Agent add the pieces; agents made there are captured in outer variables for use afterwards. The
 * test then sets a destination, which plans at once, and steps the host until arrival or for a
 * fixed time. Tests that need the baked grid itself fetch NavigationWorld from Runtime.Current, so
 * the host must already exist.
 */
using Varnel.Platform.Host;

namespace Varnel.Tests.Platform.Navigation;

public sealed class AgentTests
{
    private static HeadlessHost Level(Action build)
    {
        var host = HeadlessHost.With(_ =>
        {
            var floor = new GameObject("Floor");
            // The box is 0.2 thick and centred at -0.1, so its top lies at height 0, where the
            // agents stand. It covers -10 to 10 on X and Z.
            floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.2f, 20f);
            build();
        });
        return host;
    }

    private static GameObject Wall(string name, Vector3 center, Vector3 size, bool kinematic = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        if (kinematic) go.AddComponent<Rigidbody>().IsKinematic = true;
        return go;
    }

    private static NavMeshAgent Agent(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        // Fixed values for movement keep the travel times, and so the frame limits in the tests,
        // independent of the component's defaults.
        var a = go.AddComponent<NavMeshAgent>();
        a.Speed = 4f;
        a.Acceleration = 10f;
        a.AngularSpeed = 360f;
        return a;
    }

    /// <summary>
    /// Distance on the ground plane; height is left out.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(new Vector3(a.X, 0f, a.Z), new Vector3(b.X, 0f, b.Z));

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void An_agent_walks_around_a_wall_to_its_goal_and_stops_within_its_stopping_distance(float stopping)
    {
        NavMeshAgent agent = null!;
        using var host = Level(() =>
        {
            Wall("Wall", new Vector3(0f, 1f, 0f), new Vector3(8f, 2f, 0.5f));
            agent = Agent("Customer", new Vector3(1f, 0f, -4f));
            agent.StoppingDistance = stopping;
        });
        var goal = new Vector3(0.5f, 0f, 4f);
        Assert.True(agent.SetDestination(goal));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // Corners end with the goal and leave out the start, so a straight path has one and a
        // detour at least two.
        Assert.True(agent.Corners.Count >= 2, "a detour needs a corner");
        // The straight line is about 8 long; more than 9 shows that the distance is measured along
        // the path around the wall.
        Assert.True(agent.RemainingDistance > 9f);

        var track = new List<Vector3>();
        host.RunUntil(() =>
        {
            track.Add(agent.Transform.Position);
            // Arrival may be reported while the agent is still braking, so the run also waits for
            // it to stand.
            return agent.HasArrived && agent.Velocity.Length() < 0.01f;
        }, 60 * 15, "arrival");
        // The wall reaches 4 to each side and 0.25 in depth; 0.3 is added for the agent's body, so
        // even cutting a corner too closely fails.
        Assert.All(track, p => Assert.False(MathF.Abs(p.Z) < 0.25f + 0.3f && MathF.Abs(p.X) < 4f + 0.3f, $"walked through the wall at {p}"));
        float left = Flat(agent.Transform.Position, goal);
        // Stopping counts along the path, so a last bend can bring the agent a little nearer.
        Assert.InRange(left, stopping * 0.6f - 0.05f, stopping + 0.06f);
        Assert.Equal(0f, agent.Transform.Position.Y);

        host.RunFor(1f);
        Assert.True(Flat(agent.Transform.Position, goal) <= stopping + 0.06f);
        Assert.True(agent.HasArrived);
    }

    [Fact]
    public void An_unreachable_goal_leaves_the_agent_standing_at_the_closest_point_without_arriving()
    {
        NavMeshAgent agent = null!;
        using var host = Level(() =>
        {
            // A closed room around (5, 5).
            Wall("N", new Vector3(5f, 1f, 7f), new Vector3(4.5f, 2f, 0.5f));
            Wall("S", new Vector3(5f, 1f, 3f), new Vector3(4.5f, 2f, 0.5f));
            Wall("E", new Vector3(7f, 1f, 5f), new Vector3(0.5f, 2f, 4.5f));
            Wall("W", new Vector3(3f, 1f, 5f), new Vector3(0.5f, 2f, 4.5f));
            agent = Agent("Customer", new Vector3(-5f, 0f, -5f));
        });
        agent.SetDestination(new Vector3(5f, 0f, 5f));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // At speed 4, eight seconds are ample for the way to the room, so the agent is at rest
        // when it is measured.
        host.RunFor(8f);
        var p = agent.Transform.Position;
        Assert.False(agent.HasArrived);
        Assert.True(agent.Velocity.Length() < 0.01f);
        // The outer wall faces are 2.25 from the room's centre, so a point just outside them, with
        // space for the body, falls in this range.
        Assert.InRange(Flat(p, new Vector3(5f, 0f, 5f)), 2.4f, 3.2f);
        // The near faces lie at 2.75; the agent must be clear of at least one of them by 0.3.
        Assert.True(p.X < 2.75f - 0.3f || p.Z < 2.75f - 0.3f, $"ended inside the walls: {p}");
        host.RunFor(1f);
        Assert.True(Flat(agent.Transform.Position, p) < 0.01f, "stands still");
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("release kinematic")]
    [InlineData("move and mark dirty")]
    public void Opening_a_door_re_bakes_the_grid_and_the_waiting_agent_walks_through(string how)
    {
        NavMeshAgent agent = null!;
        GameObject door = null!;
        using var host = Level(() =>
        {
            Wall("Left", new Vector3(-5.5f, 1f, 0f), new Vector3(9f, 2f, 0.5f));
            Wall("Right", new Vector3(5.5f, 1f, 0f), new Vector3(9f, 2f, 0.5f));
            door = Wall("Door", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 0.5f), kinematic: how == "release kinematic");
            agent = Agent("Customer", new Vector3(0f, 0f, -4f));
        });
        // Walls span the whole floor, so the far side is out of reach until the door opens.
        var nav = Runtime.Current.GetSystem<NavigationWorld>();
        nav.Area = new Bounds(Vector3.Zero, new Vector3(20f, 2f, 20f));
        agent.SetDestination(new Vector3(0f, 0f, 4f));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        host.RunFor(2f);
        Assert.True(agent.Transform.Position.Z < 0f);
        // Taken while the door is still shut, so that a rise below can only come from opening it.
        int bakes = nav.BakeCount;

        switch (how)
        {
            case "deactivate": door.SetActive(false); break;
            case "release kinematic":
                var rb = door.GetComponent<Rigidbody>()!;
                // Without gravity the door stays where it is. The way opens because a body that is
                // not kinematic no longer blocks the grid, not because the door fell out of the
                // way.
                rb.UseGravity = false;
                rb.IsKinematic = false;
                break;
            case "move and mark dirty":
                door.Transform.Position = new Vector3(0f, 5f, 0f);
                // Here the test reports the change itself; in the other two cases the world has to
                // notice it unaided.
                nav.MarkDirty();
                break;
        }
        // The destination is not set again: the agent has to replan its partial path by itself
        // after the new bake.
        host.RunUntil(() => agent.HasArrived, 60 * 6, "walk through the opened door");
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(nav.BakeCount > bakes);
    }

    [Fact]
    public void Agents_sent_to_one_point_keep_apart_and_settle()
    {
        var agents = new List<NavMeshAgent>();
        using var host = Level(() =>
        {
            // The agents start 0.3 apart, closer than the 0.7 demanded at the end, so they must
            // also push free of each other on the way.
            for (int i = 0; i < 4; i++) agents.Add(Agent("Customer " + i, new Vector3(-6f + i * 0.3f, 0f, -6f)));
        });
        foreach (var a in agents) a.SetDestination(new Vector3(3f, 0f, 3f));
        host.RunFor(8f);
        for (int i = 0; i < agents.Count; i++)
        {
            for (int j = i + 1; j < agents.Count; j++)
            {
                Assert.True(Flat(agents[i].Transform.Position, agents[j].Transform.Position) > 0.7f, $"{i} and {j} overlap: {string.Join(" ", agents.Select(a => a.Transform.Position))}");
            }
            // Four agents cannot share one point, so each may settle up to 1.6 from it.
            Assert.True(Flat(agents[i].Transform.Position, new Vector3(3f, 0f, 3f)) < 1.6f);
        }
        var before = agents.Select(a => a.Transform.Position).ToArray();
        host.RunFor(1f);
        // Agents still pushing each other around the goal would show up here as movement within
        // the extra second.
        Assert.All(agents.Select((a, i) => Flat(a.Transform.Position, before[i])), d => Assert.True(d < 0.05f, $"still jostling: {d}"));
    }

    [Fact]
    public void An_agent_with_a_kinematic_body_passes_through_a_trigger_unpushed_and_the_trigger_sees_it()
    {
        NavMeshAgent agent = null!;
        Zone zone = null!;
        using var host = Level(() =>
        {
            var z = new GameObject("Interact");
            z.Transform.Position = new Vector3(0f, 0.5f, 0f);
            var box = z.AddComponent<BoxCollider>();
            box.Size = new Vector3(3f, 1f, 1f);
            box.IsTrigger = true;
            zone = z.AddComponent<Zone>();
            agent = Agent("Customer", new Vector3(0f, 0f, -4f));
            var capsule = agent.GameObject.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, 1f, 0f);
            capsule.Radius = 0.3f;
            agent.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        });
        agent.SetDestination(new Vector3(0f, 0f, 4f));
        host.RunUntil(() => agent.HasArrived, 60 * 5, "arrival");
        // Comparing the whole list also rules out repeated enters and exits as the agent moves
        // through the zone.
        Assert.Equal(new[] { "enter Customer", "exit Customer" }, zone.Seen);
        // Start and goal both have X = 0, so any sideways drift would come from a push.
        Assert.True(Math.Abs(agent.Transform.Position.X) < 0.05f, "the trigger pushed the agent aside");
    }

    [Fact]
    public void Planning_reports_invalid_without_ground_and_warp_moves_at_once()
    {
        NavMeshAgent agent = null!;
        using var host = Level(() => agent = Agent("Helper", new Vector3(0f, 0f, 0f)));
        var nav = Runtime.Current.GetSystem<NavigationWorld>();
        var corners = new List<Vector3>();
        // The start is far off the floor: the result is Invalid and the corner list stays empty,
        // which the next call relies on for nothing but its own result.
        Assert.Equal(NavPathStatus.Invalid, nav.CalculatePath(new Vector3(100f, 0f, 100f), Vector3.Zero, corners));
        Assert.Empty(corners);
        Assert.Equal(NavPathStatus.Complete, nav.CalculatePath(new Vector3(-3f, 0f, -3f), new Vector3(3f, 0f, 3f), corners));
        Assert.Equal(new[] { new Vector3(3f, 0f, 3f) }, corners);

        agent.SetDestination(new Vector3(5f, 0f, 0f));
        host.RunFor(0.5f);
        // Warp drops the velocity but keeps the destination, as the run to arrival below needs no
        // new SetDestination.
        agent.Warp(new Vector3(0f, 0f, 5f));
        Assert.Equal(new Vector3(0f, 0f, 5f), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        host.RunUntil(() => agent.HasArrived, 60 * 5, "arrival after warp");
        // Clearing the path also clears arrival, although the agent still stands at its goal.
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.False(agent.HasArrived);
    }

    /// <summary>Long frames (a hitch) and strong pushes from a crowd: a step never carries an agent over a thin wall.</summary>
    [Theory]
    [InlineData(1f / 3f, 20f)]
    [InlineData(0.1f, 60f)]
    [InlineData(1f / 60f, 20f)]
    public void Agents_pushed_hard_against_a_thin_wall_never_come_out_on_its_far_side(float frame, float speed)
    {
        var agents = new List<NavMeshAgent>();
        using var host = Level(() =>
        {
            Wall("Panel", new Vector3(0f, 1f, 0f), new Vector3(12f, 2f, 0.1f));
            for (int i = 0; i < 3; i++)
            {
                // Three agents of radius 0.6 stand 1 apart, the middle one 0.3 further back, and
                // the pusher starts 0.35 behind that one. The deep overlaps give strong pushes
                // towards the panel, whose near face is at Z = -0.05.
                var a = Agent("Crowd " + i, new Vector3(-1f + i, 0f, i == 1 ? -1.05f : -0.75f));
                a.Speed = speed;
                a.Radius = 0.6f;
                agents.Add(a);
            }
            var pusher = Agent("Pusher", new Vector3(0f, 0f, -1.4f));
            pusher.Speed = speed;
            pusher.Radius = 0.6f;
            agents.Add(pusher);
        });
        // At speed 20 a frame of a third of a second allows a move of about 6.7, far more than the
        // 0.1 thickness of the panel, so checking just the end point of a step could miss it.
        host.FrameTime = frame;
        var nav = Runtime.Current.GetSystem<NavigationWorld>();
        // The starting places must be walkable, or the test would show how agents leave blocked
        // ground and not how they are held back by the wall.
        Assert.All(agents, a => Assert.True(nav.Grid.IsWalkable(a.Transform.Position), $"{a.Name} starts in the wall's margin"));
        // The pusher, added last, is the one agent with a goal; the others move because they are
        // pushed.
        agents[^1].SetDestination(new Vector3(0f, 0f, -0.2f));
        for (int f = 0; f < 30; f++)
        {
            host.Step();
            // Checked after each frame, so an agent that crosses and comes back is caught too.
            Assert.All(agents, a => Assert.True(a.Transform.Position.Z < 0f, $"{a.Name} went through to {a.Transform.Position} in frame {f}"));
        }
    }

    /// <summary>
    /// Keeps trigger callbacks in the order they come, with the other object's name, so a test can
    /// compare the whole sequence at once.
    /// </summary>
    private sealed class Zone : Component
    {
        public readonly List<string> Seen = new();

        protected override void OnTriggerEnter(Collider other) => Seen.Add("enter " + other.Name);

        protected override void OnTriggerExit(Collider other) => Seen.Add("exit " + other.Name);
    }
}
