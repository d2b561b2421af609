/*
 * Runs the built game scenes on a headless host to check the list of game modes, the panel that
 * switches between them and the save keys each one writes under. Start loads a scene at a chosen
 * screen size and steps one frame; TapOn and Child then drive the interface by screen position and
 * by object name. The panel test is one long walk in which every tap relies on the panel left open
 * by the tap before it, so its steps can't be reordered. The save test hands one in-memory backend
 * to two hosts in turn, the first writing and the second loading.
 */
using Varnel.Content;
using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Tests.Shell;

/// <summary>The mode list, the Modes panel reached from the pause panel and the level selector, and each mode's save keys.</summary>
public sealed class GameModesTests
{
    /// <summary>
    /// Hands out ids rather than mode objects, so a case is named by plain text and the test looks
    /// the mode up again by that id. A mode added to the list is covered without touching the test.
    /// </summary>
    public static TheoryData<string> ModeIds()
    {
        var data = new TheoryData<string>();
        foreach (var mode in GameModes.All) data.Add(mode.Id);
        return data;
    }

    /// <summary>
    /// Sets the screen size before the load, so that anything laid out while the scene is built
    /// already sees the tested size. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Start(int buildIndex, MemoryPrefsBackend? prefs = null, int width = 540, int height = 960)
    {
        var host = new HeadlessHost(GameScenes.Create(), prefs);
        host.Runtime.ScreenWidth = width;
        host.Runtime.ScreenHeight = height;
        host.Load(buildIndex);
        host.Step();
        return host;
    }

    /// <summary>
    /// Sends a tap at the centre of the element's screen rectangle instead of calling its handler,
    /// so layout and whatever lies on top take part in the result.
    /// </summary>
    private static void TapOn(HeadlessHost host, GameObject go) => host.Tap(UIElement.RectOf(go).ScreenRect.Center);

    /// <summary>
    /// Searches inactive children too (the true argument), so a hidden row is found and can then be
    /// judged by its active state. The first match wins, and a missing name throws with both names
    /// instead of giving a null that fails later.
    /// </summary>
    private static GameObject Child(GameObject panel, string name)
    {
        foreach (var t in panel.GetComponentsInChildren<RectTransform>(true))
        {
            if (t.GameObject.Name == name) return t.GameObject;
        }
        throw new InvalidOperationException($"no {name} under {panel.Name}");
    }

    /// <summary>
    /// Two lookups must agree: the scene registry resolves the id to a build index, and the mode
    /// with that id must carry the same index. The scene loaded from it must then make that mode
    /// the current one.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModeIds))]
    public void Every_mode_loads_by_its_name_and_shows_only_its_own_HUD_panel(string id)
    {
        var entry = GameScenes.Create().Resolve(id);
        Assert.NotNull(entry);
        var mode = GameModes.All.Single(m => m.Id == id);
        Assert.Equal(mode.BuildIndex, entry!.BuildIndex);

        using var host = Start(entry.BuildIndex);
        host.Step(5);
        Assert.Same(mode, GameModes.Current);
        var ui = host.Find<UIControl>();
        // Null when a mode declares no panel of its own; the loop below then demands that every
        // other mode's panel is hidden.
        var own = mode.HudPanel?.Invoke(ui);
        if (own != null) Assert.True(own.ActiveSelf, id + "'s own panel");
        foreach (var other in GameModes.All)
        {
            // Modes may share a panel (the runner and its practice track do).
            var panel = other.HudPanel?.Invoke(ui);
            if (panel != null && panel != own) Assert.False(panel.ActiveSelf, other.Id + "'s panel in " + id);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Modes_panel_opens_from_pause_and_from_the_level_selector_with_one_row_per_mode(int width, int height)
    {
        using var host = Start(GameScenes.ArcadeIdle, width: width, height: height);
        var ui = host.Find<UIControl>();
        var modes = host.FindObject("ModesPanel");

        TapOn(host, host.FindObject("PauseButton"));
        TapOn(host, Child(ui.pausePanel!, "ModesButton"));
        host.Step(); // the list lays its rows out on the frame it shows
        Assert.True(modes.ActiveSelf);
        Assert.False(ui.pausePanel!.ActiveSelf);
        // Moving from the pause panel to the modes panel must not let the game run on, so the time
        // scale is still 0 here and returns to 1 when the panel closes.
        Assert.Equal(0f, Time.TimeScale);
        foreach (var mode in GameModes.All) Assert.True(Child(modes, mode.Id + "Mode").ActiveInHierarchy, mode.Id);
        // Every mode is in sight when the panel opens: a row below the fold reads as no such mode.
        var viewport = UIElement.RectOf(Child(modes, "Viewport")).ScreenRect;
        foreach (var mode in GameModes.All)
        {
            var r = UIElement.RectOf(Child(modes, mode.Id + "Mode")).ScreenRect;
            // Half a unit of slack absorbs layout rounding: with a view starting at 20, a row at
            // 19.6 passes and one at 19.4 fails.
            Assert.True(r.X >= viewport.X - 0.5f && r.XMax <= viewport.XMax + 0.5f && r.Y >= viewport.Y - 0.5f && r.YMax <= viewport.YMax + 0.5f, $"{mode.Id} row {r} outside the panel's view {viewport}");
        }
        var screen = new Rect(0f, 0f, width, height);
        var card = UIElement.RectOf(Child(modes, "Card")).ScreenRect;
        Assert.True(screen.Contains(new Vector2(card.X, card.Y)) && screen.Contains(new Vector2(card.X + card.Width, card.Y + card.Height)), $"card {card} off screen");

        // The loaded mode's own row only closes the panel and resumes.
        var row = Child(modes, GameModes.Shop.Id + "Mode");
        // Checks what a tap would hit before tapping. The ray may land on a child of the row, such
        // as its label, so the nearest Button above the hit is compared with the row.
        Assert.Equal(row, EventSystem.Current.Raycast(UIElement.RectOf(row).ScreenRect.Center)?.GetComponentInParent<Button>()?.GameObject);
        TapOn(host, Child(modes, GameModes.Shop.Id + "Mode"));
        Assert.False(modes.ActiveSelf);
        Assert.True(ui.inGamePanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // Second way in: the level tag opens the selector, whose own ModesButton leads to the same
        // panel object. BackButton must then restore the time scale as the row tap did.
        TapOn(host, host.FindObject("LevelTag"));
        var selector = host.FindObject("LevelSelectPanel");
        Assert.True(selector.ActiveSelf);
        TapOn(host, Child(selector, "ModesButton"));
        Assert.True(modes.ActiveSelf);
        Assert.False(selector.ActiveSelf);
        TapOn(host, Child(modes, "BackButton"));
        Assert.False(modes.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_save_from_before_the_modes_loads_the_shop_unchanged()
    {
        var prefs = new MemoryPrefsBackend();
        // The writer is disposed at the end of this block, before the second host starts on the
        // same backend; the values outlive it because prefs is held by the test.
        using (var writer = HeadlessHost.With(_ => { }, prefs))
        {
            writer.Prefs.SetInt("currentLevelNumber", 2);
            writer.Prefs.SetInt("unlockedLevel", 2);
            writer.Prefs.SetFloat("PlayerMoney", 640f);
            writer.Prefs.Save();
            writer.Step();
        }

        using var host = Start(GameScenes.ArcadeIdle, prefs);
        var game = host.Find<GameControl>();
        Assert.Equal(2, game.levelNumber);
        Assert.Equal(640.0, game.playerMoney);
    }

    [Fact]
    public void Only_the_shop_keeps_the_bare_keys_every_other_mode_prefixes_its_own()
    {
        Assert.Equal("PlayerMoney", GameModes.Shop.SaveKey("PlayerMoney"));
        var ids = new HashSet<string>();
        var indices = new HashSet<int>();
        foreach (var mode in GameModes.All)
        {
            // Add returns false for a value already in the set, so the assert fails at the second
            // mode with the same id. A shared id would also mean shared save keys, as the id is
            // the prefix.
            Assert.True(ids.Add(mode.Id), "two modes share the id " + mode.Id);
            Assert.True(indices.Add(mode.BuildIndex), "two modes share the scene " + mode.BuildIndex);
            if (!mode.IsShop) Assert.Equal(mode.Id + "_currentLevelNumber", mode.SaveKey("currentLevelNumber"));
        }
    }
}
