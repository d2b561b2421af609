/*
 * Plays the shipped shop headlessly and checks the upgrade pad from the player's side: walk on,
 * tap a buy button, then read the effects. Each test builds its own host, teleports the player
 * onto the pad, sets the money and lets a frame pass before tapping, because the rows react to
 * money during a step. A purchase is then checked in several places at once: money, level, stored
 * preference, price label and the player's own limits. The helpers look scene objects up by tag on
 * each call, so they also work after a restart has replaced the scene.
 */
using Varnel.Content;
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Content;

/// <summary>The upgrade pad's panel in the shipped shop, driven by walking onto the pad and tapping its buttons.</summary>
public sealed class UpgradeTests
{
    /// <summary>
    /// Runs two frames before handing the host over, so tests start from a running shop. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Shop()
    {
        var host = Shipped.Start(frameTime: 0.02f, steps: 0);
        host.Step(2);
        return host;
    }

    private static GameControl Game() => GameObject.FindWithTag("Settings")!.GetComponent<GameControl>()!;

    private static GameObject Player() => GameObject.FindWithTag("Player")!;

    /// <summary>
    /// Writes the body and the transform together so that physics and scene agree on the position,
    /// then runs five frames so that zones can react before the caller asserts.
    /// </summary>
    private static void Teleport(HeadlessHost host, Vector3 to)
    {
        var p = Player();
        p.GetComponent<Rigidbody>()!.Position = to;
        p.Transform.Position = to;
        host.Step(5);
    }

    /// <summary>
    /// Goes through the UIControl field, which gives the panel even while it is closed; the first
    /// test asserts on it in that state.
    /// </summary>
    private static GameObject Panel() => GameObject.FindWithTag("Settings")!.GetComponent<UIControl>()!.upgradePanel!;

    /// <summary>
    /// The true argument includes inactive rows. Single throws if a kind has no row or more than
    /// one, so each kind must appear exactly once.
    /// </summary>
    private static UpgradeRow Row(UpgradeKind kind) => Panel().GetComponentsInChildren<UpgradeRow>(true).Single(r => r.Kind == kind);

    /// <summary>
    /// Taps the middle of the button on screen without checking whether it is interactable, so the
    /// same helper also proves that a disabled button buys nothing.
    /// </summary>
    private static void TapBuy(HeadlessHost host, UpgradeKind kind)
    {
        host.Tap(UIElement.RectOf(Row(kind).buyButton!.GameObject).ScreenRect.Center);
        host.Step();
    }

    private static Vector3 Pad() => GameObject.FindWithTag("Upgrade")!.Transform.Position;

    /// <summary>
    /// The first price is 1000 for both kinds, so 1000 is the exact bound that still buys and 999
    /// is just short of it. 1250 shows that the change stays with the player: 250 is left.
    /// </summary>
    [Theory]
    [InlineData(UpgradeKind.Capacity, 1000.0, true)]
    [InlineData(UpgradeKind.Capacity, 999.0, false)]
    [InlineData(UpgradeKind.Speed, 1250.0, true)]
    [InlineData(UpgradeKind.Speed, 10.0, false)]
    public void Standing_on_the_pad_opens_the_offers_and_a_tap_buys_only_what_the_money_covers(UpgradeKind kind, double money, bool bought)
    {
        using var host = Shop();
        Assert.False(Panel().ActiveInHierarchy);
        Teleport(host, Pad());
        Assert.True(Panel().ActiveInHierarchy);

        // Money is set while the panel is already open; the following step gives the row a chance
        // to refresh its button.
        Game().playerMoney = money;
        host.Step();
        var row = Row(kind);
        Assert.Equal(bought, row.buyButton!.Interactable);
        Assert.Equal("$1000", row.priceText!.Value);
        TapBuy(host, kind);

        var upgrades = host.Find<PlayerUpgrades>();
        Assert.Equal(bought ? 1 : 0, upgrades.LevelOf(kind));
        Assert.Equal(bought ? money - 1000.0 : money, Game().playerMoney, 3);
        // Each kind is stored under its own key, and a refused purchase must leave that key
        // reading 0.
        string key = kind == UpgradeKind.Capacity ? PlayerUpgrades.CarryLevelKey : PlayerUpgrades.SpeedLevelKey;
        Assert.Equal(bought ? 1 : 0, PrefsStore.GetInt(key, 0));
        // The second level costs 1.5 times the first, 1500, and the label switches to the short
        // form, whereas 1000 is still written out in full.
        if (bought) Assert.Equal("$1.50K", row.priceText.Value);
        var carry = Player().GetComponent<CarryObjects>()!;
        var logic = Player().GetComponent<PlayerLogic>()!;
        // Only the bought kind may change its value. Capacity lifts the limit from 3 to 4; speed
        // divides the 0.2 s collect timer by 1.5, giving about 0.133 s.
        Assert.Equal(bought && kind == UpgradeKind.Capacity ? 4f : 3f, carry.carryLimit);
        Assert.Equal(bought && kind == UpgradeKind.Speed ? 0.2f / 1.5f : 0.2f, logic.collectTimer, 4);

        // Walking off the pad closes the panel.
        Teleport(host, Pad() + new Vector3(-3f, 0f, 0f));
        Assert.False(Panel().ActiveInHierarchy);
    }

    /// <summary>
    /// Buys capacity up to the maximum, recording what each tap really took. The five purchases add
    /// up to 13188, so the starting 100000 never limits them and only the level cap can stop the
    /// sixth.
    /// </summary>
    [Fact]
    public void Each_level_costs_more_the_last_one_shows_max_and_no_money_is_taken_beyond_it()
    {
        using var host = Shop();
        Teleport(host, Pad());
        Game().playerMoney = 100000.0;
        host.Step();
        var upgrades = host.Find<PlayerUpgrades>();
        var paid = new List<double>();
        for (int i = 0; i < upgrades.maxLevel; i++)
        {
            double before = Game().playerMoney;
            TapBuy(host, UpgradeKind.Capacity);
            paid.Add(before - Game().playerMoney);
        }
        // Each price is 1.5 times the one before. The last works out at 5062.5 and is charged as
        // 5063, so prices are whole numbers. The list also pins maxLevel to five.
        Assert.Equal(new[] { 1000.0, 1500.0, 2250.0, 3375.0, 5063.0 }, paid);
        Assert.True(upgrades.IsMaxed(UpgradeKind.Capacity));
        var row = Row(UpgradeKind.Capacity);
        Assert.False(row.buyButton!.Interactable);
        Assert.Equal("MAX", row.priceText!.Value);
        Assert.Equal(22f, Player().GetComponent<CarryObjects>()!.carryLimit);

        // Tries both routes past the cap, the button and a direct Buy call. Neither may take money
        // or raise the stored level.
        double left = Game().playerMoney;
        TapBuy(host, UpgradeKind.Capacity);
        Assert.False(upgrades.Buy(UpgradeKind.Capacity));
        Assert.Equal(left, Game().playerMoney);
        Assert.Equal(5, PrefsStore.GetInt(PlayerUpgrades.CarryLevelKey, 0));
    }

    /// <summary>
    /// Two capacity levels cost 1000 and 1500, and the first speed level costs 1000 again because
    /// each kind climbs its own price ladder: 5000 - 3500 leaves 1500.
    /// </summary>
    [Fact]
    public void Bought_levels_survive_a_restart_and_a_bigger_stack_is_carried_from_a_source()
    {
        using var host = Shop();
        Teleport(host, Pad());
        Game().playerMoney = 5000.0;
        host.Step();
        TapBuy(host, UpgradeKind.Capacity);
        TapBuy(host, UpgradeKind.Capacity);
        TapBuy(host, UpgradeKind.Speed);
        Assert.Equal(1500.0, Game().playerMoney, 3);

        // The restart reloads the scene, so the upgrades and player components are fetched again
        // below instead of being kept from before.
        host.Restart(GameScenes.ArcadeIdle);
        host.Step(3);
        var upgrades = host.Find<PlayerUpgrades>();
        Assert.Equal((2, 1), (upgrades.carryLevel, upgrades.speedLevel));
        var carry = Player().GetComponent<CarryObjects>()!;
        Assert.Equal(6f, carry.carryLimit);
        Assert.Equal(0.2f / 1.5f, Player().GetComponent<PlayerLogic>()!.collectTimer, 4);

        var fruit = host.FindAll<CollectibleZone>().Single(z => z.zoneID == "Shop1-Fruit");
        Teleport(host, fruit.Transform.Position);
        // Eight seconds leave ample time to collect six items at about 0.133 s each. The count
        // must equal the limit of 6, which shows that the restored level governs real carrying and
        // not just the field.
        host.RunFor(8f);
        Assert.Equal(6, carry.carriedObjs.Count);
    }
}
