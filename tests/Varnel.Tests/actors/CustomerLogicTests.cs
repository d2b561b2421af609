/*
 * Plays single customer visits in a headless host and checks the station flags, cash, experience,
 * visitor counts and patience display they leave behind. Arrive builds a shop with one station, a
 * player and an exit trigger, then places a customer near the station's point with its targets set
 * by hand, so no spawner takes part. It hands back a Visit, which the test disposes to restore the
 * time scale and close the host. In between, the tests advance the host until a condition holds or
 * a limit is reached, and some call the customer's methods directly.
 */
using Varnel.Actors;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Tests.Actors;

public sealed class CustomerLogicTests
{
    private static readonly Vector3 Door = new(-8f, 0f, -6f);

    /// <summary>One station, and one customer placed on its point as the spawner would have sent it.</summary>
    private sealed class Visit : IDisposable
    {
        public required HeadlessHost Host { get; init; }
        public required StationIdentity Station { get; init; }
        public required CustomerLogic Customer { get; init; }
        public GameObject Player => Host.FindObject("Player");
        public StatsManager Stats => Host.Find<StatsManager>();

        public void Dispose()
        {
            // Undoes whatever scale the test has set, while the host still exists, so that it does
            // not carry over into a later test.
            Time.TimeScale = 1f;
            Host.Dispose();
        }
    }

    /// <summary>
    /// Sets up the visit through its defaults: two goods on the shelf let the station serve on
    /// arrival, while a fillAtStart of 0 keeps the customer standing there until a test stocks the
    /// shelf or patience runs out.
    /// </summary>
    private static Visit Arrive(Action<CustomerLogic>? shape = null, int fillAtStart = 2, bool waiting = false, bool money = true)
    {
        StationIdentity? station = null;
        GameObject? template = null;
        var host = ActorFixture.Host(_ =>
        {
            // Without a purchase module there is no lock to open first. A waiting station gets no
            // items, so the wait alone decides when it serves.
            station = ActorFixture.Station("Shelf", new Vector3(0f, 0f, 2f), fillAtStart: fillAtStart, waiting: waiting, money: money, purchase: false,
                items: !waiting);
            template = ActorFixture.CustomerTemplate(shape);
            var player = new GameObject("Player") { Tag = "Player" };
            player.Transform.Position = new Vector3(4f, 0f, 0.5f);
            var exit = new GameObject("Door") { Tag = "Spawner" };
            exit.Transform.Position = Door + new Vector3(0f, 0.5f, 0f);
            var box = exit.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.6f, 1f, 0.6f);
        });
        host.Find<GameControl>().player = host.FindObject("Player");
        var point = station!.customerStandPoint!.Position;
        // The point lies at (0, 0, 0.5) and its trigger reaches 0.4 to either side, so a start 1.2
        // towards −X puts the customer's centre 0.8 outside the box and the visit begins with a
        // walk in.
        var customer = EngineObject.Instantiate(template!, point + new Vector3(-1.2f, 0f, -0.4f), Quaternion.Identity).GetComponent<CustomerLogic>()!;
        customer.endPos = point;
        customer.exitPos = Door;
        // Books the station as a spawner would; the flag sequence checked in the first test starts
        // from this state.
        station.isInbound = true;
        return new Visit { Host = host, Station = station, Customer = customer };
    }

    [Fact]
    public void One_visit_sets_and_clears_the_station_flags_in_order_and_ends_removed_at_the_exit_with_cash_experience_and_goods()
    {
        using var v = Arrive(c => c.isCarryingObject = true);
        var level = v.Host.Find<LevelControl>();
        double xpBefore = level.cumulativeXP;
        // Seeded before any frame runs, so the booked state counts as the first entry even if the
        // flags change in the first step.
        var seen = new List<(bool Inbound, bool Occupied)> { (v.Station.isInbound, v.Station.isOccupied) };
        var customerObject = v.Customer.GameObject;
        new GameObject("Bystander").AddComponent<NavMeshAgent>(); // keeps the grid in use after the customer has gone
        v.Host.Step();
        var nav = Runtime.Current.GetSystem<NavigationWorld>();
        // Read after one step, so a bake which that step brings is already counted and only later
        // ones would show.
        int bakes = nav.BakeCount;
        v.Host.RunUntil(() =>
        {
            var now = (v.Station.isInbound, v.Station.isOccupied);
            // Appends on a change only, so the many frames spent in one state collapse into a
            // single entry and the list can be compared as a sequence.
            if (seen[^1] != now) seen.Add(now);
            // The local is never reassigned; the comparison turns true because the engine's ==
            // treats a destroyed object as null.
            return customerObject == null;
        }, 60 * 20, "the customer to leave by the door");

        Assert.Equal(new[] { (true, false), (false, true), (false, false) }, seen);
        Assert.Equal(10.0, level.cumulativeXP - xpBefore, 3);
        Assert.Equal(1f, v.Stats.satisfiedVisitors);
        Assert.Single(v.Station.moneyLogic!.spawnedCash);
        // The shelf gave one of its two goods; the carried copy left with the customer.
        Assert.Single(v.Station.itemLogic!.filledItems);
        v.Host.Step(2);
        // Tolerates entries whose object is destroyed, since those compare equal to null; a live
        // customer left in the list would fail.
        Assert.DoesNotContain(v.Stats.currentVis, o => o != null);
        // Customers coming and going are no obstacles: the walkable grid is not baked again for them.
        Assert.Equal(bakes, nav.BakeCount);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(3f)]
    public void A_station_ready_on_arrival_serves_at_once_and_pays_and_lets_go_after_real_time_waits(float timeScale)
    {
        using var v = Arrive(c => c.waitTime = 1f);
        Time.TimeScale = timeScale;
        var customer = v.Customer;
        v.Host.RunUntil(() => customer.IsServed, 60 * 10, "service");
        Assert.Equal(0f, customer.frustrateElapsed);
        float dt = v.Host.FrameTime;
        // Counts checks and multiplies by the host's unscaled frame time, so the same delay has to
        // come out at each of the three time scales. The bounds leave a frame or two for where
        // counting starts and ends.
        int payFrames = 0;
        v.Host.RunUntil(() => { payFrames++; return v.Station.moneyLogic!.spawnedCash.Count == 1; }, 600, "cash");
        Assert.InRange(payFrames * dt, CustomerLogic.PayDelay - dt, CustomerLogic.PayDelay + 2 * dt);
        Assert.False(customer.destroyable);
        // Starts from the moment the cash appeared, so this measures waitTime alone. Spent in
        // scaled time, the 1 s wait would last about 4 s at scale 0.25 and a third of a second at
        // 3, both outside the range.
        int leaveFrames = 0;
        v.Host.RunUntil(() => { leaveFrames++; return customer.destroyable; }, 600, "leaving");
        Assert.InRange(leaveFrames * dt, 1f - dt, 1f + 2 * dt);
        Assert.False(v.Station.isOccupied);
        Assert.Equal(Door, customer.endPos);
        Assert.True(customer.canMove);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Patience_shows_from_half_a_second_fills_up_and_turns_angry_at_the_frustration_time_in_scaled_time(float timeScale)
    {
        using var v = Arrive(c =>
        {
            c.frustrationEnabled = true;
            c.frustrationTime = 2f;
        }, fillAtStart: 0);
        Time.TimeScale = timeScale;
        var c = v.Customer;
        v.Host.RunUntil(() => c.CurrentStation != null, 600, "the visit");
        Assert.False(c.frustrateCanvas!.ActiveSelf);

        v.Host.RunUntil(() => c.frustrateElapsed >= 0.45f, 600);
        v.Host.Step();
        // One step past 0.45 may or may not reach the threshold, depending on the time scale, so
        // the display is compared with the clock instead of being expected on or off.
        Assert.Equal(c.frustrateElapsed >= CustomerLogic.PatienceShownAfter, c.frustrateCanvas.ActiveSelf);
        v.Host.RunUntil(() => c.frustrateCanvas.ActiveSelf, 600, "the display");
        // The allowed overshoot grows with the scale, as each frame then adds more patience time:
        // up to 0.54 at scale 1 and 0.58 at scale 2.
        Assert.InRange(c.frustrateElapsed, 0.5f, 0.5f + 0.04f * timeScale);

        // Sums unscaled frame time, so the remaining patience should read about 1.5 at scale 1 and
        // 0.75 at scale 2.
        float realAtAngry = 0f;
        v.Host.RunUntil(() => { realAtAngry += v.Host.FrameTime; return c.IsFrustrated; }, 600, "frustration");
        // 1.5 s of patience left, spent in scaled time.
        Assert.InRange(realAtAngry, 1.5f / timeScale - 0.1f, 1.5f / timeScale + 0.1f);
        Assert.Equal(c.frustrateEmoji, c.frustrationImage!.Sprite);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), c.frustrationImage.Color);
        // The painted picture is the face now; no stand-in is drawn over it.
        Assert.Equal("emoji_angry", c.frustrationImage.Sprite!.Name);
        Assert.Null(c.frustrateFace);
        Assert.Equal(1f, v.Stats.frustratedVisitors);
        Assert.Equal(0f, v.Stats.satisfiedVisitors);
        Assert.Empty(v.Station.moneyLogic!.spawnedCash);
        Assert.False(v.Station.isOccupied);
        Assert.True(c.destroyable);
        v.Host.RunFor(0.5f);
        Assert.True(c.frustrateCanvas.ActiveSelf, "the emoji stays up while the customer walks out");
        Assert.Equal(1f, c.frustrationImage.FillAmount, 2);
    }

    [Fact]
    public void A_patient_customer_waits_facing_the_player_without_the_display_and_is_served_once_the_shelf_fills()
    {
        using var v = Arrive(fillAtStart: 0);
        var c = v.Customer;
        v.Host.RunFor(4f);
        Assert.NotNull(c.CurrentStation);
        Assert.False(c.IsServed);
        Assert.Equal(0f, c.frustrateElapsed);
        Assert.False(c.frustrateCanvas!.ActiveSelf);
        Assert.True(c.animator!.GetBool("wave"));
        // The with expression binds before the minus: the customer's height is replaced by the
        // player's, which keeps the direction level so that only the turn about the up axis is
        // judged.
        var toPlayer = Vector3.Normalize(v.Player.Transform.Position - c.Transform.Position with { Y = v.Player.Transform.Position.Y });
        // A dot product above 0.99 allows roughly 8 degrees of error.
        Assert.True(Vector3.Dot(c.Transform.Forward, toPlayer) > 0.99f, "faces the player");

        // Stocks the shelf while the customer is already standing there, so service must start
        // without a fresh arrival.
        v.Station.itemLogic!.AddCollectible();
        v.Host.RunUntil(() => c.IsServed, 120, "service once stocked");
        Assert.False(c.animator.GetBool("wave"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_a_waiting_station_a_served_customer_clears_the_point_and_a_frustrated_one_leaves_it_set(bool served)
    {
        using var v = Arrive(c =>
        {
            // Patience is off in the served case, so the 1 s limit cannot end that visit; in the
            // other case it is the only way out, because filled stays 0.
            c.frustrationEnabled = !served;
            c.frustrationTime = 1f;
        }, waiting: true);
        var c = v.Customer;
        v.Host.RunUntil(() => c.CurrentStation != null, 600, "the visit");
        var waiting = v.Station.waitingLogic!;
        Assert.True(waiting.isOnPoint);
        if (served) waiting.filled = 1; // the player stood by long enough
        v.Host.RunUntil(() => c.destroyable, 60 * 10, "leaving");
        Assert.Equal(!served, waiting.isOnPoint);
        // In the served case this was 1 a moment ago, so the zero shows that the leaving customer
        // consumed it.
        Assert.Equal(0, waiting.filled);
        Assert.Equal(served ? 1 : 0, v.Station.moneyLogic!.spawnedCash.Count);
    }

    [Fact]
    public void A_station_without_a_cash_module_still_serves_for_experience_but_leaves_no_cash()
    {
        using var v = Arrive(money: false);
        var level = v.Host.Find<LevelControl>();
        double before = level.cumulativeXP;
        // Runs on until the customer may leave, so the payment step is passed as well, not just
        // the moment of service.
        v.Host.RunUntil(() => v.Customer.destroyable, 60 * 10, "leaving");
        Assert.True(v.Customer.IsServed);
        Assert.Equal(10.0, level.cumulativeXP - before, 3);
        Assert.Equal(1f, v.Stats.satisfiedVisitors);
    }

    [Fact]
    public void Spawner_triggers_remove_only_leaving_customers_and_path_points_lead_on_to_the_exit()
    {
        // An empty shelf keeps the customer unserved, so the first touch of the exit meets one
        // that is not leaving yet.
        using var v = Arrive(fillAtStart: 0);
        var c = v.Customer;
        var exit = new GameObject("Exit") { Tag = "Spawner" };
        v.Host.Step();
        c.Touch(exit);
        v.Host.Step();
        Assert.NotNull(c.GameObject);

        var gate = new GameObject("Gate") { Tag = "Interact_PathWay" };
        var pathway = new GameObject("Path");
        pathway.CreateChild("A").Transform.Position = new Vector3(1f, 0f, 1f);
        pathway.CreateChild("B").Transform.Position = new Vector3(2f, 0f, 2f);
        pathway.CreateChild("Path"); // named like its parent: not a point
        c.pathway = pathway;
        c.FindPaths();
        c.canCollide = true;
        // With points A and B the first touch aims at A. The second would aim at B, but as B is
        // the last point the exit is taken in its place.
        c.Touch(gate);
        Assert.Equal(new Vector3(1f, 0f, 1f), c.endPos);
        c.Touch(gate);
        // The last point gives way to the exit and the chain starts over.
        Assert.Equal(Door, c.endPos);
        Assert.Equal(0, c.pathCount);
        // The chain is back at 0, so a touch that still counted would aim at A again; the
        // unchanged target shows that canCollide gates path points.
        c.canCollide = false;
        c.Touch(gate);
        Assert.Equal(Door, c.endPos);

        // Turns the customer into a leaving one, after which the same touch that was ignored above
        // removes it.
        c.ChangeMovementTargets(v.Station);
        c.Touch(exit);
        v.Host.Step();
        Assert.True(c.GameObject == null);
    }
}
