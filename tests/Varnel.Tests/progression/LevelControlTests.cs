/*
 * Pins down the levelling arithmetic of LevelControl: thresholds, one level-up per grant, the cap
 * at fifty, rejected amounts, titles, the level-up effect and what outlives a restart. Each test
 * starts its own host through ProgressionFixture, some over a prepared save, takes the
 * LevelControl from it and drives it mainly with AddXP. Level and XP are read straight after the
 * call, while the effect's particles and lifetime need frames to pass. After a restart the
 * component has to be fetched from the host again.
 */
using Varnel.Content;
using Varnel.Presentation;
using Varnel.Progression;

namespace Varnel.Tests.Progression;

public sealed class LevelControlTests
{
    /// <summary>
    /// The threshold is 125 XP times the level, so level 7 needs 7 * 125 = 875; the rows reach both
    /// ends of the range, 1 and 50.
    /// </summary>
    [Theory]
    [InlineData(1, 125)]
    [InlineData(2, 250)]
    [InlineData(7, 875)]
    [InlineData(10, 1250)]
    [InlineData(49, 6125)]
    [InlineData(50, 6250)]
    public void A_loaded_level_needs_its_threshold_before_any_xp(int level, double threshold)
    {
        // Only the level is stored, so start-up itself has to work the threshold out from it.
        var prefs = ProgressionFixture.Saved((LevelControl.LevelKey, PrefValue.Of(level)));
        using var host = ProgressionFixture.Start(prefs);
        var lc = host.Level();
        Assert.Equal(level, lc.currentLevel);
        Assert.Equal(threshold, lc.nextLevelXP);
    }

    [Fact]
    public void First_start_is_level_one_with_nothing_towards_125()
    {
        using var host = ProgressionFixture.Start();
        host.Step();
        var lc = host.Level();
        Assert.Equal((1, 0d, 0d, 125d), (lc.currentLevel, lc.currentXP, lc.cumulativeXP, lc.nextLevelXP));
        Assert.Equal(("0xp", "1", "Level 1"), (lc.XpText, lc.LevelText, lc.LevelDetailText));
    }

    // Grants in order; one level-up per grant at most, the rest carried to the next grant.
    [Theory]
    [InlineData(new double[] { 130 }, 2, 5, 250)]
    [InlineData(new double[] { 125 }, 2, 0, 250)]
    [InlineData(new double[] { 124 }, 1, 124, 125)]
    [InlineData(new double[] { 400 }, 2, 275, 250)]
    [InlineData(new double[] { 400, 10 }, 3, 35, 375)]
    [InlineData(new double[] { 10000, 0, 0 }, 4, 9250, 500)]
    public void Xp_levels_up_once_per_grant_and_carries_the_rest(double[] grants, int level, double xp, double threshold)
    {
        using var host = ProgressionFixture.Start();
        var lc = host.Level();
        // Traced for 400 then 10: 400 - 125 leaves 275 at level 2, which is above 250 but waits;
        // 275 + 10 - 250 leaves 35 at level 3. A grant of 0 also triggers a waiting level-up:
        // 10000 falls to 9875, 9625 and 9250 over three grants.
        foreach (var g in grants) lc.AddXP(g);
        Assert.Equal(level, lc.currentLevel);
        Assert.Equal(xp, lc.currentXP);
        Assert.Equal(threshold, lc.nextLevelXP);
        // The lifetime total takes each grant whole; thresholds paid for level-ups are not taken
        // off it.
        Assert.Equal(grants.Sum(), lc.cumulativeXP);
    }

    [Fact]
    public void A_grant_is_logged_without_decimals()
    {
        using var host = ProgressionFixture.Start();
        // Emptied so that a match can only come from the grant below and not from start-up.
        DevLog.Clear();
        host.Level().AddXP(130);
        Assert.True(DevLog.Contains("Game Event : XP added 130"));
    }

    [Fact]
    public void The_level_stops_at_fifty_with_a_full_bar_and_ignores_further_xp()
    {
        using var host = ProgressionFixture.Start();
        var lc = host.Level();
        double sum = 0;
        for (int level = 1; level < 50; level++)
        {
            // Each grant is exactly the current threshold, so nothing is carried over and 49
            // grants lead from level 1 to 50.
            lc.AddXP(lc.ThresholdOf(level));
            sum += lc.ThresholdOf(level);
        }
        Assert.Equal(50, lc.currentLevel);
        // Levels 1 to 49 add up to 1225, so the whole climb costs 125 * 1225 = 153125 XP.
        Assert.Equal(125d * (49 * 50 / 2), sum);
        Assert.Equal(6250d, lc.nextLevelXP);

        // At the cap neither grant may count, not even towards cumulativeXP, and a direct LevelUp
        // call must not pass fifty either. currentXP equals the threshold of 6250, which is what
        // fills the bar.
        lc.AddXP(10);
        lc.AddXP(1e6);
        lc.LevelUp();
        Assert.Equal(50, lc.currentLevel);
        Assert.Equal(6250d, lc.currentXP);
        Assert.Equal(sum, lc.cumulativeXP);
    }

    [Theory]
    [InlineData(-50)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_broken_grant_changes_nothing(double amount)
    {
        using var host = ProgressionFixture.Start();
        var lc = host.Level();
        // A valid grant first, so that a broken one which reset or lowered the numbers would show.
        // NaN needs its own row because it compares false with any number, so a plain "less than
        // zero" check lets it through.
        lc.AddXP(100);
        lc.AddXP(amount);
        Assert.Equal((1, 100d, 100d), (lc.currentLevel, lc.currentXP, lc.cumulativeXP));
    }

    [Fact]
    public void Level_up_changes_the_title_and_puts_the_effect_on_the_player_for_two_seconds()
    {
        using var host = ProgressionFixture.Start();
        var lc = host.Level();
        host.Step();
        Assert.Equal(ProgressionContent.LevelTitles[1], lc.ShownTitle);

        lc.AddXP(130);
        Assert.Equal(ProgressionContent.LevelTitles[2], lc.ShownTitle);
        // The clip is the one ProgressionFixture.Build assigns to the settings; the cast needs the
        // recording player to be the current one.
        Assert.Equal("subtle", ((RecordingHaptics)HapticsPlayer.Current).Last?.ClipName);
        Assert.Contains(host.Find<AudioControl>().sourceSFX[0].OneShots, v => v.Clip.Name == "levelUp");
        // Without this the title checks above would prove nothing if both levels shared a title.
        Assert.NotEqual(ProgressionContent.LevelTitles[1], ProgressionContent.LevelTitles[2]);
        var player = host.FindObject("Player");
        Assert.Equal(1, player.Transform.ChildCount);
        var fx = player.Transform.GetChild(0).GameObject;
        // The fixture stands the player away from the origin, so an effect left at the origin
        // would fail here.
        Assert.Equal(player.Transform.Position, fx.Transform.Position);
        host.Step();
        Assert.True(fx.GetComponent<ParticleSystem>()!.ParticleCount > 0);

        // One frame plus 1.9 seconds is still short of two seconds; the next 0.2 goes past it.
        host.RunFor(1.9f);
        Assert.False(fx == null);
        host.RunFor(0.2f);
        // The variable still holds its reference; the engine's == treats a destroyed object as
        // null.
        Assert.True(fx == null);
    }

    [Fact]
    public void Past_the_last_title_the_level_stays_and_shows_the_last_title()
    {
        using var host = ProgressionFixture.Start();
        var lc = host.Level();
        // Titles are indexed by level number, so slot 0 is a filler and levels above 2 have no
        // entry of their own.
        lc.levelTitles = ["", "Rookie", "Clerk"];
        // nextLevelXP is read anew for each grant, so four grants give exactly four level-ups,
        // from 1 to 5.
        for (int i = 0; i < 4; i++) lc.AddXP(lc.nextLevelXP);
        Assert.Equal(5, lc.currentLevel);
        Assert.Equal("Clerk", lc.CurrentTitle);
        Assert.Equal("Clerk", lc.ShownTitle);
    }

    [Fact]
    public void Progress_is_written_only_while_the_game_is_closed_and_survives_a_restart()
    {
        var prefs = new MemoryPrefsBackend();
        using var host = ProgressionFixture.Start(prefs);
        host.Level().AddXP(400);
        host.Level().AddXP(10);
        host.Step(30);
        Assert.False(host.Prefs.HasKey(LevelControl.LevelKey));
        Assert.False(host.Prefs.HasKey(LevelControl.CurrentXPKey));

        // The restart closes the game, which is when the keys are written, and starts it again on
        // what was stored: 35 XP left over and 400 + 10 = 410 in total.
        host.Restart();
        var lc = host.Level();
        Assert.Equal((3, 35d, 410d, 375d), (lc.currentLevel, lc.currentXP, lc.cumulativeXP, lc.nextLevelXP));
    }

    [Fact]
    public void A_damaged_stored_level_starts_within_the_range()
    {
        var prefs = ProgressionFixture.Saved((LevelControl.LevelKey, PrefValue.Of(-3)));
        using var host = ProgressionFixture.Start(prefs);
        var lc = host.Level();
        Assert.Equal((1, 125d), (lc.currentLevel, lc.nextLevelXP));
        // A threshold worked out from -3 would be -375 and ten XP would level up at once; with the
        // level held to 1 it is 125 and they do not.
        lc.AddXP(10);
        Assert.Equal(1, lc.currentLevel);
    }
}
