using Varnel.Bot;
using Varnel.Content;
using Varnel.Presentation;

namespace Varnel.Tests.Content;

/// <summary>The busy shop the benches measure: once settled, nothing but the shop and its HUD is on screen.</summary>
public sealed class BusyShopSettleTests
{
    [Fact]
    public void Through_a_full_measurement_after_settling_no_banner_hint_or_panel_comes_up()
    {
        using var host = new HeadlessHost(BusyShop.Wrap(GameScenes.Create()), seed: 1);
        host.Runtime.ScreenWidth = 1280;
        host.Runtime.ScreenHeight = 720;
        host.Load(GameScenes.ArcadeIdle);
        for (int f = 0; f < 20000 && BusyShop.Current is not { Settled: true }; f++) host.Step();
        Assert.True(BusyShop.Current is { Settled: true }, "the busy shop settles");
        var ui = host.Find<UIControl>();
        var banners = ui.achievementCommunicator!.Transform.Parent!.GameObject;
        var panels = new[] { ui.tutorial, ui.pausePanel, ui.winPanel, ui.losePanel, ui.upgradePanel, ui.debugPanel, ui.winParticles };
        var seen = new List<string>();
        // The desktop bench's warm-up and measured frames, and as much again: the shop keeps selling,
        // so its next milestone (5K earned, about 40 s on) falls inside them.
        for (int f = 0; f < 2 * (120 + 3000); f++)
        {
            host.Step();
            if (f % 10 != 0) continue;
            foreach (var b in banners.GetComponentsInChildren<AchievementCommunicator>(false)) seen.Add($"{host.Seconds:0} s: banner {b.GameObject.Name}");
            foreach (var p in panels)
            {
                if (p != null && p.ActiveInHierarchy) seen.Add($"{host.Seconds:0} s: {p.Name}");
            }
        }
        Assert.True(seen.Count == 0, string.Join("\n", seen.Distinct().Take(10)));
        Assert.True(ui.inGamePanel!.ActiveInHierarchy, "the playing interface is up");
    }
}
