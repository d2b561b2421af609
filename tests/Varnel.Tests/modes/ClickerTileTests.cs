/*
 * Checks the rules of a single mine tile inside the shipped scene: its prices and levels, its
 * texts and bar, and what a purchase or a refusal sets off. Formula tests first replace the
 * manager's xpCostIncome table and then call Author, which rewrites a tile's fields and reloads
 * it, so the table has to be in place before that call. Other tests use the shipped numbers and
 * only set money or experience. Money and level change within the call itself, while shakes and
 * swapped boards are read after a frame or two.
 */
using Varnel.Content;
using Varnel.Modes.Clicker;
using Varnel.Presentation;
using Varnel.Shell;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Modes;

/// <summary>The shipped mine's tiles: the level table and incremental formulas, the texts and bar, buying and refusing.</summary>
public sealed class ClickerTileTests
{
    private static HeadlessHost Mine() => Shipped.Start(scene: GameScenes.Clicker);

    /// <summary>
    /// Single fails the test at once when no tile, or more than one, has the name.
    /// </summary>
    private static ClickerTile Tile(HeadlessHost host, string name) => host.FindAll<ClickerTile>().Single(t => t.tileType == name);

    private static GameControl Game() => GameSingleton.Shell.Game!;

    private static ClickerControl Manager() => ClickerControl.Find()!;

    /// <summary>Turns a shipped tile into the one a test describes and lets it load again.</summary>
    private static void Author(ClickerTile tile, float price, int level = 1, bool levelBased = false, bool incremental = false, float step = 0f, float modifiers = 1f)
    {
        tile.purchasePrice = price;
        tile.currentLevel = level;
        tile.isLevelBased = levelBased;
        tile.isIncremental = incremental;
        tile.incrementalModifier = step;
        // One value goes to all three modifiers, so a formula using the wrong one of them would
        // not show here.
        tile.upCostModifier = tile.incomeModifier = tile.nextXpModifier = modifiers;
        tile.currentXp = 0f;
        // What the tile wrote at a checkpoint would win over the fields.
        PrefsStore.DeleteKey(tile.PurchasedKey);
        PrefsStore.DeleteKey(tile.LevelKey);
        PrefsStore.DeleteKey(tile.XpKey);
        // Loading also works out the costs, income and texts, which is why callers can check them
        // without running a frame.
        tile.LoadData();
    }

    [Theory]
    // price, row (xp, cost, income), level, modifiers → base, next xp, cost, income, cost label
    [InlineData(5000f, 10f, 2f, 3f, 1, 1f, 5f, 10f, 100f, 15f, "100$")]
    [InlineData(5000f, 10f, 2f, 3f, 1, 2f, 5f, 20f, 200f, 30f, "200$")]
    [InlineData(250000f, 8f, 40f, 6f, 2, 1f, 250f, 8f, 100000f, 1500f, "100.00K$")]
    public void The_table_formulas_scale_the_row_of_the_level_by_the_price_and_the_modifiers(float price, float x, float y, float z, int level, float modifiers,
        float baseModifier, float nextXp, float cost, float income, string costLabel)
    {
        using var host = Mine();
        // A level reads the row at level - 1: the middle row serves level 2, and for level 1 the
        // case's row is put first.
        Manager().xpCostIncome = [new Vector3(10f, 2f, 3f), new Vector3(x, y, z), new Vector3(1f, 1f, 1f)];
        if (level == 1) Manager().xpCostIncome[0] = new Vector3(x, y, z);
        var tile = Tile(host, "Ruby Cave");
        Author(tile, price, level, modifiers: modifiers);
        // The base is price / 1000. For 5000 and the row (10, 2, 3) it is 5, so the next level
        // needs 10 experience, costs 2 * 5 * 10 = 100 and earns 3 * 5 = 15. Modifiers of 2 double
        // those three results but leave the base alone.
        Assert.Equal(baseModifier, tile.baseModifier, 3);
        Assert.Equal(nextXp, tile.nextLevelXp, 3);
        // The tolerance grows with the value, because a float near 100000 cannot be held to fixed
        // decimals as tightly as one near 100.
        Assert.Equal(cost, tile.currentCost, cost * 1e-6);
        Assert.Equal(income, tile.currentIncome, income * 1e-6);
        // The table's length is the highest level.
        Assert.Equal(3f, tile.maxLevel);
        Assert.Equal(costLabel, tile.upgradeCostText!.Value);
        Assert.Equal(VarnelTools.CrunchNumbers(price) + "$", tile.purchasePriceText!.Value);
        Assert.Equal("Level " + level, tile.levelText!.Value);
        Assert.Equal("Ruby Cave", tile.tileNameText!.Value);
    }

    [Fact]
    public void The_incremental_formulas_grow_the_modifiers_again_on_every_call()
    {
        using var host = Mine();
        Manager().xpCostIncome = [new Vector3(4f, 15f, 20f)];
        var tile = Tile(host, "Gold Vein");
        Author(tile, 2500f, level: 2, incremental: true, step: 0.5f);
        // Each call adds level * step to the modifiers: 1 + 2 * 0.5 = 2 on loading at level 2.
        Assert.Equal((2f, 2f, 2f), (tile.incomeModifier, tile.nextXpModifier, tile.upCostModifier));
        // An incremental tile is not limited by its table, which has a single row here.
        Assert.Equal(1000f, tile.maxLevel);
        // The single row (4, 15, 20) is multiplied by the modifiers of 2; the price of 2500 plays
        // no part.
        Assert.Equal((8f, 30f, 40f), (tile.nextLevelXp, tile.currentCost, tile.currentIncome));

        Game().playerMoney = 30.0;
        tile.Upgrade();
        Assert.Equal(3, tile.currentLevel);
        // The upgrade recalculates at level 3, adding 3 * 0.5 to reach 3.5.
        Assert.Equal((3.5f, 3.5f, 3.5f), (tile.incomeModifier, tile.nextXpModifier, tile.upCostModifier));
        Assert.Equal(3.5f * 15f, tile.currentCost, 4);
        Assert.Equal(3.5f * 20f, tile.currentIncome, 4);

        // As authored: the modifiers are not stored, so another call at the same level adds again.
        tile.SetVariables();
        // Still level 3, so another 1.5 is added: 3.5 + 1.5 = 5. An extra call therefore raises
        // the price without a sale.
        Assert.Equal(5f, tile.upCostModifier, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_last_row_shows_max_and_a_full_bar_and_nothing_more_is_sold(bool levelBased)
    {
        using var host = Mine();
        // Four rows make level 4 the last one.
        Manager().xpCostIncome = [new(1f, 1f, 1f), new(2f, 2f, 2f), new(3f, 3f, 3f), new(4f, 4f, 4f)];
        var tile = Tile(host, "Copper Pit");
        Author(tile, 120f, level: 4, levelBased: levelBased);
        host.Step();
        Assert.Equal(4f, tile.maxLevel);
        Assert.True(tile.AtMaxLevel());
        Assert.False(tile.CanUpgrade());
        Assert.Equal("MAX", tile.levelText!.Value);
        Assert.Equal("MAX", tile.upgradeCostText!.Value);
        Assert.Equal(1f, tile.xpSlider!.FillAmount);
        // A level-based tile hides its button at the top; the other keeps it, and a press is refused without a charge.
        Assert.Equal(!levelBased, tile.upgradeBtn!.ActiveSelf);
        Assert.True(tile.levelHUD!.ActiveSelf);
        // More than enough money, so only the level can be the reason for the refusal.
        Game().playerMoney = 1e6;
        tile.Upgrade();
        Assert.Equal(4, tile.currentLevel);
        Assert.Equal(1e6, Game().playerMoney);
        Assert.Contains(Popups(), p => p == ClickerTile.MaxLevelReached);
    }

    [Fact]
    public void Money_exactly_the_cost_buys_the_level_and_leaves_nothing_with_the_event_the_shake_and_the_feedback()
    {
        using var host = Mine();
        // The casts rely on the headless host having installed recording versions of both
        // services.
        var analytics = (RecordingAnalytics)AnalyticsClient.Current;
        var haptics = (RecordingHaptics)HapticsPlayer.Current;
        var tile = Tile(host, "Copper Pit");
        PrefsStore.SetFloat(Varnel.Debugging.DebugControl.GameTimeKey, 42f);
        // Drops whatever start-up recorded, so the single event found below belongs to the
        // upgrade.
        analytics.Clear();
        // Some experience to lose: the zero checked after the upgrade then proves a reset.
        tile.currentXp = 3f;
        Game().playerMoney = tile.currentCost;
        tile.Upgrade();
        Assert.Equal(0.0, Game().playerMoney);
        Assert.Equal(2, tile.currentLevel);
        Assert.Equal(0f, tile.currentXp);
        var ev = Assert.Single(analytics.DesignEvents);
        // The event names the level the tile was upgraded from, 1, although the tile is already at
        // 2; its value is the stored game time.
        Assert.Equal("upgrade:Copper Pit:1", ev.Id);
        Assert.Equal(42f, ev.Value);
        Assert.Contains(haptics.Played, p => p.ClipName == "subtle");
        host.Step(2);
        Assert.True(Shake() > 0f);
        Assert.Equal("Level 2", tile.levelText!.Value);
    }

    [Theory]
    [InlineData("upgrade")]
    [InlineData("unlock")]
    public void Short_money_is_refused_with_the_message_the_error_feedback_and_a_shake_and_no_event(string action)
    {
        using var host = Mine();
        var analytics = (RecordingAnalytics)AnalyticsClient.Current;
        var haptics = (RecordingHaptics)HapticsPlayer.Current;
        var tile = Tile(host, action == "upgrade" ? "Copper Pit" : "Silver Seam");
        analytics.Clear();
        // Half a unit short, the near side of the limit that the exact-cost test meets from above.
        Game().playerMoney = (action == "upgrade" ? tile.currentCost : tile.purchasePrice) - 0.5;
        double before = Game().playerMoney;
        if (action == "upgrade") tile.Upgrade();
        else tile.Unlock();
        Assert.Equal(before, Game().playerMoney);
        Assert.Equal(1, tile.currentLevel);
        // Copper Pit is open from the start and Silver Seam is not; a refusal leaves both as they
        // were.
        Assert.Equal(action == "upgrade" ? 1 : 0, tile.isPurchased);
        Assert.Empty(analytics.DesignEvents);
        Assert.Contains(haptics.Played, p => p.ClipName == "error");
        // Exactly one popup, so a refusal that reported itself twice would fail.
        var popup = Assert.Single(GameObject.FindObjectsByType<UICommunicator>(false));
        Assert.Equal(ClickerTile.NotEnoughMoney, popup.message!.Value);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), popup.message.Color);
        host.Step(2);
        Assert.True(Shake() > 0f);
    }

    [Fact]
    public void A_level_based_tile_shows_its_level_until_the_bar_is_full_then_the_upgrade_button_instead()
    {
        using var host = Mine();
        var tile = Tile(host, "Silver Seam");
        // Exactly the price is enough to unlock a plot.
        Game().playerMoney = tile.purchasePrice;
        tile.Unlock();
        host.Step();
        Assert.True(tile.clickerCanvas!.ActiveSelf);
        Assert.False(tile.unlockCanvas!.ActiveSelf);
        Assert.True(tile.levelHUD!.ActiveSelf);
        Assert.False(tile.upgradeBtn!.ActiveSelf);
        var need = tile.GetComponent<TilePanel>()!.needText!;
        // A finished cube gives one point, so 2.5 missing points are shown as 3 more ore: two
        // would not fill the bar.
        tile.currentXp = tile.nextLevelXp - 2.5f;
        host.Step();
        Assert.True(need.GameObject.ActiveSelf);
        Assert.Equal("3 MORE ORE", need.Value);

        tile.currentXp = tile.nextLevelXp;
        host.Step();
        Assert.False(tile.levelHUD.ActiveSelf);
        Assert.True(tile.upgradeBtn.ActiveSelf);
        Assert.False(need.GameObject.ActiveSelf);
        // The bar eases toward full, an eighth of the way each frame.
        float fill = tile.xpSlider!.FillAmount;
        // After 60 frames the gap has shrunk by (7/8)^60, to about 0.0003 of what it was, so the
        // bar reads 1 to two decimals.
        host.Step(60);
        Assert.True(tile.xpSlider.FillAmount > fill);
        Assert.Equal(1f, tile.xpSlider.FillAmount, 2);
    }

    [Fact]
    public void A_cube_of_the_shipped_mine_pays_with_a_rising_money_label_gone_after_a_second()
    {
        using var host = Mine();
        var tile = Tile(host, "Copper Pit");
        tile.CubeMined(tile.Transform.Position);
        Assert.Equal(tile.currentIncome, Game().playerMoney, 4);
        // Its removal is already booked, so the scene's component search skips it: find it by name.
        var label = host.FindObject("Money Label");
        var text = label.GetComponentInChildren<Text>()!;
        Assert.Equal("+" + VarnelTools.CrunchNumbers(tile.currentIncome) + "$", text.Value);
        float y = label.Transform.Position.Y;
        // Twenty frames are a third of a second, so the label is still rising; the further second
        // takes it past its lifetime.
        host.Step(20);
        Assert.True(label.Transform.Position.Y > y);
        host.RunFor(1f);
        Assert.True(label.IsDestroyed);
    }

    /// <summary>
    /// The tilt varies between labels, so twenty are tried. The x and y angles are kept as passed,
    /// while the 99 given for z is replaced by a tilt of at most 8 degrees either way.
    /// </summary>
    [Fact]
    public void A_money_label_faces_the_given_way_tipped_within_its_range()
    {
        using var host = Mine();
        for (int i = 0; i < 20; i++)
        {
            var label = Manager().SpawnMoneyText(Vector3.Zero, new Vector3(50f, 20f, 99f), 8f, "7")!;
            var e = label.Transform.EulerAngles;
            Assert.Equal(50f, e.X, 2);
            Assert.Equal(20f, e.Y, 2);
            // Euler angles can come back as 352 for a tilt of -8, so the angle is made signed
            // before the range check.
            float z = VarnelTools.CorrectedRotationAngle(e.Z);
            Assert.InRange(z, -8.01f, 8.01f);
            Assert.Equal("+7$", label.GetComponentInChildren<Text>()!.Value);
        }
    }

    /// <summary>
    /// The shake is read from the camera's receiver, and callers run two frames first so that the
    /// request has reached it.
    /// </summary>
    private static float Shake() => GameObject.FindFirstObjectByType<Varnel.Control.CameraShakeReciever>()!._trauma;

    private static IEnumerable<string> Popups() => GameObject.FindObjectsByType<UICommunicator>(false).Select(p => p.message!.Value);
}
