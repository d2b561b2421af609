/*
 * Checks the tutorial chains of the first two shops in a headless run of the shipped game: when a
 * marker shows, and when walking into it counts. Chain, Station and Visible look things up in the
 * running host, AtStep starts it from stored progress, and Stand and SendCustomer put the player
 * or a customer where a step needs them. The theory takes one step at a time from impossible to
 * possible to done, while the bot test plays the whole chain and records the order. Steps are
 * known by index throughout, so Texts, the InlineData numbers and the marker IDs must agree.
 */
using Varnel.Actors;
using Varnel.Content;
using Varnel.Bot;
using Varnel.Control;
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;
using Varnel.Tests.Kit;
using Xunit.Abstractions;

namespace Varnel.Tests.Progression;

public class TutorialShippedTests(ITestOutputHelper output)
{
    /// <summary>
    /// The index is the step number that ends each marker's ID, so "Shop1-Fruit-2" is the marker
    /// saying "Serve at the checkout".
    /// </summary>
    private static readonly string[] Texts = ["Pick up the fruit", "Stock the shelf", "Serve at the checkout", "Collect your cash", "Open the drinks shelf"];

    /// <summary>
    /// Sorting by ID gives the chain's order only while step numbers have one digit: compared
    /// ordinally, a step 10 would land before step 2.
    /// </summary>
    private static TutorialLogic[] Chain(HeadlessHost host)
        => host.FindAll<TutorialLogic>().Where(m => m.tutorialID.StartsWith("Shop1-", StringComparison.Ordinal)).OrderBy(m => m.tutorialID, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// First throws when no station has the name, so a renamed station fails here and not in a
    /// later assertion.
    /// </summary>
    private static StationIdentity Station(HeadlessHost host, string name)
        => host.FindAll<StationIdentity>().First(s => s.stationName == "Shop1-" + name);

    /// <summary>
    /// The marker object alone is not enough: it is active as soon as its step is current, while
    /// its ring and text stay hidden until the step is possible.
    /// </summary>
    private static bool Visible(TutorialLogic m)
        => m.GameObject.ActiveInHierarchy && m.Transform.Find("Ring")!.GameObject.ActiveInHierarchy && m.GetComponentInChildren<Text>()!.GameObject.ActiveInHierarchy;

    [Fact]
    public void TheFirstShopGuidesANewPlayerFromItsFirstMarkerAndFramesItsBackRoom()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(3);
        var markers = Chain(host);
        Assert.Equal(Texts, markers.Select(m => m.tutorialText));
        Assert.Equal(new[] { "Pick up the fruit" }, markers.Where(Visible).Select(m => m.tutorialText));
        // The free checkout waits for the stocked shelf.
        Assert.False(Station(host, "Checkout").GameObject.ActiveInHierarchy);
        Assert.NotNull(host.Find<TutorialArcadeIdle>());
        var room = host.Find<RoomControl>();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(room.renderers);
        Assert.All(room.renderers, r => Assert.False(r.Enabled));
        Assert.NotNull(host.Find<CameraFollower>().target);
        Assert.NotNull(host.FindObject("Player").GetComponent<Footsteps>());
    }

    // The second shop is a tutorial level too; its checkout has a price, so the chain has it bought before serving there.
    [Fact]
    public void TheSecondShopsChainHasItsPricedCheckoutOpenedBeforeServing()
    {
        using var host = Shipped.Start(steps: 3, saved: p => p.SetInt(GameControl.LevelNumberKey, 2));
        var markers = host.FindAll<TutorialLogic>().Where(m => m.tutorialID.StartsWith("Shop2-", StringComparison.Ordinal)).OrderBy(m => m.tutorialID, StringComparer.Ordinal).ToArray();
        Assert.Equal(["Pick up the fruit", "Stock the shelf", "Open the checkout", "Serve at the checkout", "Collect your cash", "Open the drinks shelf"], markers.Select(m => m.tutorialText));
        var checkout = host.FindAll<StationIdentity>().Single(s => s.stationName == "Shop2-Checkout");
        Assert.True(checkout.GameObject.ActiveInHierarchy, "a priced checkout stands from the start");
        // Index 2 is "Open the checkout"; its gate has to watch this very checkout, not just one
        // with the same name.
        Assert.Equal(checkout, markers[2].GetComponent<TutorialGate>()!.station);
    }

    [Fact]
    public void TheUpgradeHintWaitsUntilAnUpgradeIsAffordableAndStandsInForThePadLabelWhileShown()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(3);
        var game = host.Find<GameControl>();
        var hint = host.FindObject("Upgrade Hint");
        var gate = hint.GetComponent<ShowWhenAffordable>()!;
        var hintLabel = gate.label!;
        var padLabel = gate.other!;
        // The true also searches inactive children, which is needed since the touch object is off
        // until the upgrade can be paid for.
        var touch = hint.GetComponentInChildren<TutorialArcadeIdle>(true)!.GameObject;
        Assert.Equal("Step here to upgrade", hintLabel.GetComponentInChildren<Text>(true)!.Value);
        var price = host.Find<PlayerUpgrades>().PriceOf(UpgradeKind.Capacity);
        // The hidden state checked next only means something if the starting money is below the
        // price.
        Assert.True(game.playerMoney < price);
        Assert.False(hintLabel.ActiveInHierarchy);
        Assert.False(touch.ActiveInHierarchy);
        Assert.True(padLabel.ActiveInHierarchy);

        // Exactly the price, not more, so the test also fixes that the limit is inclusive.
        game.playerMoney = price;
        host.Step();
        Assert.True(hintLabel.ActiveInHierarchy);
        Assert.True(touch.ActiveInHierarchy);
        Assert.False(padLabel.ActiveInHierarchy);
    }

    /// <summary>
    /// A shop whose chain is stored as far as <paramref name="step"/>: the earlier markers done, this one current.
    /// </summary>
    private static HeadlessHost AtStep(int step)
    {
        var host = Shipped.Start(steps: 3, saved: p =>
        {
            // For step 2 this marks markers 0 and 1 as done and then 2 as current; for step 0 the
            // loop writes nothing.
            for (int i = 0; i < step; i++) p.SetInt(TutorialLogic.DoneKey + "Shop1-Fruit-" + i, 1);
            p.SetInt(TutorialLogic.AtStepKey + "Shop1-Fruit-" + step, 1);
        });
        return host;
    }

    // For each step: the marker stays hidden (and walking onto it does nothing) until its step is possible;
    // once possible it shows, but walking in counts only once the action has happened.
    [Theory]
    [InlineData(0, "goods on the source")]
    [InlineData(1, "fruit carried")]
    [InlineData(2, "a customer at the checkout")]
    [InlineData(3, "cash on the checkout's pile")]
    [InlineData(4, "money for the drinks shelf")]
    public void EachMarkerShowsOnlyWhenItsStepIsPossibleAndCountsOnlyOnceItsActionHappened(int step, string precondition)
    {
        using var host = AtStep(step);
        var game = host.Find<GameControl>();
        var player = host.FindObject("Player");
        var carry = player.GetComponent<CarryObjects>()!;
        var checkout = Station(host, "Checkout");
        var drinks = Station(host, "Drinks");
        var source = host.FindAll<CollectibleZone>().First(z => z.zoneID.Contains("Fruit", StringComparison.Ordinal));
        // Single also proves that the ID is not used twice in the chain.
        var marker = Chain(host).Single(m => m.tutorialID == "Shop1-Fruit-" + step);
        var guide = host.Find<GuideArrow>();
        var gate = marker.GetComponent<TutorialGate>()!;
        Assert.True(marker.GameObject.ActiveInHierarchy, "the stored current step");

        // Not possible yet.
        switch (step)
        {
            // Spawning is switched off before emptying, or the source could refill itself during
            // the frames that follow. Steps 1 to 3 have no case here because a fresh start already
            // has no carried fruit, no customer and no cash.
            case 0:
                source.canSpawnOnInterval = false;
                while (source.collectibles.Count > 0) ItemControl.Instance!.Remove(source.collectibles);
                break;
            case 4:
                game.playerMoney = 100;
                break;
        }
        host.Step(2);
        Assert.False(Visible(marker), precondition);
        // Asks the arrow to choose now, so the check does not depend on when it would next do so
        // itself.
        guide.Choose();
        Assert.Null(guide.target);
        // Standing on the hidden marker for the default half second must leave it undone.
        Stand(host, marker.Transform.Position);
        Assert.Equal(0, marker.isTutorialDone);

        // Possible: it shows, but standing on it without the action does not count.
        Stand(host, player.Transform.Position + new Vector3(0f, 0f, -4f));
        // The player has just been moved off the marker, so what follows is a new approach. Each
        // case creates only the precondition of its step, not the action that completes it.
        switch (step)
        {
            case 0:
                source.AddObject();
                break;
            case 1:
                carry.AddObject(ItemModels.FruitCrate);
                break;
            // Only the flag is set; no customer is walking yet. SendCustomer clears it again
            // before it brings a real one.
            case 2:
                checkout.isInbound = true;
                break;
            case 3:
                checkout.moneyLogic!.AddMoney();
                break;
            case 4:
                game.playerMoney = 1000;
                break;
        }
        host.Step(2);
        Assert.True(Visible(marker), precondition);
        guide.Choose();
        Assert.Equal(marker.Transform.Position, guide.target);
        // Visible and armed are separate states: the precondition shows the marker, but the gate
        // arms only through the action.
        Assert.False(gate.IsArmed);

        // The action itself, as a player does it: by standing at the spot (the customer served there).
        if (step == 2) SendCustomer(host, checkout);
        // Step 4 gets longer because the shelf's whole price has to be paid in while the player
        // stands there.
        Stand(host, marker.Transform.Position, seconds: step == 4 ? 4f : 2.5f);
        Assert.Equal(1, marker.isTutorialDone);
        // Steps 1 and 2 have no case, so for them the done flag is the only evidence.
        switch (step)
        {
            case 0:
                Assert.True(carry.carriedObjCount[ItemModels.FruitCrate] > 0);
                break;
            case 3:
                Assert.Empty(checkout.moneyLogic!.spawnedCash);
                break;
            case 4:
                Assert.NotEqual(0, drinks.purchaseLogic!.isPurchased);
                Assert.True(host.FindObject("Open Sign").ActiveInHierarchy);
                break;
        }
    }

    private static void SendCustomer(HeadlessHost host, StationIdentity station)
    {
        // Takes the first spawner that serves this station, then leaves the station as its only
        // destination, so the next customer cannot go elsewhere.
        var spawner = host.FindAll<CustomerSpawner>().First(s => s.stationIDs.Contains(station));
        station.isInbound = false;
        spawner.stationIDs.RemoveAll(s => s != station);
        // Setting the elapsed time to the full interval makes a customer due at once instead of
        // after a wait.
        spawner.stationSpawnElapsed = spawner.spawnTimer;
        // Stops as soon as the customer arrives; the limit of 600 frames turns a customer who
        // never comes into a failed assertion and not an endless loop.
        for (int i = 0; i < 600 && !station.isOccupied; i++) host.Step();
        Assert.True(station.isOccupied, "a customer reached the checkout");
    }

    private static void Stand(HeadlessHost host, Vector3 at, float seconds = 0.5f)
    {
        // Body and transform are both moved so that physics and scene agree on where the player
        // is. Y is forced to 0 so that a marker's own height does not lift the player.
        var player = host.FindObject("Player");
        var body = player.GetComponent<Rigidbody>()!;
        body.Position = at with { Y = 0f };
        player.Transform.Position = at with { Y = 0f };
        host.RunFor(seconds);
    }

    [Fact]
    public void ABotPlayingThroughTheKeysLearnsTheStepsInOrderAndEachCountsOnlyAfterItsAction()
    {
        var journal = new BotJournal();
        using var host = BotRun.Start(journal, seed: 7, frameTime: 1f / 30f);
        var markers = Chain(host);
        var game = host.Find<GameControl>();
        var carry = host.FindObject("Player").GetComponent<CarryObjects>()!;
        var checkout = Station(host, "Checkout");
        var drinks = Station(host, "Drinks");
        var stats = host.Find<StatsManager>();
        var done = new List<(int step, float at)>();
        float time = 0f;
        bool checkoutCustomerBeforeStock = false;
        double moneyAtServe = 0;
        // 30 frames a second for 180 seconds gives at most 5400 frames; the loop ends sooner once
        // all steps are recorded.
        for (int frame = 0; frame < 30 * 180 && done.Count < markers.Length; frame++)
        {
            host.Step();
            time += host.FrameTime;
            // Checked each frame, since an inbound customer may be gone again by the end of the
            // run.
            if (checkout.isInbound && markers[1].isTutorialDone == 0) checkoutCustomerBeforeStock = true;
            for (int i = 0; i < markers.Length; i++)
            {
                // A done marker stays done, so steps already in the list are skipped; each is
                // recorded once, with the time of the first frame that saw it.
                if (markers[i].isTutorialDone != 1 || done.Any(d => d.step == i)) continue;
                done.Add((i, time));
                // What had happened when the walk-in counted.
                switch (i)
                {
                    case 0: Assert.True(carry.carriedObjCount[ItemModels.FruitCrate] > 0); break;
                    case 1: Assert.True(stats.totalRefilled > 0); break;
                    case 2:
                        Assert.Equal(1, checkout.waitingLogic!.filled);
                        // Kept for step 3, which must find more money than there was when serving
                        // counted.
                        moneyAtServe = game.playerMoney;
                        break;
                    case 3: Assert.True(game.playerMoney > moneyAtServe); break;
                    case 4: Assert.NotEqual(0, drinks.purchaseLogic!.isPurchased); break;
                }
            }
        }
        foreach (var (step, at) in done) output.WriteLine($"{Texts[step]} at {at:0.0} s");
        // Fails on a wrong order and also when time ran out, because the list is then shorter than
        // the chain.
        Assert.Equal(Enumerable.Range(0, markers.Length), done.Select(d => d.step));
        Assert.False(checkoutCustomerBeforeStock);
        Assert.Equal(0f, stats.frustratedVisitors);
        Assert.True(done[^1].at < 180f, $"tutorial done at {done[^1].at:0} s");
    }
}
