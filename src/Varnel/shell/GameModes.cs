using Varnel.Content;

namespace Varnel.Shell;

/// <summary>
/// Every mode the game ships, in the order the Modes panel lists them. Adding a mode is one entry
/// here plus the mode's own scene builder; the scene registry, "--scene", the Modes panel, the HUD
/// and the save keys all follow from the entry.
/// </summary>
public static class GameModes
{
    public const int ShopIndex = GameScenes.ArcadeIdle;

    public static readonly IReadOnlyList<GameMode> All =
    [
        new() { Id = "ArcadeIdle", Title = "Shop", Blurb = "Run the shop, serve the customers", BuildIndex = ShopIndex, Build = ArcadeIdleScene.Build, HudPanel = ui => ui.levelsPanel, Colour = Presentation.UiKit.Green },
        new() { Id = "Runner", Title = "Runner", Blurb = "Dodge the blocks, pick the best gates", BuildIndex = GameScenes.Runner, Build = Modes.Runner.RunnerScene.Build, HudPanel = ui => ui.runnerPanel, Colour = Presentation.UiKit.Orange },
        new() { Id = "RunnerPractice", Title = "Practice track", Blurb = "Drag the blocks and gates, then run it", BuildIndex = GameScenes.RunnerPractice, Build = Modes.Runner.RunnerScene.BuildPractice, HudPanel = ui => ui.runnerPanel, Colour = Presentation.UiKit.Purple },
        new() { Id = "Balls", Title = "Balls", Blurb = "Bouncing balls earn on every wall", BuildIndex = GameScenes.Balls, Build = Modes.Balls.BallsScene.Build, HudPanel = ui => ui.ballsPanel, Colour = Presentation.UiKit.Blue },
        new() { Id = "Paint", Title = "Paint", Blurb = "Colour in the picture to win", BuildIndex = GameScenes.Paint, Build = Modes.Paint.PaintScene.Build, HudPanel = ui => ui.paintPanel, Colour = Presentation.UiKit.Purple },
        new() { Id = "Clicker", Title = "Mine", Blurb = "Buy plots, hire miners, dig the ore", BuildIndex = GameScenes.Clicker, Build = Modes.Clicker.ClickerScene.Build, Colour = Presentation.UiKit.Red },
    ];

    public static GameMode Shop => All[0];

    public static GameMode? ByIndex(int buildIndex)
    {
        // Indexed: a foreach over the interface would allocate an enumerator, and this runs every frame.
        for (int i = 0; i < All.Count; i++)
        {
            if (All[i].BuildIndex == buildIndex) return All[i];
        }
        return null;
    }

    /// <summary>The mode of the loaded scene; scenes that are no mode (tools, tests) count as the shop.</summary>
    public static GameMode Current => ByIndex(SceneManager.GetActiveScene().BuildIndex) ?? Shop;

    /// <summary>The loaded mode's save key for <paramref name="key"/>.</summary>
    public static string Key(string key) => Current.SaveKey(key);
}
