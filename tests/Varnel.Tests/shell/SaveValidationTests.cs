/*
 * Feeds damaged or extreme save files to the shipped shop and checks that what is loaded is
 * finite, in range and reported in the log. StartFrom writes the given JSON to the test's own
 * folder and hands over to Relaunch, which opens a new backend and host on that file; calling
 * Relaunch alone shows what an earlier run stored. The last test leaves files aside and uses a
 * backend whose error text can be switched on and off.
 */
using System.Text;
using Varnel.Content;
using Varnel.Presentation;
using Varnel.Shell;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Shell;

/// <summary>The shipped shop started from save files as an editor, a fuzzer or a damaged disk leaves them.</summary>
public sealed class SaveValidationTests : IDisposable
{
    /// <summary>
    /// A constant because the attribute arguments below build their keys from it, and those must be
    /// known at compile time.
    /// </summary>
    private const string Fruit = "Shop1-Fruit_Shelf";
    private readonly string dir = Directory.CreateTempSubdirectory("varnel-valid-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string SavePath => Path.Combine(dir, "save.json");

    /// <summary>
    /// Writes bytes rather than text, so the test alone decides whether the three-byte UTF-8 mark
    /// comes first; GetBytes adds none.
    /// </summary>
    private HeadlessHost StartFrom(string json, bool bom = false)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        File.WriteAllBytes(SavePath, bom ? [0xEF, 0xBB, 0xBF, .. bytes] : bytes);
        return Relaunch();
    }

    // A new process on the same file (a file backend does not outlive its runtime).
    private HeadlessHost Relaunch()
    {
        var host = Shipped.Start(new FilePrefsBackend(SavePath), steps: 0);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Single throws if the id is missing or used twice, so a wrong id stops the test here.
    /// </summary>
    private static StationIdentity Station(HeadlessHost host, string id) => host.FindAll<StationIdentity>().Single(s => s.stationID == id);

    // The start money of a fresh game (the tuning value) is what a value that is not a number gives.
    [Theory]
    [InlineData("1e308", 600f)]
    [InlineData("\"NaN\"", 600f)]
    [InlineData("\"Infinity\"", 600f)]
    [InlineData("\"-Infinity\"", 600f)]
    [InlineData("-1e30", 0f)]
    [InlineData("-5", 0f)]
    [InlineData("3.4e38", 3.4e38f)]
    [InlineData("1234.5", 1234.5f)]
    public void Money_loads_as_a_finite_amount_the_counter_can_show(string stored, float expected)
    {
        // The stored text goes into the JSON as it stands, so the rows with inner quotes become
        // JSON strings and the rest numbers. 1e308 is a valid double but too large for a float, so
        // it falls back to 600 like NaN; 3.4e38 lies just below the float maximum and is kept; -5
        // is finite and is raised to 0.
        using (var host = StartFrom($"{{\"version\":1,\"floats\":{{\"PlayerMoney\":{stored}}}}}"))
        {
            Assert.Equal(expected, (float)host.Find<GameControl>().playerMoney);
            Assert.DoesNotContain("Infinity", host.Find<UIControl>().moneyText!.Value);
            Assert.DoesNotContain("NaN", host.Find<UIControl>().moneyText!.Value);
            host.Runtime.Close();
        }
        // What was saved back is the corrected amount.
        using var again = Relaunch();
        Assert.Equal(expected, (float)again.Find<GameControl>().playerMoney);
    }

    [Fact]
    public void A_paid_in_amount_that_is_not_a_number_starts_from_nothing_and_paying_in_keeps_the_money_a_number()
    {
        using var host = StartFrom($"{{\"version\":1,\"floats\":{{\"PlayerMoney\":500,\"Shop1-Drinks_Shelf_invested\":\"NaN\",\"Shop1-JuiceBar_Filling_invested\":1e9}}}}");
        var drinks = Station(host, "Shop1-Drinks_Shelf");
        Assert.Equal(0f, drinks.purchaseLogic!.investedPrice);
        var juice = Station(host, "Shop1-JuiceBar_Filling");
        // An amount above the price is capped at the price: 1e9 comes back as exactly
        // purchasePrice.
        Assert.Equal(juice.purchasePrice, juice.purchaseLogic!.investedPrice);
        var game = host.Find<GameControl>();
        // Moves 10 from the money to the shelf by hand, as a payment would. NaN plus 10 is still
        // NaN, so an uncorrected amount would stay broken however much is paid in.
        drinks.purchaseLogic.investedPrice += 10f;
        game.playerMoney -= 10;
        host.Step(3);
        Assert.True(double.IsFinite(game.playerMoney));
    }

    /// <summary>
    /// The expected number is compared for the spawnedCash rows. The reserveItems row is judged by
    /// the shelf's own limit and the _purchased row by no longer being 7.
    /// </summary>
    [Theory]
    [InlineData("spawnedCash" + Fruit, 100_000, SaveValidation.MaxRestoredPile)]
    [InlineData("spawnedCash" + Fruit, -4, 0)]
    [InlineData("reserveItems" + Fruit, 1_000_000, -1)]
    [InlineData(Fruit + "_purchased", 7, 0)]
    public void Counts_and_states_are_held_to_what_a_station_can_hold_and_the_fix_is_logged_once(string key, int stored, int expected)
    {
        // Cleared before the start, because the warning is written while the save is being loaded.
        DevLog.Clear();
        using var host = StartFrom($"{{\"version\":1,\"ints\":{{\"{key}\":{stored}}}}}");
        var fruit = Station(host, Fruit);
        if (key.StartsWith("spawnedCash", StringComparison.Ordinal)) Assert.Equal(expected, fruit.moneyLogic!.spawnedCash.Count);
        else if (key.StartsWith("reserveItems", StringComparison.Ordinal)) Assert.InRange(fruit.itemLogic!.collectibles.Count, 0, fruit.itemLogic.collectibleLimit);
        // A state that is none of the three is locked; the fruit shelf is free, so it opens again at once.
        else Assert.NotEqual(7, fruit.purchaseLogic!.isPurchased);
        // Thirty more frames give a repeated check the chance to warn again; Single then fails on
        // a second warning for the same key, as it does on none.
        host.Step(30);
        Assert.Single(DevLog.Snapshot(), l => l.Level == LogLevel.Warning && l.Text.Contains($"'{key}'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_that_starts_with_a_byte_order_mark_loads()
    {
        using var host = StartFrom("{\"version\":1,\"floats\":{\"PlayerMoney\":1234}}", bom: true);
        Assert.Equal(1234.0, host.Find<GameControl>().playerMoney);
        Assert.Empty(Directory.GetFiles(dir, "save.json.corrupt-*"));
    }

    /// <summary>
    /// Loads as an empty save and drops every write, so the shop starts fresh and nothing touches
    /// the disk. Problem is the one input: the test sets it to play a failure and sets null to end
    /// it.
    /// </summary>
    private sealed class FailingBackend : IPrefsBackend
    {
        public string? Problem { get; set; }

        public Dictionary<string, PrefValue> Load() => new();

        public void Write(Dictionary<string, PrefValue> snapshot) { }

        public void WaitForWrites() { }

        public void Dispose() { }
    }

    [Fact]
    public void The_player_sees_one_warning_pill_while_saving_is_impossible()
    {
        var backend = new FailingBackend();
        using var host = Shipped.Start(backend, steps: 0);
        host.Step(2);
        var warning = host.Find<SaveWarning>();
        Assert.False(warning.Showing);
        backend.Problem = "No space left on device";
        // The warning is expected to follow Problem within one frame, both when it appears and
        // when it is cleared.
        host.Step();
        Assert.True(warning.Showing);
        Assert.Single(host.FindAll<SaveWarning>());
        // The message must be on a Text whose parents are active as well; Showing alone would not
        // prove that the player can see it.
        Assert.Contains(host.FindAll<Text>(), t => t.Value == SaveWarning.Message && t.GameObject.ActiveInHierarchy);
        backend.Problem = null;
        host.Step();
        Assert.False(warning.Showing);
    }
}
