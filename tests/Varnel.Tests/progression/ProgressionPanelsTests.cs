/*
 * Works the progression panels of the shipped scene by screen taps and reads back what panels,
 * bars and texts show. Shipped starts the host and runs one frame, TapOn taps the centre of an
 * element's screen rectangle, and CloseButton expects a Card with a CloseButton under the panel.
 * Progress comes from a prepared save or from changing LevelControl and StatsManager directly.
 * Frames are then stepped before the views are read, because they follow the data with a delay.
 */
using Varnel.Content;
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Progression;

/// <summary>The statistics and achievements panels and the experience view as the shipped scene shows them.</summary>
public sealed class ProgressionPanelsTests
{
    private static HeadlessHost Shipped(IPrefsBackend? prefs = null)
    {
        // Qualified with Kit because plain Shipped means this method here.
        var host = Kit.Shipped.Start(prefs, steps: 0);
        host.Step();
        return host;
    }

    private static void TapOn(HeadlessHost host, GameObject target) => host.Tap(UIElement.RectOf(target).ScreenRect.Center);

    private static void TapOn(HeadlessHost host, string name) => TapOn(host, host.FindObject(name));

    private static GameObject CloseButton(GameObject panel) => panel.Transform.Find("Card")!.Find("CloseButton")!.GameObject;

    [Theory]
    [InlineData("StatsButton", "StatsPanel")]
    [InlineData("AchievementsButton", "AchievementsPanel")]
    public void A_hud_button_opens_its_panel_over_a_paused_game_and_close_brings_the_hud_back(string button, string panelName)
    {
        using var host = Shipped();
        var ui = host.Find<UIControl>();
        var panel = host.FindObject(panelName);
        // The button lies inside the in-game panel, which is hidden while the other panel is open,
        // so the way back has to be the close button on the opened panel.
        Assert.True(host.FindObject(button).Transform.IsChildOf(ui.inGamePanel!.Transform));
        Assert.False(panel.ActiveInHierarchy);

        TapOn(host, button);
        Assert.True(panel.ActiveInHierarchy);
        Assert.False(ui.inGamePanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        TapOn(host, CloseButton(panel));
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(ui.inGamePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Entries_show_faded_without_a_tick_until_earned_and_then_match_the_ones_earned_before()
    {
        var first = AchievementRules.All[0];
        // A stored 1 under a rule's key marks that achievement as earned before this run.
        using var host = Shipped(ProgressionFixture.Saved((first.Key, PrefValue.Of(1))));
        var entries = host.Find<AchievementsControl>().achievements;
        // Compares the sequences in order: entries follow the rules one to one, and each is named
        // after its rule's number, which the lookups by "101" and "102" rely on.
        Assert.Equal(AchievementRules.All.Select(r => (r.Number.ToString(), r.Title, r.Subtitle)),
            entries.Select(e => (e.Name, e.headerText!.Value, e.subTextText!.Value)));

        TapOn(host, "AchievementsButton");
        var earned = entries.Single(e => e.Name == "101");
        var dozen = entries.Single(e => e.Name == "102");
        Assert.Equal((true, 1f), (earned.tick!.ActiveInHierarchy, earned.background!.Color.A));
        // An unearned entry is drawn at alpha 75 / 255, about 0.29, against 1 for an earned one.
        Assert.Equal((false, 75f / 255f), (dozen.tick!.ActiveSelf, dozen.background!.Color.A));
        Assert.Equal(1, host.Find<StatsManager>().unlockedAchievements);
        Assert.Equal("1 of 54 unlocked", host.FindObject("Unlocked").GetComponent<Text>()!.Value);

        // Earned during play: the entry turns to the same full colour, with its tick, counted once.
        var stats = host.Find<StatsManager>();
        // Ten satisfied visitors are enough for entry 102. With the one from the save that makes 1
        // + 1 = 2, and the repeated check must not make it 3.
        stats.satisfiedVisitors = 10;
        stats.CheckAchievements();
        stats.CheckAchievements();
        host.Step();
        Assert.True(dozen.tick.ActiveInHierarchy);
        Assert.Equal(earned.background.Color, dozen.background.Color);
        Assert.Equal(2, stats.unlockedAchievements);
    }

    [Fact]
    public void The_list_scrolls_to_its_last_entry_and_keeps_the_rest_clipped()
    {
        using var host = Shipped();
        TapOn(host, "AchievementsButton");
        host.Step(); // the list is laid out when next drawn
        var scroll = host.Find<ScrollRect>();
        var view = scroll.ViewRect.ScreenRect;
        var last = UIElement.RectOf(host.FindObject("610")).ScreenRect;
        // Screen Y grows upwards, so a top edge below the view's bottom edge means the entry lies
        // wholly outside the view.
        Assert.True(last.YMax < view.Y);
        var drawn = EventSystem.Current.DrawList.Find(host.FindObject("610").GetComponent<Image>()!)!.Value;
        // The entry is still in the draw list while scrolled out; it is the clip rectangle, equal
        // to the view, that keeps it from showing over the rest.
        Assert.Equal((true, view), (drawn.Clipped, drawn.Clip));

        // Position 0 is the bottom end of the list.
        scroll.VerticalNormalizedPosition = 0f;
        host.Step();
        last = UIElement.RectOf(host.FindObject("610")).ScreenRect;
        // Half a pixel is allowed at the lower edge for rounding in the layout.
        Assert.True(last.Y >= view.Y - 0.5f && last.YMax <= view.YMax);
        // The close button still answers after scrolling.
        TapOn(host, CloseButton(host.FindObject("AchievementsPanel")));
        Assert.False(host.FindObject("AchievementsPanel").ActiveSelf);
    }

    [Fact]
    public void Experience_fills_the_hud_and_detail_bars_and_texts_and_a_level_up_retitles()
    {
        using var host = Shipped();
        host.Tap(new Vector2(540f, 300f)); // the first input starts the game, and with it the bars
        var ui = host.Find<UIControl>();
        var lc = host.Find<LevelControl>();
        Assert.Equal(("0xp", "1", "Level 1", ProgressionContent.LevelTitles[1]),
            (ui.playerXpValueHUD!.Value, ui.levelValueHUD!.Value, ui.levelValueDetail!.Value, ui.levelTitle!.Value));

        lc.AddXP(60);
        host.Step();
        Assert.Equal((125f, 7.5f), (ui.playerXPBarHUD!.MaxValue, ui.playerXPBarHUD.Value)); // an eighth of the way
        // The bar moves towards its value by degrees, 60 / 8 = 7.5 after the first frame, so it
        // gets 120 more before it is compared to three decimals.
        host.Step(120);
        Assert.Equal("60xp", ui.playerXpValueHUD.Value);
        Assert.Equal("60xp", ui.playerXpValueDetail!.Value);
        Assert.Equal(60f / 125f, ui.playerXPBarHUD.NormalizedValue, 3);
        Assert.Equal(60f / 125f, ui.playerXPBarDetail!.NormalizedValue, 3);
        var fill = ui.playerXPBarHUD.FillRect!;
        // Measures the fill against its parent on screen, 60 / 125 = 0.48, so the drawn width is
        // checked as well as the bar's value.
        Assert.Equal(60f / 125f, fill.ScreenRect.Width / UIElement.RectOf(fill.Transform.Parent!.GameObject).ScreenRect.Width, 2);

        // 60 + 70 = 130 pays the threshold of 125 and leaves 5 towards 250, a bar filled to 0.02.
        lc.AddXP(70);
        host.Step(120);
        Assert.Equal(("5xp", "2", "Level 2", ProgressionContent.LevelTitles[2]),
            (ui.playerXpValueHUD.Value, ui.levelValueHUD.Value, ui.levelValueDetail.Value, ui.levelTitle.Value));
        Assert.Equal(250f, ui.playerXPBarDetail.MaxValue);
        Assert.Equal(5f / 250f, ui.playerXPBarHUD.NormalizedValue, 3);
    }

    [Fact]
    public void The_statistics_panel_shows_the_eight_counters()
    {
        using var host = Shipped(ProgressionFixture.Saved(
            (StatsManager.SatisfiedKey, PrefValue.Of(12f)), (StatsManager.FrustratedKey, PrefValue.Of(3f)),
            (StatsManager.RefilledKey, PrefValue.Of(40f)), (StatsManager.EarnedKey, PrefValue.Of(2500f))));
        var stats = host.Find<StatsManager>();
        // Plain objects will do, as only the number of entries is shown.
        stats.currentVis.Add(new GameObject("Customer"));
        stats.currentVis.Add(new GameObject("Customer"));
        var button = UIElement.RectOf(host.FindObject("StatsButton")).ScreenRect.Center;
        // Press and release are sent separately instead of through TapOn, to leave a point between
        // them where the counter can be raised before the panel opens.
        host.PointerDown(button);
        host.Step();
        // Raised in the very frame the panel opens: it shows them at once, though physics steps wait while it is open.
        stats.stationsPurchased = 4;
        host.PointerUp(button);
        host.Step();
        var panel = host.FindObject("StatsPanel").Transform.Find("Card")!;
        string Value(string row) => panel.Find(row)!.Find("Value")!.GameObject.GetComponent<Text>()!.Value;
        // The total is not stored but added up, 12 + 3 = 15. Six of the labels begin with a space;
        // the visitor and achievement counts do not, and an exact comparison depends on that.
        Assert.Equal(
            new[] { "2", " 15", " 12", " 3", " " + VarnelTools.CrunchNumbers(2500f), " 40", " 4", stats.unlockedAchievements.ToString() },
            new[] { "Visitors", "TotalCustomers", "Satisfied", "Frustrated", "MoneyEarned", "Refills", "StationsPurchased", "Achievements" }.Select(Value));
    }
}
