using Varnel.Presentation;
using Varnel.Progression;

namespace Varnel.Tests.Progression;

public sealed class AchievementsTests
{
    private static bool Earned(HeadlessHost host, AchievementRule rule) => host.Prefs.GetInt(rule.Key, 0) == 1;

    private static void SetStatistic(StatsManager sm, AchievementFamily family, float value)
    {
        switch (family)
        {
            case AchievementFamily.Customers: sm.satisfiedVisitors = value; break;
            case AchievementFamily.Refills: sm.totalRefilled = value; break;
            case AchievementFamily.Purchases: sm.stationsPurchased = value; break;
            case AchievementFamily.PlayTime: sm.currentGameTime = value; break;
            case AchievementFamily.Money: sm.totalEarned = value; break;
            case AchievementFamily.PlayerLevel: sm.currLevel = (int)value; break;
        }
    }

    /// <summary>Sets one statistic, runs the check and answers which rules are now stored as earned.</summary>
    private static int[] EarnedAfter(AchievementFamily family, params float[] values)
    {
        using var host = ProgressionFixture.Start();
        host.Step();
        var sm = host.Stats();
        foreach (var v in values)
        {
            SetStatistic(sm, family, v);
            host.Achievements().CheckAchievements();
        }
        return AchievementRules.All.Where(r => Earned(host, r)).Select(r => r.Number).ToArray();
    }

    public static TheoryData<int> RuleNumbers() => [.. AchievementRules.All.Select(r => r.Number)];

    [Theory]
    [MemberData(nameof(RuleNumbers))]
    public void Each_rule_is_earned_at_its_threshold_and_not_just_below(int number)
    {
        var rule = AchievementRules.ByNumber(number)!;
        float below = rule.Family == AchievementFamily.PlayerLevel ? rule.Min - 1 : MathF.BitDecrement(rule.Min);
        using var host = ProgressionFixture.Start();
        host.Step();
        var sm = host.Stats();
        SetStatistic(sm, rule.Family, below);
        host.Achievements().CheckAchievements();
        Assert.False(Earned(host, rule));
        SetStatistic(sm, rule.Family, rule.Min);
        host.Achievements().CheckAchievements();
        Assert.True(Earned(host, rule));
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
        Assert.Equal(expected, EarnedAfter(family, values));
    }

    [Fact]
    public void Play_time_is_found_at_the_next_check_only()
    {
        using var host = ProgressionFixture.Start();
        var sm = host.Stats();
        sm.currentGameTime = 1800;
        sm.frustratedVisitors += 1;
        host.Step(3);
        Assert.False(Earned(host, AchievementRules.ByNumber(401)!));
        sm.satisfiedVisitors += 1;
        sm.CheckAchievements();
        Assert.True(Earned(host, AchievementRules.ByNumber(401)!));
        Assert.True(Earned(host, AchievementRules.ByNumber(101)!));
    }

    [Fact]
    public void The_panel_has_one_entry_per_rule_named_with_its_number_and_its_exact_texts()
    {
        using var host = ProgressionFixture.Start();
        var entries = host.Achievements().achievements;
        Assert.Equal(AchievementRules.All.Count, entries.Count);
        Assert.Equal(54, entries.Count);
        foreach (var (rule, entry) in AchievementRules.All.Zip(entries))
        {
            Assert.Equal(rule.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), entry.Name);
            Assert.Equal(rule.Title, entry.header);
            Assert.Equal(rule.Subtitle, entry.subText);
            Assert.Equal(rule.Key, entry.Key);
        }
    }

    [Fact]
    public void Entries_earned_in_play_look_like_entries_earned_before_and_count_once()
    {
        var earlier = AchievementRules.ByNumber(201)!;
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
        Assert.Equal(75, (int)MathF.Round(later.backgroundColor.A * 255));
        Assert.Equal(1, sm.unlockedAchievements);

        sm.satisfiedVisitors = 1;
        for (int i = 0; i < 3; i++) sm.CheckAchievements();
        Assert.True(later.isDone);
        Assert.True(later.tick!.ActiveSelf);
        Assert.Equal(before.backgroundColor, later.backgroundColor);
        Assert.Equal(1f, later.backgroundColor.A);
        Assert.Equal(2, sm.unlockedAchievements);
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
        host.RunFor(7f);
        var ui = host.Find<UIControl>();
        Assert.Equal([("First Customer!", "Get your first customer"), ("0 to 100", "Earn 100 bucks")], ui.shownAchievements);
        Assert.Equal(1, host.Prefs.GetInt("First Customer!Get your first customer101", 0));
        Assert.Equal(1, host.Prefs.GetInt("0 to 100Earn 100 bucks501", 0));

        host.Restart();
        host.Step();
        sm = host.Stats();
        sm.satisfiedVisitors = 1;
        sm.CheckAchievements();
        host.RunFor(6f);
        Assert.Empty(host.Find<UIControl>().shownAchievements);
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

        if (quit) host.Restart();
        else host.Load(0);
        host.Step();
        Assert.Equal(1, host.Prefs.GetInt("First Customer!Get your first customer101", 0));
        Assert.Equal(1, host.Prefs.GetInt("0 to 100Earn 100 bucks501", 0));
        var entries = host.Achievements().achievements;
        Assert.True(entries.Single(e => e.Name == "101").isDone);
        Assert.True(entries.Single(e => e.Name == "501").isDone);
        Assert.Equal(2, host.Stats().unlockedAchievements);

        host.RunFor(7f);
        Assert.Equal([("0 to 100", "Earn 100 bucks")], host.Find<UIControl>().shownAchievements);
        Assert.False(host.Prefs.HasKey(UnseenAchievements.Key));
        // Seen once: a later start shows nothing again.
        host.Restart();
        host.RunFor(7f);
        Assert.Empty(host.Find<UIControl>().shownAchievements);
    }
}
