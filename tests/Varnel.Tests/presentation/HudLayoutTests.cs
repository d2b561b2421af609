using Varnel.Presentation;

namespace Varnel.Tests.Presentation;

/// <summary>The shipped HUD in both orientations: every top-level widget on screen and clear of the others.</summary>
public sealed class HudLayoutTests
{
    private static readonly string[] Widgets =
    [
        "Money", "Gems", "XPBar", "LevelBadge", "LevelTag", "PauseButton", "CloseUpButton", "StatsButton", "AchievementsButton", "Pill",
    ];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1080)]
    public void No_widget_overlaps_another_or_leaves_the_screen(int width, int height)
    {
        using var host = new HeadlessHost(Varnel.Content.GameScenes.Create());
        host.Runtime.ScreenWidth = width;
        host.Runtime.ScreenHeight = height;
        host.Load(0);
        host.Step(2);
        var screen = new Rect(0f, 0f, width, height);
        var rects = Widgets.Select(name => (name, rect: UIElement.RectOf(host.FindObject(name)).ScreenRect)).ToArray();
        foreach (var (name, rect) in rects)
        {
            Assert.True(rect.Width > 0f && rect.Height > 0f, name + " has no size");
            Assert.True(screen.Contains(rect.Min) && screen.Contains(rect.Max), $"{name} {rect} is off a {width}x{height} screen");
        }
        // The badge sits on the end of its own bar; every other pair must stay apart.
        for (int i = 0; i < rects.Length; i++)
        {
            for (int j = i + 1; j < rects.Length; j++)
            {
                var (a, ra) = rects[i];
                var (b, rb) = rects[j];
                if ((a, b) is ("XPBar", "LevelBadge")) continue;
                Assert.False(ra.Overlaps(rb), $"{a} {ra} overlaps {b} {rb} on {width}x{height}");
            }
        }
    }

    [Fact]
    public void Turning_the_screen_moves_the_experience_bar_into_the_counters_row()
    {
        using var host = new HeadlessHost(Varnel.Content.GameScenes.Create());
        host.Load(0);
        host.Step(2);
        var ui = host.Find<UIControl>();
        float Top(string name) => UIElement.RectOf(host.FindObject(name)).ScreenRect.Center.Y;
        Assert.True(Top("XPBar") < Top("Money") - 50f, "portrait: the bar is under the counters");
        host.Runtime.ScreenWidth = 1920;
        host.Runtime.ScreenHeight = 1080;
        host.Step(2);
        Assert.Equal(Top("Money"), Top("XPBar"), 1);
        Assert.NotNull(ui.playerXPBarHUD);
    }
}
