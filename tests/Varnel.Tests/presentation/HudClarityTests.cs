/*
 * Starts the shipped shop through one helper, drives it by taps, keys or direct calls, and reads
 * texts, colours and screen rectangles off the live HUD. The size given to Shop decides between
 * portrait and landscape. The bump and banner tests step a run of frames one at a time and collect
 * faults in a list checked at the end, so one failure can show several faults with their places.
 */
using Varnel.Content;
using Varnel.Presentation;
using Varnel.Shell;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Presentation;

/// <summary>What a new player reads off the HUD: one level, the shop's name, the setting a button changes, what is locked.</summary>
public sealed class HudClarityTests
{
    /// <summary>
    /// Runs three frames after the start, so the HUD has been laid out before a test reads it.
    /// Stored settings have to be in prefs before this call.
    /// </summary>
    private static HeadlessHost Shop(int width = 540, int height = 960, IPrefsBackend? prefs = null)
    {
        var host = Shipped.Start(prefs, width: width, height: height, steps: 0);
        host.Step(3);
        return host;
    }

    /// <summary>
    /// Press and release each get a step of their own, so the game sees the key go down and come up
    /// on separate frames.
    /// </summary>
    private static void Escape(HeadlessHost host)
    {
        host.PressKey(Key.Escape);
        host.Step();
        host.ReleaseKey(Key.Escape);
        host.Step();
    }

    [Fact]
    public void The_tag_beside_the_level_circle_names_the_shop_not_a_second_level()
    {
        using var host = Shop();
        var tag = host.FindObject("LevelTag").GetComponentInChildren<Text>(true)!;
        Assert.Equal("Shop 1", tag.Value);
        Assert.DoesNotContain("Level", tag.Value);
    }

    [Fact]
    public void The_quality_button_says_what_it_sets_and_keeps_its_value_text()
    {
        using var host = Shop();
        var button = host.FindObject("QualityButton");
        var texts = button.GetComponentsInChildren<Text>(true).Select(t => t.Value).ToArray();
        Assert.Contains("GRAPHICS", texts);
        // The expected word goes through the same lookup table, so the check does not depend on
        // how "HIGH" is worded there.
        Assert.Contains(Localization.Lookup("HIGH"), texts);
    }

    [Theory]
    [InlineData("StatsButton", "StatsPanel")]
    [InlineData("AchievementsButton", "AchievementsPanel")]
    public void Escape_closes_the_statistics_and_achievements_panels_and_play_goes_on(string button, string panelName)
    {
        using var host = Shop();
        var ui = host.Find<UIControl>();
        host.Tap(UIElement.RectOf(host.FindObject(button)).ScreenRect.Center);
        var panel = host.FindObject(panelName);
        Assert.True(panel.ActiveInHierarchy);
        // An open panel stops time. Closing it must set time going again, which the last check
        // asks for without fixing a speed.
        Assert.Equal(0f, Time.TimeScale);
        Escape(host);
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(ui.inGamePanel!.ActiveInHierarchy);
        Assert.False(ui.pausePanel!.ActiveInHierarchy, "escape closed the panel instead of opening the pause menu over it");
        Assert.True(Time.TimeScale > 0f);
    }

    [Fact]
    public void Levels_not_reached_look_locked_and_cannot_be_chosen()
    {
        var prefs = new MemoryPrefsBackend();
        // With 2 stored, levels 1 and 2 are open and level 3 onwards is locked.
        prefs.Write(new Dictionary<string, PrefValue> { [SettingsControl.UnlockedLevelKey] = PrefValue.Of(2) });
        using var host = Shop(prefs: prefs);
        // A level button carries its number as its object name; buttons with other names and
        // inactive ones are left out, which also keeps int.Parse below from failing.
        var buttons = host.FindAll<LevelButton>().Where(b => b.GameObject.ActiveSelf && int.TryParse(b.GameObject.Name, out _))
            .OrderBy(b => int.Parse(b.GameObject.Name)).ToArray();
        // With two buttons or fewer, none would be locked and the loop would prove nothing about
        // locks.
        Assert.True(buttons.Length > 2);
        foreach (var b in buttons)
        {
            bool locked = int.Parse(b.GameObject.Name) > 2;
            Assert.Equal(locked, b.Locked);
            Assert.Equal(!locked, b.GetComponent<Button>()!.Interactable);
            Assert.Equal(locked, b.Transform.Find("Lock") != null);
            // Red against blue tells the two faces apart: equal parts differ by 0 and count as
            // grey, while orange has far more red than blue.
            var face = b.Transform.Find("Face")!.GameObject.GetComponent<Image>()!.Color;
            // Grey has no hue; the open levels keep the orange face.
            bool grey = MathF.Abs(face.R - face.B) < 0.15f;
            Assert.True(locked == grey, $"level {b.GameObject.Name}: face {face}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_start_hint_goes_with_the_play_hud_while_the_pause_card_is_up(int width, int height)
    {
        using var host = Shop(width, height);
        var ui = host.Find<UIControl>();
        var hint = host.FindObject("StartHint");
        Assert.True(hint.ActiveInHierarchy);
        // The same call opens and closes the card, so the second one below has to bring the play
        // HUD and the hint back.
        ui.TogglePausePanel(ui.pausePanel!);
        host.Step();
        Assert.True(ui.pausePanel!.ActiveInHierarchy);
        Assert.False(hint.ActiveInHierarchy, "\"HOLD & DRAG TO MOVE\" shows under the pause card");
        ui.TogglePausePanel(ui.pausePanel!);
        host.Step();
        Assert.True(hint.ActiveInHierarchy, "the hint is back until the player first moves");
    }

    // A bump on collecting stays inside the screen and off the widgets beside the counter.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_money_counter_bump_stays_on_screen_and_off_its_neighbours(int width, int height)
    {
        using var host = Shop(width, height);
        var ui = host.Find<UIControl>();
        var money = host.FindObject("Money");
        // The neighbours' rectangles are taken once, before the bump, and serve as fixed bounds
        // for the frames that follow.
        var neighbours = new[] { "XPBar", "LevelBadge", "LevelTag", "StatsButton" }.Select(n => (n, rect: UIElement.RectOf(host.FindObject(n)).ScreenRect)).ToArray();
        ui.moneyBump!.Bump();
        var faults = new List<string>();
        float grown = 0f;
        for (int frame = 0; frame < 20; frame++)
        {
            host.Step();
            // Parts are checked one by one, since a child can stick out of the counter's own
            // rectangle.
            foreach (var part in money.GetComponentsInChildren<RectTransform>())
            {
                var r = part.ScreenRect;
                grown = MathF.Max(grown, part.Scale.X);
                if (r.X < 0f || r.Y < 0f || r.XMax > width || r.YMax > height) faults.Add($"{part.GameObject.Name} {r} leaves the screen");
                foreach (var (name, n) in neighbours)
                {
                    if (n.Overlaps(r)) faults.Add($"{part.GameObject.Name} {r} covers {name} {n}");
                }
            }
        }
        // Without this check a bump that never ran would pass, as a counter at rest gives no
        // faults.
        Assert.True(grown > 1.1f, "nothing bumped");
        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults.Distinct().Take(10)));
    }

    // The top bar's pieces a banner must leave in view: an achievement often fills the bar at the same moment.
    private static readonly string[] BannerKeepsClear = ["Money", "Gems", "XPBar", "LevelBadge", "PauseButton", "Minimap", "StatsButton", "AchievementsButton"];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void An_achievement_banner_stays_in_the_top_band_clear_of_the_bar_the_counters_and_the_player(int width, int height)
    {
        using var host = Shop(width, height);
        var ui = host.Find<UIControl>();
        // The banner is driven by a coroutine, so it moves on only as the host steps below.
        ui.StartCoroutine(ui.FireAchievement("Pursuit of Happiness", "Purchased your first station"));
        var keep = BannerKeepsClear.Select(name => (name, rect: UIElement.RectOf(host.FindObject(name)).ScreenRect)).ToArray();
        // Projected once, before the loop; no input is sent during the 30 frames that would walk
        // the player elsewhere.
        var player = Camera.Main!.WorldToScreenPoint(host.FindObject("Player").Transform.Position);
        var faults = new List<string>();
        // From the first frame it shows, through its rise, to its rest.
        for (int frame = 0; frame < 30; frame++)
        {
            host.Step();
            // Single demands exactly one active banner on each frame, so one that shows late,
            // leaves early or appears twice fails here at once.
            var banner = host.FindAll<AchievementCommunicator>().Single(a => a.GameObject.ActiveInHierarchy);
            // On a 540 by 960 screen the band starts at 720, so the banner's lower edge must be at
            // 720 or above and its upper edge at 960 or below.
            var rect = UIElement.RectOf(banner.GameObject).ScreenRect;
            // Screen positions run from the bottom: the band is the top quarter.
            if (rect.Min.Y < height * 0.75f) faults.Add($"frame {frame}: banner {rect} reaches below the top band");
            if (rect.Min.X < 0f || rect.Max.X > width || rect.Max.Y > height) faults.Add($"frame {frame}: banner {rect} leaves the screen");
            if (rect.Contains(new Vector2(player.X, player.Y))) faults.Add($"frame {frame}: banner {rect} covers the player");
            foreach (var (name, r) in keep)
            {
                if (r.Overlaps(rect)) faults.Add($"frame {frame}: banner {rect} covers {name} {r}");
            }
        }
        // A banner at rest repeats the same rectangle, but the frame number keeps each message
        // distinct, so the list is cut to twelve.
        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults.Distinct().Take(12)));
    }
}
