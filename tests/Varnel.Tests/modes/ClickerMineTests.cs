/*
 * Plays the shipped mine from outside, mostly by tapping screen points, and checks what the player
 * would see, earn and find again after a restart. Mine starts a session on a given prefs backend,
 * and passing the same backend to a second session is how the save is tested. TapButton and
 * TapWorld first make sure that the point really belongs to the button or to the open world. Game
 * reads the current shell's singleton, so one session has to be disposed before the next is
 * started and read.
 */
using Varnel.Content;
using Varnel.Modes.Clicker;
using Varnel.Shell;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Modes;

/// <summary>The shipped mine played through the pointer: hiring, tapping ore, upgrading, buying a plot; its save and its framing.</summary>
public sealed class ClickerMineTests
{
    /// <summary>
    /// Thirty frames a second instead of the usual sixty halves the frames needed for the long
    /// waits for money.
    /// </summary>
    private static HeadlessHost Mine(MemoryPrefsBackend prefs, int width = 540, int height = 960)
        => Shipped.Start(prefs, frameTime: 1f / 30f, width: width, height: height, scene: GameScenes.Clicker);

    private static ClickerTile Tile(HeadlessHost host, string name) => host.FindAll<ClickerTile>().Single(t => t.tileType == name);

    private static GameControl Game() => GameSingleton.Shell.Game!;

    /// <summary>
    /// Taps the centre of a button. The raycast may hit a child such as its label, so the search
    /// climbs to the owning Button; a button covered by something else fails here and not later as
    /// a missing effect.
    /// </summary>
    private static void TapButton(HeadlessHost host, GameObject button)
    {
        var at = UIElement.RectOf(button).ScreenRect.Center;
        Assert.Same(button, EventSystem.Current.Raycast(at)?.GetComponentInParent<Button>()?.GameObject);
        host.Tap(at);
    }

    /// <summary>
    /// Taps a point of the world through the main camera. An interface element over that point
    /// would take the tap, so there must be none.
    /// </summary>
    private static void TapWorld(HeadlessHost host, Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        var at = new Vector2(p.X, p.Y);
        Assert.Null(EventSystem.Current.Raycast(at));
        host.Tap(at);
    }

    [Fact]
    public void A_player_hires_miners_mines_by_hand_upgrades_the_first_plot_and_buys_the_second_and_a_crash_keeps_it()
    {
        var prefs = new MemoryPrefsBackend();
        // Not a using declaration, because the test ends this session itself halfway through.
        var host = Mine(prefs);
        var copper = Tile(host, "Copper Pit");
        var silver = Tile(host, "Silver Seam");
        var spawner = copper.GetComponent<ClickerSpawner>()!;
        var panel = copper.GetComponent<TilePanel>()!;
        Assert.True(copper.clickerCanvas!.ActiveSelf);
        Assert.True(silver.unlockCanvas!.ActiveSelf);
        Assert.Equal("HIRE 0/5", panel.hireText!.Value);

        // The player's own pick first, while the plot has no miners: four taps finish a cube and pay for it.
        host.RunFor(4f);
        var pick = host.Find<MinePick>();
        var cube = host.FindAll<ClickerResourceObject>().Where(c => c.tile == copper).OrderByDescending(c => c.Transform.Position.Z).First();
        // The position is read again for each tap, since blows knock the cube down.
        for (int i = 0; i < 4; i++) TapWorld(host, cube.Transform.Position + new Vector3(0f, 0.3f, 0f));
        Assert.Equal(4, pick.strikes);
        Assert.True(cube.isDead);
        // Exactly one cube has been paid for: one income and one point of experience.
        Assert.Equal(copper.currentIncome, Game().playerMoney, 3);
        Assert.Equal(1f, copper.currentXp);

        for (int i = 0; i < 5; i++) TapButton(host, panel.hireButton!.GameObject);
        host.Step();
        Assert.Equal(5, spawner.currentWorkers.Count);
        Assert.Equal("HIRE 5/5", panel.hireText.Value);
        Assert.False(panel.hireButton!.Interactable);

        host.RunUntil(() => Game().playerMoney >= copper.currentCost, 3000, "money for an upgrade");
        // Money and cost are noted before the tap, because the purchase changes both.
        double money = Game().playerMoney;
        float cost = copper.currentCost;
        TapButton(host, copper.upgradeBtn!);
        Assert.Equal(2, copper.currentLevel);
        Assert.Equal("Level 2", copper.levelText!.Value);
        // Miners keep working during the tap, so up to two cubes may have been paid on top; the
        // lower bound only allows for rounding.
        Assert.InRange(Game().playerMoney, money - cost - 1e-3, money - cost + copper.currentIncome * 2);

        host.RunUntil(() => Game().playerMoney >= silver.purchasePrice, 9000, "money for the second plot");
        var buy = silver.unlockCanvas!.GetComponentInChildren<Button>()!.GameObject;
        TapButton(host, buy);
        Assert.Equal(1, silver.isPurchased);
        host.Step();
        Assert.False(silver.unlockCanvas.ActiveSelf);
        Assert.True(silver.clickerCanvas!.ActiveSelf);
        // Read after the last frame, with nothing run before the disposal, so this is the sum the
        // save must hold.
        double left = Game().playerMoney;

        // Killed without a pause: the plot, the level and the money of that frame are on disk.
        host.Dispose();
        using var again = Mine(prefs);
        Assert.Equal(1, Tile(again, "Silver Seam").isPurchased);
        Assert.Equal(2, Tile(again, "Copper Pit").currentLevel);
        // The save keeps money as a float, so both sides are narrowed and compared to whole units.
        Assert.Equal((float)left, (float)Game().playerMoney, 0);
        Assert.False(Tile(again, "Silver Seam").unlockCanvas!.ActiveSelf);
        Assert.True(Tile(again, "Gold Vein").unlockCanvas!.ActiveSelf);
    }

    [Fact]
    public void The_mine_keeps_its_own_keys_next_to_the_shop_and_a_closed_game_writes_the_experience()
    {
        var prefs = new MemoryPrefsBackend();
        using (var host = Mine(prefs))
        {
            var copper = Tile(host, "Copper Pit");
            // Values set straight into the fields, so only the write on pausing can bring them
            // into the save.
            copper.currentXp = 3f;
            Game().playerMoney = 77.0;
            host.Runtime.SetPaused(true);
            host.Step();
            Assert.Equal(3f, prefs.Saved["Clicker_Copper Pit_currXp"].Float);
            Assert.Equal(1, prefs.Saved["Clicker_Copper Pit_currLevel"].Int);
            Assert.Equal(77f, prefs.Saved["Clicker_PlayerMoney"].Float);
            // The mine's keys carry the Clicker_ prefix; writing the plain key would overwrite the
            // shop's money.
            Assert.False(prefs.Saved.ContainsKey("PlayerMoney"));
        }
        using var again = Mine(prefs);
        Assert.Equal(3f, Tile(again, "Copper Pit").currentXp);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 2400)]
    [InlineData(2400, 1080)]
    public void The_camera_frames_every_plot_and_board_below_the_top_bar(int width, int height)
    {
        using var host = Mine(new MemoryPrefsBackend(), width, height);
        foreach (var t in host.FindAll<ClickerTile>())
        {
            // Opens all plots by their field, without paying, and lets two frames apply it before
            // measuring.
            t.isPurchased = 1;
        }
        host.Step(2);
        var cam = Camera.Main!;
        // Screen y grows upward, so the top 6 percent is kept for the bar: at a height of 960
        // nothing may reach above 902.4.
        float top = height * 0.94f;
        foreach (var t in host.FindAll<ClickerTile>())
        {
            float h = ClickerScene.PlotSize * 0.5f;
            // Corners are in the plot's own space, half a plot from its centre, with the two on
            // the +z side taken 0.4 above the ground.
            foreach (var corner in new[] { new Vector3(-h, 0f, -h), new Vector3(h, 0f, -h), new Vector3(-h, 0.4f, h), new Vector3(h, 0.4f, h) })
            {
                var p = cam.WorldToScreenPoint(t.Transform.TransformPoint(corner));
                Assert.InRange(p.X, 0f, width);
                Assert.InRange(p.Y, 0f, top);
            }
            // Both boards are measured whichever of them is showing, so neither state of a plot
            // can leave the screen.
            foreach (var board in new[] { t.clickerCanvas!, t.unlockCanvas! })
            {
                var r = UIElement.RectOf(board).ScreenRect;
                Assert.True(r.X >= 0f && r.XMax <= width && r.Y >= 0f && r.YMax <= top, $"{t.tileType} {board.Name} {r} outside {width}x{height}");
            }
        }
    }
}
