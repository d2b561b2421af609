/*
 * Tests the achievement rules against the statistics that earn them, and then the panel, the
 * counter and the banners that follow from an earned rule. The rule tests set a field on
 * StatsManager, run CheckAchievements and read the stored marks back from the preferences. A rule
 * is earned when a check finds its statistic inside the rule's band, and the mark stays after the
 * value moves on. The later tests restart the host or load the scene again, after which the
 * manager, panel and UIControl must be fetched anew.
 */
using Varnel.Presentation;
using Varnel.Progression;

namespace Varnel.Tests.Progression;

public sealed class AchievementsTests
{
    /// <summary>
    /// Reads the stored mark, not the panel entry, so it holds across restarts and whether or not
    /// the panel has been refreshed. A missing key counts as not earned.
    /// </summary>
    private static bool Earned(HeadlessHost host, AchievementRule rule) => host.Prefs.GetInt(rule.Key, 0) == 1;

    /// <summary>
    /// Writes the field behind one family. A family without a case here would change nothing and
    /// its rules would look unearned, so a new family needs a line of its own.
    /// </summary>
    private static void SetStatistic(StatsManager sm, AchievementFamily family, float value)
    {
        switch (family)
        {
            case AchievementFamily.Customers: sm.satisfiedVisitors = value; break;
            case AchievementFamily.Refills: sm.totalRefilled = value; break;
            case AchievementFamily.Purchases: sm.stationsPurchased = value; break;
            case AchievementFamily.PlayTime: sm.currentGameTime = value; break;
            case AchievementFamily.Money: sm.totalEarned = value; break;
            // Levels are whole numbers, so a fraction would be cut off; the callers step by 1 for
            // this family.
            case AchievementFamily.PlayerLevel: sm.currLevel = (int)value; break;
        }
    }

    /// <summary>Sets one statistic, runs the check and answers which rules are now stored as earned.</summary>
    private static int[] EarnedAfter(AchievementFamily family, params float[] values)
    {
        // Every call starts its own host, so marks from one call cannot leak into the next. Within
        // a call they add up over the values.
        using var host = ProgressionFixture.Start();
        host.Step();
        var sm = host.Stats();
        foreach (var v in values)
        {
            SetStatistic(sm, family, v);
            // Checks after each value and not once at the end, because a band that is entered and
            // left between two checks is not earned.
            host.Achievements().CheckAchievements();
        }
        // Goes through the rules of all families, in the order of AchievementRules.All, so a
        // statistic that earned a rule of another family would show up as well.
        return AchievementRules.All.Where(r => Earned(host, r)).Select(r => r.Number).ToArray();
    }

    // The design's table, written out by hand: a wrong threshold in AchievementRules fails here.
    // Each row: rule, family, the first value that earns it, the first value past its band (NaN: none;
    // the rules for exactly one value end just above it).
    [Theory]
    [InlineData(101, AchievementFamily.Customers, 1f, 1.0000001f)]
    [InlineData(102, AchievementFamily.Customers, 10f, 25f)]
    [InlineData(103, AchievementFamily.Customers, 25f, 100f)]
    [InlineData(104, AchievementFamily.Customers, 100f, 250f)]
    [InlineData(105, AchievementFamily.Customers, 250f, 500f)]
    [InlineData(106, AchievementFamily.Customers, 500f, 1000f)]
    [InlineData(107, AchievementFamily.Customers, 1000f, 2500f)]
    [InlineData(108, AchievementFamily.Customers, 2500f, 5000f)]
    [InlineData(109, AchievementFamily.Customers, 5000f, 10000f)]
    [InlineData(110, AchievementFamily.Customers, 10000f, 10000.001f)]
    [InlineData(201, AchievementFamily.Refills, 1f, 1.0000001f)]
    [InlineData(202, AchievementFamily.Refills, 25f, 100f)]
    [InlineData(203, AchievementFamily.Refills, 100f, 250f)]
    [InlineData(204, AchievementFamily.Refills, 250f, 500f)]
    [InlineData(205, AchievementFamily.Refills, 500f, 1000f)]
    [InlineData(206, AchievementFamily.Refills, 1000f, 2500f)]
    [InlineData(207, AchievementFamily.Refills, 2500f, 5000f)]
    [InlineData(208, AchievementFamily.Refills, 5000f, 10000f)]
    [InlineData(301, AchievementFamily.Purchases, 1f, 1.0000001f)]
    [InlineData(302, AchievementFamily.Purchases, 5f, 10f)]
    [InlineData(303, AchievementFamily.Purchases, 10f, 15f)]
    [InlineData(304, AchievementFamily.Purchases, 15f, 20f)]
    [InlineData(305, AchievementFamily.Purchases, 20f, 25f)]
    [InlineData(306, AchievementFamily.Purchases, 25f, 30f)]
    [InlineData(307, AchievementFamily.Purchases, 30f, 35f)]
    [InlineData(308, AchievementFamily.Purchases, 35f, 40f)]
    [InlineData(401, AchievementFamily.PlayTime, 1800f, 3600f)]
    [InlineData(402, AchievementFamily.PlayTime, 3600f, 7200f)]
    [InlineData(403, AchievementFamily.PlayTime, 7200f, 10800f)]
    [InlineData(404, AchievementFamily.PlayTime, 10800f, 14400f)]
    [InlineData(405, AchievementFamily.PlayTime, 14400f, 18000f)]
    [InlineData(406, AchievementFamily.PlayTime, 18000f, 21600f)]
    [InlineData(407, AchievementFamily.PlayTime, 21600f, 25200f)]
    [InlineData(408, AchievementFamily.PlayTime, 25200f, 28800f)]
    [InlineData(409, AchievementFamily.PlayTime, 28800f, float.NaN)]
    [InlineData(501, AchievementFamily.Money, 100f, 500f)]
    [InlineData(502, AchievementFamily.Money, 500f, 1000f)]
    [InlineData(503, AchievementFamily.Money, 1000f, 5000f)]
    [InlineData(504, AchievementFamily.Money, 5000f, 10000f)]
    [InlineData(505, AchievementFamily.Money, 10000f, 50000f)]
    [InlineData(506, AchievementFamily.Money, 50000f, 100000f)]
    [InlineData(507, AchievementFamily.Money, 100000f, 1000000f)]
    [InlineData(508, AchievementFamily.Money, 1000000f, 1000000000f)]
    [InlineData(509, AchievementFamily.Money, 1000000000f, float.NaN)]
    [InlineData(601, AchievementFamily.PlayerLevel, 5f, 10f)]
    [InlineData(602, AchievementFamily.PlayerLevel, 10f, 15f)]
    [InlineData(603, AchievementFamily.PlayerLevel, 15f, 20f)]
    [InlineData(604, AchievementFamily.PlayerLevel, 20f, 25f)]
    [InlineData(605, AchievementFamily.PlayerLevel, 25f, 30f)]
    [InlineData(606, AchievementFamily.PlayerLevel, 30f, 35f)]
    [InlineData(607, AchievementFamily.PlayerLevel, 35f, 40f)]
    [InlineData(608, AchievementFamily.PlayerLevel, 40f, 45f)]
    [InlineData(609, AchievementFamily.PlayerLevel, 45f, 50f)]
    [InlineData(610, AchievementFamily.PlayerLevel, 50f, float.NaN)]
    public void Each_rule_is_earned_from_its_threshold_to_the_end_of_its_band_and_not_outside(int number, AchievementFamily family, float from, float pastEnd)
    {
        // Makes sure the number belongs to the family about to be driven; otherwise the "not
        // earned" checks could pass for the wrong reason.
        Assert.Equal(family, AchievementRules.ByNumber(number)!.Family);
        // Takes the nearest value under the threshold: one less for a level, the next smaller
        // float for the rest. Rule 102 is therefore tried at about 9.999999, 10, 24.999998 and 25,
        // and rule 601 at levels 4, 5, 9 and 10.
        float below = family == AchievementFamily.PlayerLevel ? from - 1 : MathF.BitDecrement(from);
        Assert.DoesNotContain(number, EarnedAfter(family, below));
        Assert.Contains(number, EarnedAfter(family, from));
        // The top rules for play time, money and player level have no upper end, so their rows
        // stop here. Customers, refills and purchases do end, and values past their last band earn
        // nothing.
        if (float.IsNaN(pastEnd)) return;
        // For a rule that wants exactly one value the end is the next float above it, so stepping
        // back lands on the threshold itself: 1.0000001 becomes 1.
        float last = family == AchievementFamily.PlayerLevel ? pastEnd - 1 : MathF.BitDecrement(pastEnd);
        Assert.Contains(number, EarnedAfter(family, last));
        Assert.DoesNotContain(number, EarnedAfter(family, pastEnd));
    }

    [Theory]
    [InlineData(AchievementFamily.Customers, new float[] { 1, 2, 3, 9 }, new[] { 101 })]
    [InlineData(AchievementFamily.Customers, new float[] { 9, 10 }, new[] { 102 })]
    [InlineData(AchievementFamily.Customers, new float[] { 2 }, new int[0])]
    [InlineData(AchievementFamily.Customers, new float[] { 10000 }, new[] { 110 })]
    [InlineData(AchievementFamily.Customers, new float[] { 10001 }, new int[0])]
    [InlineData(AchievementFamily.Refills, new float[] { 2, 24 }, new int[0])]
    [InlineData(AchievementFamily.Refills, new float[] { 10000 }, new int[0])]
    // New Beginnings comes with the first purchase, as its subtitle says, and not with the second.
    [InlineData(AchievementFamily.Purchases, new float[] { 1, 2, 3, 4 }, new[] { 301 })]
    [InlineData(AchievementFamily.Purchases, new float[] { 2 }, new int[0])]
    [InlineData(AchievementFamily.Purchases, new float[] { 40 }, new int[0])]
    [InlineData(AchievementFamily.PlayTime, new float[] { 1799.9f, 30000 }, new[] { 409 })]
    [InlineData(AchievementFamily.Money, new float[] { 90, 600 }, new[] { 502 })]
    [InlineData(AchievementFamily.Money, new float[] { 99, 2e9f }, new[] { 509 })]
    [InlineData(AchievementFamily.PlayerLevel, new float[] { 4, 5, 9 }, new[] { 601 })]
    [InlineData(AchievementFamily.PlayerLevel, new float[] { 52 }, new[] { 610 })]
    public void A_family_earns_the_band_it_lands_in_and_skips_bands_it_jumps(AchievementFamily family, float[] values, int[] expected)
    {
        // Compares the full list, so extra rules fail too. Customers at 9 and then 10 earn 102
        // alone, because 101 needs exactly 1; money going from 90 to 600 earns 502 and never gets
        // 501, whose band of 100 to 500 was jumped.
        Assert.Equal(expected, EarnedAfter(family, values));
    }

    [Fact]
    public void Play_time_is_found_at_the_next_check_only()
    {
        using var host = ProgressionFixture.Start();
        var sm = host.Stats();
        // 1800 is the threshold of rule 401, whose band runs to 3600, so the little time a few
        // frames could add does not matter.
        sm.currentGameTime = 1800;
        sm.frustratedVisitors += 1;
        // Neither the frustrated visitor nor the passing frames lead to a check, so the play time
        // stays unnoticed although it is already high enough.
        host.Step(3);
        Assert.False(Earned(host, AchievementRules.ByNumber(401)!));
        sm.satisfiedVisitors += 1;
        // One check looks at all families: it finds the play time that was waiting together with
        // the first customer.
        sm.CheckAchievements();
        Assert.True(Earned(host, AchievementRules.ByNumber(401)!));
        Assert.True(Earned(host, AchievementRules.ByNumber(101)!));
    }

    [Fact]
    public void The_panel_has_one_entry_per_rule_named_with_its_number_and_its_exact_texts()
    {
        using var host = ProgressionFixture.Start();
        var entries = host.Achievements().achievements;
        // Zip stops at the shorter list, so the counts must match first or missing entries would
        // go unseen.
        Assert.Equal(AchievementRules.All.Count, entries.Count);
        // 54 is 10 customer, 8 refill, 8 purchase, 9 play time, 9 money and 10 level rules. Adding
        // a rule means changing this number and the table above.
        Assert.Equal(54, entries.Count);
        foreach (var (rule, entry) in AchievementRules.All.Zip(entries))
        {
            Assert.Equal(rule.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), entry.Name);
            Assert.Equal(rule.Title, entry.header);
            Assert.Equal(rule.Subtitle, entry.subText);
            // The entry and the rule must form the same key; if they differed, the panel would
            // look for a mark that the check never stores.
            Assert.Equal(rule.Key, entry.Key);
        }
    }

    [Fact]
    public void Entries_earned_in_play_look_like_entries_earned_before_and_count_once()
    {
        var earlier = AchievementRules.ByNumber(201)!;
        // Stores rule 201 as earned before the host starts, which gives an entry loaded as done to
        // compare with one earned during play.
        var prefs = ProgressionFixture.Saved((earlier.Key, PrefValue.Of(1)));
        using var host = ProgressionFixture.Start(prefs);
        host.Step();
        var sm = host.Stats();
        var entries = host.Achievements().achievements;
        var before = entries.Single(e => e.Name == "201");
        var later = entries.Single(e => e.Name == "101");
        Assert.True(before.isDone);
        Assert.True(before.tick!.ActiveSelf);
        Assert.False(later.isDone);
        Assert.False(later.tick!.ActiveSelf);
        // An entry not yet earned has a faint background of alpha 75 out of 255. The colour holds
        // a fraction, so it is scaled and rounded before comparing.
        Assert.Equal(75, (int)MathF.Round(later.backgroundColor.A * 255));
        Assert.Equal(1, sm.unlockedAchievements);

        sm.satisfiedVisitors = 1;
        // The value stays at 1 for all three checks, so the rule matches each time, yet the
        // counter may rise only from 1 to 2.
        for (int i = 0; i < 3; i++) sm.CheckAchievements();
        Assert.True(later.isDone);
        Assert.True(later.tick!.ActiveSelf);
        Assert.Equal(before.backgroundColor, later.backgroundColor);
        Assert.Equal(1f, later.backgroundColor.A);
        Assert.Equal(2, sm.unlockedAchievements);
        // The label is read after further frames have run, whereas the counter above is right
        // straight after the check.
        host.Step(2);
        Assert.Equal("2", sm.UnlockedLabel);
    }

    [Fact]
    public void Each_achievement_is_announced_once_per_installation()
    {
        var prefs = new MemoryPrefsBackend();
        using var host = ProgressionFixture.Start(prefs);
        host.Step();
        var sm = host.Stats();
        sm.satisfiedVisitors = 1;
        sm.totalEarned = 100;
        for (int i = 0; i < 3; i++) sm.CheckAchievements();
        // The two banners are 5.5 seconds apart, so 7 seconds is long enough for the second to
        // appear.
        host.RunFor(7f);
        var ui = host.Find<UIControl>();
        Assert.Equal([("First Customer!", "Get your first customer"), ("0 to 100", "Earn 100 bucks")], ui.shownAchievements);
        Assert.Equal(1, host.Prefs.GetInt("First Customer!Get your first customer101", 0));
        Assert.Equal(1, host.Prefs.GetInt("0 to 100Earn 100 bucks501", 0));

        host.Restart();
        host.Step();
        // The old StatsManager belongs to the scene before the restart; writing to it would not
        // reach the running game.
        sm = host.Stats();
        sm.satisfiedVisitors = 1;
        sm.CheckAchievements();
        host.RunFor(6f);
        Assert.Empty(host.Find<UIControl>().shownAchievements);
        // Both marks come from the preferences. The repeated check on the first customer neither
        // announces the rule again nor counts it twice.
        Assert.Equal(2, sm.unlockedAchievements);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_achievement_whose_banner_was_still_queued_stays_earned_and_its_banner_comes_at_the_next_start(bool quit)
    {
        var prefs = new MemoryPrefsBackend();
        using var host = ProgressionFixture.Start(prefs);
        host.Step();
        var sm = host.Stats();
        sm.satisfiedVisitors = 1;
        sm.totalEarned = 100;
        for (int i = 0; i < 3; i++) sm.CheckAchievements();
        // The first banner is up, the second waits behind it.
        host.RunFor(0.2f);
        Assert.Equal([("First Customer!", "Get your first customer")], host.Find<UIControl>().shownAchievements);

        // The two ways out differ: Restart ends the session and begins a new one, while Load(0)
        // loads a scene within the running one. A waiting banner has to survive both.
        if (quit) host.Restart();
        else host.Load(0);
        host.Step();
        Assert.Equal(1, host.Prefs.GetInt("First Customer!Get your first customer101", 0));
        // The second rule is stored as earned although its banner has not been seen, so earning
        // does not depend on showing.
        Assert.Equal(1, host.Prefs.GetInt("0 to 100Earn 100 bucks501", 0));
        var entries = host.Achievements().achievements;
        Assert.True(entries.Single(e => e.Name == "101").isDone);
        Assert.True(entries.Single(e => e.Name == "501").isDone);
        Assert.Equal(2, host.Stats().unlockedAchievements);

        host.RunFor(7f);
        // The banner already seen is not repeated; the one that was waiting comes alone, without
        // the test running another check.
        Assert.Equal([("0 to 100", "Earn 100 bucks")], host.Find<UIControl>().shownAchievements);
        // The key is removed once nothing is left to show, which is why the restart below stays
        // silent.
        Assert.False(host.Prefs.HasKey(UnseenAchievements.Key));
        // Seen once: a later start shows nothing again.
        host.Restart();
        host.RunFor(7f);
        Assert.Empty(host.Find<UIControl>().shownAchievements);
    }
}
