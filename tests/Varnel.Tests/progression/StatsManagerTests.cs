/*
 * Checks the counters of StatsManager: loading, labels, storing on close, play time and the
 * removal of departed customers. Tests change the public fields directly and then step the host,
 * because the labels are refreshed by physics steps and not by the assignment. The total is
 * derived from satisfied plus frustrated visitors, and stationsPurchased starts again at zero in
 * each run. After a restart the manager has to be fetched from the host again.
 */
using Varnel.Progression;

namespace Varnel.Tests.Progression;

public sealed class StatsManagerTests
{
    [Fact]
    public void A_fresh_install_shows_zero_everywhere()
    {
        using var host = ProgressionFixture.Start();
        host.Step(2);
        var sm = host.Stats();
        // These six labels carry a leading space, while the visitor and unlocked labels below have
        // none; the exact text matters to the comparison.
        Assert.All(new[] { sm.SatisfiedLabel, sm.TotalLabel, sm.RefilledLabel, sm.FrustratedLabel, sm.EarnedLabel, sm.StationsLabel }, l => Assert.Equal(" 0", l));
        Assert.Equal(("0", "0"), (sm.VisitorsLabel, sm.UnlockedLabel));
    }

    [Fact]
    public void Raised_counters_reach_the_panel_at_the_next_physics_step()
    {
        using var host = ProgressionFixture.Start();
        host.Step(2);
        var sm = host.Stats();
        sm.satisfiedVisitors += 1;
        sm.frustratedVisitors += 1;
        sm.stationsPurchased += 1;
        sm.currentVis.Add(new GameObject("Customer"));
        // Attached by hand so the test can see that the refresh writes to the text as well as to
        // the label.
        sm.satisfiedCustomersTM = new GameObject("Satisfied").AddComponent<Text>();
        Assert.Equal(" 0", sm.SatisfiedLabel);
        // Two frames, so that a physics step falls among them even if the first frame brings none.
        host.Step(2);
        Assert.Equal((" 1", " 1", " 2", " 1", "1"), (sm.SatisfiedLabel, sm.FrustratedLabel, sm.TotalLabel, sm.StationsLabel, sm.VisitorsLabel));
        Assert.Equal(" 1", sm.satisfiedCustomersTM.Value);
    }

    [Fact]
    public void Stored_counters_load_and_the_total_is_their_sum()
    {
        var prefs = ProgressionFixture.Saved(
            (StatsManager.SatisfiedKey, PrefValue.Of(12f)),
            (StatsManager.FrustratedKey, PrefValue.Of(3f)),
            (StatsManager.RefilledKey, PrefValue.Of(40f)),
            (StatsManager.EarnedKey, PrefValue.Of(950f)),
            (StatsManager.GameTimeKey, PrefValue.Of(60f)));
        using var host = ProgressionFixture.Start(prefs);
        var sm = host.Stats();
        // No total is in the save: 15 comes from 12 + 3.
        Assert.Equal((12f, 3f, 15f, 40f, 950f), (sm.satisfiedVisitors, sm.frustratedVisitors, sm.totalVisitors, sm.totalRefilled, sm.totalEarned));
        // Not an exact comparison, since the clock goes on from the stored 60 seconds as soon as
        // frames run.
        Assert.True(sm.currentGameTime >= 60f);
    }

    [Fact]
    public void Counters_are_stored_only_while_closed_and_stations_start_again_at_zero()
    {
        var prefs = new MemoryPrefsBackend();
        using var host = ProgressionFixture.Start(prefs);
        var sm = host.Stats();
        sm.satisfiedVisitors = 7;
        sm.frustratedVisitors = 2;
        sm.totalRefilled = 30;
        sm.totalEarned = 1234.5f;
        sm.stationsPurchased = 3;
        host.Step(30);
        Assert.False(host.Prefs.HasKey(StatsManager.SatisfiedKey));
        Assert.False(host.Prefs.HasKey(StatsManager.GameTimeKey));
        // Read before the restart, because sm belongs to the run that is about to close.
        float played = sm.currentGameTime;

        host.Restart();
        sm = host.Stats();
        Assert.Equal((7f, 2f, 9f, 30f, 1234.5f, 0f), (sm.satisfiedVisitors, sm.frustratedVisitors, sm.totalVisitors, sm.totalRefilled, sm.totalEarned, sm.stationsPurchased));
        // The margin of 0.1 seconds allows for frames that pass while closing and starting again.
        Assert.InRange(sm.currentGameTime, played, played + 0.1f);
        host.Step(2);
        Assert.Equal(" 0", sm.StationsLabel);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    public void Play_time_runs_on_scaled_time(float scale, float ratio)
    {
        using var host = ProgressionFixture.Start();
        host.Step();
        var sm = host.Stats();
        float before = sm.currentGameTime;
        host.Runtime.Time.TimeScale = scale;
        host.Step(60);
        // Sixty frames at scale 2 count as 120 frame times, and at scale 0 the clock stands still.
        Assert.Equal(ratio * 60 * host.FrameTime, sm.currentGameTime - before, 3);
    }

    [Fact]
    public void Departed_customers_leave_the_count_one_per_step_when_adjacent()
    {
        using var host = ProgressionFixture.Start();
        var sm = host.Stats();
        var customers = Enumerable.Range(0, 4).Select(i => new GameObject("Customer " + i)).ToList();
        sm.currentVis.AddRange(customers);
        host.Step(2);

        EngineObject.Destroy(customers[1]);
        EngineObject.Destroy(customers[2]);
        host.Step(); // destroyed at the end of this frame, after its physics steps
        // The removal check runs in the physics step, which came before the two were destroyed, so
        // all four entries are still listed.
        Assert.Equal(4, sm.currentVis.Count);
        // One call takes out only one of the two neighbouring destroyed entries, 4 to 3, and the
        // next call takes the other. A single pass therefore does not clear a run of them.
        sm.CheckCurrentVisitorCount();
        Assert.Equal(3, sm.currentVis.Count);
        sm.CheckCurrentVisitorCount();
        // The remaining customers keep their order.
        Assert.Equal([customers[0], customers[3]], sm.currentVis);
    }
}
