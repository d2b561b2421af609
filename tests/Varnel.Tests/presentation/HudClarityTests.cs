using Varnel.Content;
using Varnel.Presentation;
using Varnel.Shell;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Presentation;

/// <summary>What a new player reads off the HUD: one level, the shop's name, the setting a button changes, what is locked.</summary>
public sealed class HudClarityTests
{
    private static HeadlessHost Shop(int width = 540, int height = 960, IPrefsBackend? prefs = null)
    {
        var host = Shipped.Start(prefs, width: width, height: height, steps: 0);
        host.Step(3);
        return host;
    }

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
        prefs.Write(new Dictionary<string, PrefValue> { [SettingsControl.UnlockedLevelKey] = PrefValue.Of(2) });
        using var host = Shop(prefs: prefs);
        var buttons = host.FindAll<LevelButton>().Where(b => b.GameObject.ActiveSelf && int.TryParse(b.GameObject.Name, out _))
            .OrderBy(b => int.Parse(b.GameObject.Name)).ToArray();
        Assert.True(buttons.Length > 2);
        foreach (var b in buttons)
        {
            bool locked = int.Parse(b.GameObject.Name) > 2;
            Assert.Equal(locked, b.Locked);
            Assert.Equal(!locked, b.GetComponent<Button>()!.Interactable);
            Assert.Equal(locked, b.Transform.Find("Lock") != null);
            var face = b.Transform.Find("Face")!.GameObject.GetComponent<Image>()!.Color;
            // Grey has no hue; the open levels keep the orange face.
            bool grey = MathF.Abs(face.R - face.B) < 0.15f;
            Assert.True(locked == grey, $"level {b.GameObject.Name}: face {face}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void An_achievement_banner_stays_in_the_top_band_clear_of_the_player(int width, int height)
    {
        using var host = Shop(width, height);
        var ui = host.Find<UIControl>();
        ui.StartCoroutine(ui.FireAchievement("First Sale", "Sell one item"));
        host.RunFor(0.5f);
        var banner = host.FindAll<AchievementCommunicator>().Single(a => a.GameObject.ActiveInHierarchy);
        var rect = UIElement.RectOf(banner.GameObject).ScreenRect;
        // Screen positions run from the bottom: the band is the top fifth.
        Assert.True(rect.Min.Y > height * 0.78f, $"banner {rect} reaches below the top band of {width}x{height}");
        Assert.True(rect.Min.X >= 0f && rect.Max.X <= width && rect.Max.Y <= height, $"banner {rect} leaves the screen");
        var player = Camera.Main!.WorldToScreenPoint(host.FindObject("Player").Transform.Position);
        Assert.False(rect.Contains(new Vector2(player.X, player.Y)));
    }
}
