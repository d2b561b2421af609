/*
 * Checks how RemoteControl turns hyphen-separated strings into the game's starting numbers, and
 * how AdsControl is set up at start-up. Strings are either put in place while the scene is built,
 * before start-up reads them, or passed to an initializer on a running host. A group with an
 * unreadable or missing piece keeps its defaults as a whole, whereas a readable value outside the
 * usable range is adjusted on its own. Both cases leave an error line in DevLog, so tests that
 * look for one clear the log first.
 */
using Varnel.Progression;
using Varnel.Tests.Shell;

namespace Varnel.Tests.Progression;

public sealed class RemoteControlTests
{
    [Fact]
    public void The_default_strings_give_the_default_numbers()
    {
        using var host = ShellFixture.Start();
        var r = host.Find<RemoteControl>();
        Assert.Equal((6f, 600f, 3f, 0.2f), (r.customerSpeed, r.playerStartMoney, r.playerStartCapacity, r.playerStartCollectSpeed));
        Assert.Equal((500f, 50f, 3f, 500f), (r.stationBasePurchase, r.stationBaseCashout, r.stationBaseRefillLimit, r.stationBaseCashLimit));
        Assert.Equal((1000f, 1.5f, 1.5f), (r.upgradeBasePurchase, r.upgradePriceModifier, r.upgradeStatModifier));
        Assert.Equal(new[] { 60, 120, 300, 250, 600, 900 }, new[] { r.moneyPowerUpStartSpawnTime, r.moneyPowerUpDuration, r.moneyTimerAfterPickup, r.collectPowerUpStartSpawnTime, r.collectPowerUpDuration, r.collectTimerAfterPickup });
        // After start-up, elements holds the power-up group's pieces as text, the same six values
        // as the numbers above.
        Assert.Equal(new[] { "60", "120", "300", "250", "600", "900" }, r.elements);
    }

    [Fact]
    public void Authored_strings_are_read_at_start_up()
    {
        // The tweak changes the component while the scene is being built, ahead of the start-up
        // that parses the string.
        using var host = ShellFixture.Start(tweak: s => s.Settings.GetComponentInChildren<RemoteControl>(true)!.playerModifiers = "8-1000-5-0.1");
        var r = host.Find<RemoteControl>();
        Assert.Equal((8f, 1000f, 5f, 0.1f), (r.customerSpeed, r.playerStartMoney, r.playerStartCapacity, r.playerStartCollectSpeed));
    }

    [Theory]
    // Extra pieces are ignored; doubled hyphens act like one.
    [InlineData("2000-2-3-99", 2000f, 2f, 3f)]
    [InlineData("2000--2---3", 2000f, 2f, 3f)]
    // Malformed: the whole group keeps its defaults.
    [InlineData("2000-1,5-3", 1000f, 1.5f, 1.5f)]
    [InlineData("2000-abc-3", 1000f, 1.5f, 1.5f)]
    [InlineData("2000-2", 1000f, 1.5f, 1.5f)]
    [InlineData("", 1000f, 1.5f, 1.5f)]
    public void Upgrade_strings(string text, float basePrice, float priceModifier, float statModifier)
    {
        using var host = ShellFixture.Start();
        var r = host.Find<RemoteControl>();
        DevLog.Clear();
        // Three readable pieces are needed. "2000-2" has two, and "1,5" fails because a comma is
        // not taken as a decimal point; the good 2000 before it is then dropped too. As runs of
        // hyphens only separate, a negative number cannot be written.
        r.InitiliazeUpgradeModifiers(text);
        Assert.Equal((basePrice, priceModifier, statModifier), (r.upgradeBasePurchase, r.upgradePriceModifier, r.upgradeStatModifier));
        // Relies on the valid rows using 2000: a base price of 1000 is the default and so marks a
        // rejected string. A valid row with 1000 would be misjudged here.
        bool malformed = basePrice == 1000f;
        Assert.Equal(malformed, DevLog.Snapshot().Any(l => l.Level == LogLevel.Error));
    }

    [Theory]
    // Read cleanly but not usable: each value is held to what the game can use, with an error line.
    [InlineData("6-600-3-0", 6f, 600f, 3f, RemoteControl.MinInterval, true)]
    [InlineData("6-600-0-0.2", 6f, 600f, 1f, 0.2f, true)]
    [InlineData("0-600-3-0.2", 0.5f, 600f, 3f, 0.2f, true)]
    [InlineData("6-600-3-0.2", 6f, 600f, 3f, 0.2f, false)]
    public void Player_values_the_game_cannot_use_are_held_to_its_range(string text, float speed, float money, float capacity, float interval, bool logged)
    {
        using var host = ShellFixture.Start();
        var r = host.Find<RemoteControl>();
        DevLog.Clear();
        r.InitializePlayerModifiers(text);
        // Only the offending value moves, to the nearest usable one: speed 0 becomes 0.5, capacity
        // 0 becomes 1 and interval 0 becomes MinInterval. Its neighbours keep what the string gave
        // them.
        Assert.Equal((speed, money, capacity, interval), (r.customerSpeed, r.playerStartMoney, r.playerStartCapacity, r.playerStartCollectSpeed));
        Assert.Equal(logged, DevLog.Snapshot().Any(l => l.Level == LogLevel.Error && l.Text.Contains("cannot be used", StringComparison.Ordinal)));
    }

    [Fact]
    public void Power_ups_need_whole_numbers()
    {
        using var host = ShellFixture.Start();
        var r = host.Find<RemoteControl>();
        // The first five pieces are whole and only the last is not. The first field still being 60
        // shows that nothing is assigned until all six have been read.
        r.InitializePowerUpModifiers("1-2-3-4-5-6.5");
        Assert.Equal(60, r.moneyPowerUpStartSpawnTime);
        Assert.Equal(900, r.collectTimerAfterPickup);
        r.InitializePowerUpModifiers("1-2-3-4-5-6");
        Assert.Equal(1, r.moneyPowerUpStartSpawnTime);
        Assert.Equal(6, r.collectTimerAfterPickup);
    }

    [Fact]
    public void A_malformed_string_does_not_stop_the_start_up()
    {
        using var host = new HeadlessHost(new SceneRegistry(), rethrow: true);
        host.Runtime.Scenes.Register(0, "Shell", scene =>
        {
            var s = Varnel.Content.ArcadeIdleScene.BuildShell(scene);
            s.SettingsControl.debugEnabled = true;
            var r = s.Settings.GetComponentInChildren<RemoteControl>(true)!;
            // One group is broken and the other valid, to show that they are read independently:
            // the player's money stays at the default 600 while the station price becomes 900.
            r.playerModifiers = "6-lots-3-0.2";
            r.stationModifiers = "900-90-9-900";
        });
        host.Load(0);
        var rc = host.Find<RemoteControl>();
        Assert.Equal(600f, rc.playerStartMoney);
        Assert.Equal(900f, rc.stationBasePurchase);
        Assert.True(DevLog.Contains("player group"));
        // playerStartMoney is just the configured amount; loading the scene does not yet pay it
        // into playerMoney.
        Assert.Equal(0f, host.Find<Varnel.Shell.GameControl>().playerMoney);
    }

    [Fact]
    public void The_debug_button_shows_only_for_debugger_one()
    {
        // Declared outside the callback because the object is created during scene set-up and
        // checked after the frame.
        GameObject? button = null;
        using var host = ShellFixture.Start(tweak: s =>
        {
            button = new GameObject("Debug Button");
            var ads = s.Settings.GetComponentInChildren<AdsControl>(true)!;
            ads.debugBtn = button;
            ads.debugger = 0;
        });
        host.Step();
        Assert.False(button!.ActiveSelf);
        var a = host.Find<AdsControl>();
        // The test sets none of these references itself; they have to be in place once the host
        // has started and run a frame.
        Assert.Same(host.Find<Varnel.Shell.GameControl>(), a.game);
        Assert.NotNull(a.remoteControl);
        Assert.NotNull(a.settings);
        Assert.NotNull(a.uIControl);
    }
}
